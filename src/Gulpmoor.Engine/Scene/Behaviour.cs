using System.Collections;

namespace Gulpmoor.Engine;

/// <summary>Base class of game logic attached to scene objects.</summary>
/// <remarks>
/// Life cycle, in the order the world calls it each frame (<see cref="World.Step"/>):
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the object is created (after its template or scene finished building,
/// so authored fields are set), or when it first becomes active if it was created inactive.</item>
/// <item>Interface events (button clicks) from this frame's touches.</item>
/// <item><see cref="Start"/> — once, before the first <see cref="Update"/>, and only while active and enabled.</item>
/// <item><see cref="Update"/> — every frame with the frame time, while active and enabled.</item>
/// <item>Routines waiting on a frame, a condition or a delay, then delayed calls.</item>
/// <item>Engine components (animation, particles, audio) advance.</item>
/// <item><see cref="OnTriggerEnter"/> — once per new overlap of trigger volumes.</item>
/// <item><see cref="OnBecameVisible"/> / <see cref="OnBecameInvisible"/> — when a renderer on the object changes visibility to the camera.</item>
/// <item>Drawing (by the host), then routines waiting for the end of the frame.</item>
/// <item><see cref="OnDestroy"/> for objects destroyed this frame; then a requested scene load happens.</item>
/// </list>
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> come from the host between frames.
/// Routines of a behaviour stop when its object is deactivated or destroyed.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;

    /// <summary>An disabled behaviour gets no <see cref="Start"/> or <see cref="Update"/>.</summary>
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Active in the hierarchy and enabled.</summary>
    public bool IsActiveAndEnabled => enabled && Object.ActiveInHierarchy;

    /// <summary>Engine bookkeeping that must not depend on overrides calling their base (runs just before <see cref="Awake"/>).</summary>
    internal virtual void BeforeAwake() { }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update(float deltaTime) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    /// <remarks>Yield null for the next frame, <see cref="Wait.Until"/>, <see cref="Wait.Seconds"/>, <see cref="Wait.EndOfFrame"/> or another <see cref="IEnumerator"/>.</remarks>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of frame time.</summary>
    public void Invoke(Action action, float delaySeconds) => World.Routines.Start(this, DelayedCall(action, delaySeconds));

    private static IEnumerator DelayedCall(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}

/// <summary>Behaviour with an <c>Instance</c> reference: the one of the running world, set on creation and cleared
/// when its object is destroyed.</summary>
/// <remarks>Looked up through <see cref="World.OnThisThread"/>, so two worlds in one process never see each other's.</remarks>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>The running world's instance, or null when it has none.</summary>
    public static T? Instance => World.OnThisThread?.Get<T>();

    // Set and cleared by the engine as well, so an override of Awake or OnDestroy that skips base still keeps Instance right.
    internal override void BeforeAwake() => World.Provide((T)this);

    protected internal override void Awake() => World.Provide((T)this);

    protected internal override void OnDestroy() => World.Withdraw((T)this);

    protected internal override void OnComponentDestroyed()
    {
        base.OnComponentDestroyed();
        World.Withdraw((T)this);
    }
}
