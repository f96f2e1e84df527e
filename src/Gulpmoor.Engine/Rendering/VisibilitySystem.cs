namespace Gulpmoor.Engine;

/// <summary>Keeps each renderer's visibility to the cameras and raises became-visible / became-invisible.</summary>
public sealed class VisibilitySystem(World world)
{
    internal World World { get; } = world;

    internal void Step() { }

    internal void Forget(HashSet<SceneObject> destroyed) { }
}
