namespace Gulpmoor.Engine;

/// <summary>Trigger overlaps and ray casts.</summary>
public sealed class PhysicsSystem(World world)
{
    internal World World { get; } = world;

    /// <summary>After the behaviours' steps: raises trigger-enter on new overlaps.</summary>
    internal void Step() { }

    internal void Forget(HashSet<SceneObject> destroyed) { }
}
