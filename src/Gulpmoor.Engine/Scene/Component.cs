namespace Gulpmoor.Engine;

/// <summary>Base of everything attached to a scene object (behaviours, renderers, colliders, effects...).</summary>
public abstract class Component
{
    /// <summary>The owning object; set when the component is attached.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Tag => Object.Tag;

    /// <summary>Engine components (animation, particles, audio) advance here, after the behaviours' routines.</summary>
    /// <remarks>Only called while the object is active in the hierarchy.</remarks>
    protected internal virtual void EngineTick(float deltaTime) { }

    /// <summary>True if <see cref="EngineTick"/> should be called every frame.</summary>
    protected internal virtual bool WantsEngineTick => false;

    /// <summary>Called once right after the component is attached to its object (systems register it here).</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called by the world when the component's object is destroyed.</summary>
    protected internal virtual void OnComponentDestroyed() { }

    /// <summary>Called when the owning object's activation in the hierarchy changes.</summary>
    protected internal virtual void OnActiveChanged(bool active) { }
}
