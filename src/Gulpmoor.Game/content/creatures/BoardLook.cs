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
        waterRenderer.Material = new Material("BoardWater") { Waves = BoardModel.Waves(0) };
        water.Add<BoardWater>().material = waterRenderer.Material;
        board.Add<WorldEffectScale>();
    }
}

/// <summary>Keeps the board's water gently moving, paused or not: it is the sea, not a game piece. The waves are moved while
/// drawing, so a frame costs one number here.</summary>
public sealed class BoardWater : Behaviour
{
    public Material? material;
    private float seconds;

    protected override void Update(float deltaTime)
    {
        seconds += deltaTime;
        if (material is not null) material.Waves = BoardModel.Waves(seconds);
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
/// Puts the creatures' world-space effects into the board's space. Those effects leave a creature's own growing, shrinking
/// and swimming out (they play while it is at scale 0, or are left behind as it moves), but they belong on the board: their
/// drop sizes, speeds and pull are authored in board units, and the board carries them when it is pinched, turned, or
/// hangs in front of the camera in a static game.
/// </summary>
/// <remarks>It sits on the board's root, which is active all along, so the effects are set before any creature is released.</remarks>
public sealed class WorldEffectScale : Behaviour
{
    protected override void Start() => Collect();

    /// <summary>Moves every world-space effect under the board into the board's space.</summary>
    public void Collect()
    {
        foreach (var e in Object.GetAllInChildren<ParticleEffect>())
        {
            if (e.SimulationSpace == SimulationSpace.Local) continue;
            e.SimulationSpace = SimulationSpace.Custom;
            e.CustomSpace = Transform;
        }
    }
}
