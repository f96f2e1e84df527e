namespace Gulpmoor.Engine;

/// <summary>A trigger volume on an object. Shapes derive from it.</summary>
public abstract class Collider : Component
{
    public bool Enabled { get; set; } = true;
}
