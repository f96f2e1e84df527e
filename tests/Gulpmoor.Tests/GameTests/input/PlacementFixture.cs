using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.input;

/// <summary>The real game scene run headless from its first frame, with the board still to be placed, and an empty menu to leave to.</summary>
internal sealed class PlacementFixture : IDisposable
{
    public static readonly Vector3 TableCentre = new(0.4f, TrackingRoom.TABLE_HEIGHT, 1.0f);
    public static readonly Vector3 OverTable = new(0.4f, 1.5f, 0.05f);

    private PlacementFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public TrackingService Tracking => World.Services.Tracking;
    public DeviceCamera Device => Tracking.Camera;
    public HelloARController Ar => Host.FindAll<HelloARController>(includeInactive: true).Single();
    public PlaneDiscoveryGuide Guide => Host.FindAll<PlaneDiscoveryGuide>(includeInactive: true).Single();
    public Camera Camera => Camera.Main(World)!;
    public string HintText => Guide.m_SharkUIText!.Text;
    public bool SharkShown => Guide.m_SharkUI!.ActiveSelf;

    public static PlacementFixture Create(Action<TrackingService>? setUp = null, bool lookAtTable = true, int warmUpFrames = 3)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, 0);
        prefs.SetInt(GamePreferences.KEY_MUSIC, 0);
        var host = new HeadlessHost(new HeadlessOptions { Seed = 5, Preferences = prefs });
        var f = new PlacementFixture(host);
        setUp?.Invoke(f.Tracking);
        if (lookAtTable) f.LookAtTable();
        host.World.RegisterScene(HelloARController.MENU_SCENE, _ => { });
        GameScene.Register(host.World);
        host.LoadScene(GameScene.NAME);
        // First frame: the placement is built; the next ones: strings, AR layer and guide.
        host.Step(warmUpFrames);
        return f;
    }

    public void LookAtTable(Vector3? from = null)
    {
        Device.SetPose(from ?? OverTable, 0, 0, Tracking.Room);
        Device.LookAt(TableCentre);
    }

    public TrackedSurface? Surface(string name)
    {
        var list = new List<TrackedSurface>();
        Tracking.GetSurfaces(list);
        return list.FirstOrDefault(s => s.Source.Name == name);
    }

    public TrackedSurface WaitForTable(float area = 0.2f)
    {
        if (!Host.StepUntil(() => Surface("Table") is { } t && t.Area > area, 8)) throw new TimeoutException("the table was not detected");
        return Surface("Table")!;
    }

    /// <summary>Screen pixel of a world point, through the scene camera (which follows the device camera).</summary>
    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public int Boards => Host.FindAll<GameController>(includeInactive: true).Count;

    public void Dispose() => Host.Dispose();
}
