using Gulpmoor.Engine;

namespace Game;

/// <summary>The board's looks: the sea block with its sand rim and rope lines ("Base") and the rocking water of the nine cells ("Water").</summary>
public static class BoardLook
{
    public const string WATER_NAME = "Water";

    /// <summary>Adds the base and the water under <paramref name="board"/>; the base is the renderer the visibility watcher looks at.</summary>
    public static void Build(SceneObject board)
    {
        var model = Models.Board();
        var baseObject = board.CreateChild(RendererVisibleController.BASE_NAME);
        var baseRenderer = baseObject.Add<MeshRenderer>();
        baseRenderer.Mesh = model.Base;
        baseRenderer.Material = new Material("BoardBase");

        var water = board.CreateChild(WATER_NAME);
        var waterRenderer = water.Add<MeshRenderer>();
        waterRenderer.Mesh = model.Water;
        waterRenderer.Material = new Material("BoardWater");
        water.Add<BoardWater>().model = model;
        board.Add<WorldEffectScale>();
    }
}

/// <summary>Keeps the board's water gently moving, paused or not: it is the sea, not a game piece.</summary>
public sealed class BoardWater : Behaviour
{
    public BoardModel? model;
    private float seconds;

    protected override void Update(float deltaTime)
    {
        seconds += deltaTime;
        model?.Animate(seconds);
    }
}

/// <summary>Makes a warning marker's sign throb while it is shown, so it reads as a flashing alert at the board's edge.</summary>
public sealed class WarningPulse : Behaviour
{
    public Transform? sign;
    private float seconds;

    protected override void Update(float deltaTime)
    {
        if (sign is null) return;
        seconds += deltaTime;
        var beat = MathF.Abs(MathF.Sin(seconds * 5f));
        sign.LocalScale = new System.Numerics.Vector3(0.9f + 0.25f * beat * beat);
    }
}

/// <summary>
/// Keeps the creatures' world-space effects at the board's size. Those effects leave a creature's own growing and
/// shrinking out (they play while it is at scale 0), so their drop sizes, speeds and pull are authored in board units and
/// turned into world units here from the scale of the board as placed in the room (and pinched since).
/// </summary>
/// <remarks>It sits on the board's root, which is active all along, so the values are right before any creature is released.</remarks>
public sealed class WorldEffectScale : Behaviour
{
    private readonly List<(ParticleEffect Effect, FloatRange Size, FloatRange Speed, System.Numerics.Vector3 Gravity)> effects = [];
    private float applied = 1f;

    protected override void Start() => Collect();

    /// <summary>Takes every world-space effect under the board, with its values in board units as authored.</summary>
    public void Collect()
    {
        effects.Clear();
        foreach (var e in Object.GetAllInChildren<ParticleEffect>())
            if (e.SimulationSpace == SimulationSpace.World) effects.Add((e, e.StartSize, e.StartSpeed, e.Gravity));
        applied = 1f;
        Apply();
    }

    protected override void Update(float deltaTime) => Apply();

    private void Apply()
    {
        var s = Transform.LossyScale;
        var scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        if (MathF.Abs(scale - applied) < 1e-6f) return;
        applied = scale;
        foreach (var (e, size, speed, gravity) in effects)
        {
            e.StartSize = new FloatRange(size.Min * scale, size.Max * scale);
            e.StartSpeed = new FloatRange(speed.Min * scale, speed.Max * scale);
            e.Gravity = gravity * scale;
        }
    }
}
