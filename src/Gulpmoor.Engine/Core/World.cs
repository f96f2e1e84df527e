using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Builds an object tree with its behaviours wired; instantiated through <see cref="World.Instantiate(Template, Transform?)"/>.</summary>
public sealed class Template(string name, Func<World, SceneObject> build)
{
    public string Name { get; } = name;
    internal SceneObject Build(World world) => build(world);
}

/// <summary>The running game: objects, scenes, time, randomness, routines, systems and platform services.</summary>
/// <remarks>One world runs on one thread; everything it calls happens inside <see cref="Step"/> or the application events.</remarks>
public sealed class World : IDisposable
{
    private readonly List<SceneObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Component> ticking = [];
    private readonly List<Behaviour> pendingAwake = [];
    private readonly List<SceneObject> toDestroy = [];
    private readonly Dictionary<string, Action<World>> scenes = new(StringComparer.Ordinal);
    private int buildDepth;
    private string? pendingScene;

    public World(PlatformServices services, int seed = 0, bool seeded = false)
    {
        Services = services;
        Random = seeded ? new SharedRandom(seed) : new SharedRandom();
        Physics = new PhysicsSystem(this);
        Visibility = new VisibilitySystem(this);
        Ui = new EventSystem(this);
        onThisThread = this;
    }

    public PlatformServices Services { get; }
    public GameClock Time { get; } = new();
    public SharedRandom Random { get; }
    public RoutineRunner Routines { get; } = new();
    public PhysicsSystem Physics { get; }
    public VisibilitySystem Visibility { get; }
    public EventSystem Ui { get; }

    public Input Input => Services.Input;
    public Screen Screen => Services.Screen;

    /// <summary>Name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>Every live object (roots and children), in creation order.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Raised with the scene name after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised with the scene name when a load is requested (it happens at the end of the frame).</summary>
    public event Action<string>? SceneLoadRequested;

    /// <summary>Raised at the start of <see cref="Step"/> with its frame time, once the host has fed the frame's input.</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Raised at the very end of <see cref="Step"/>, after destruction and a pending scene load.</summary>
    public event Action? FrameEnded;

    /// <summary>Raised by <see cref="SendApplicationPause"/> before the behaviours hear it.</summary>
    public event Action<bool>? ApplicationPaused;

    /// <summary>True while <see cref="Step"/> runs: calls made now come from the game, not from the host or the player.</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Version of the game this world runs, as recordings name it; set by the game when it registers its scenes.</summary>
    public string GameVersion { get; set; } = "unversioned";

    /// <summary>What a recording compares to check that a replay runs the same; the game adds its own parts.</summary>
    public IStateProbe StateProbe { get; set; } = new EngineStateProbe();

    // ---- scenes ----

    /// <summary>Registers a scene builder under <paramref name="name"/>.</summary>
    public void RegisterScene(string name, Action<World> build) => scenes[name] = build;

    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>Requests a scene load; it happens at the end of the current frame (or at once between frames via <see cref="LoadSceneNow"/>).</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        pendingScene = name;
        SceneLoadRequested?.Invoke(name);
    }

    /// <summary>Discards the current scene's objects (not persistent ones) and builds <paramref name="name"/>.</summary>
    public void LoadSceneNow(string name)
    {
        onThisThread = this;
        if (!scenes.TryGetValue(name, out var build)) throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        pendingScene = null;
        foreach (var o in objects)
            if (!IsKept(o)) MarkDestroyed(o);
        ProcessDestroyed();
        ActiveSceneName = name;
        BeginBuild();
        try { build(this); }
        finally { EndBuild(); }
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Keeps a root object (with its children) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.Object;
        root.IsPersistent = true;
        root.SceneName = null;
    }

    private static bool IsKept(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.Object.IsPersistent) return true;
        return false;
    }

    // ---- creation ----

    /// <summary>Defers <see cref="Behaviour.Awake"/> of new behaviours until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild()
    {
        onThisThread = this;
        buildDepth++;
    }

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--buildDepth > 0) return;
        // Awake may create more objects; those join the list and are flushed in the same loop.
        for (var i = 0; i < pendingAwake.Count; i++)
        {
            var b = pendingAwake[i];
            if (!b.Awoken && !b.Object.IsDestroyed && b.Object.ActiveInHierarchy) RunAwake(b);
        }
        pendingAwake.Clear();
    }

    /// <summary>Builds <paramref name="template"/> under <paramref name="parent"/> (local pose from the template).</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var root = template.Build(this);
            if (parent is not null) root.Transform.SetParent(parent);
            return root;
        }
        finally { EndBuild(); }
    }

    /// <summary>Builds <paramref name="template"/> at a world pose, optionally under a parent (pose kept in world space).</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var root = template.Build(this);
            if (parent is not null) root.Transform.SetParent(parent);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
        finally { EndBuild(); }
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (!toDestroy.Contains(obj)) toDestroy.Add(obj);
    }

    private long objectsCreated;

    internal void Register(SceneObject obj)
    {
        obj.SceneName = ActiveSceneName;
        obj.CreationOrder = ++objectsCreated;
        objects.Add(obj);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.WantsEngineTick) ticking.Add(c);
        if (c is not Behaviour b) return;
        behaviours.Add(b);
        if (buildDepth > 0) pendingAwake.Add(b);
        else if (b.Object.ActiveInHierarchy) RunAwake(b);
    }

    internal void OnActivationChanged(SceneObject obj, bool active) => ActivationWalk(obj, obj, active);

    // A plain recursion rather than a walk with a lambda: creatures switch on and off every round, and this must not allocate.
    private void ActivationWalk(SceneObject o, SceneObject switched, bool active)
    {
        // The switched object itself is visited even when its own flag just went off; inactive children keep their state.
        if (o != switched && !o.ActiveSelf) return;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.OnActiveChanged(active);
            if (active && c is Behaviour b && !b.Awoken)
            {
                if (buildDepth > 0) { if (!pendingAwake.Contains(b)) pendingAwake.Add(b); }
                else RunAwake(b);
            }
        }
        if (!active) Routines.StopAllOf(o);
        for (var i = 0; i < o.Transform.ChildCount; i++) ActivationWalk(o.Transform.GetChild(i).Object, switched, active);
    }

    private static void RunAwake(Behaviour b)
    {
        onThisThread = b.World;
        b.Awoken = true;
        b.BeforeAwake();
        b.Awake();
    }

    private static void Walk(SceneObject o, Func<SceneObject, bool> visit)
    {
        if (!visit(o)) return;
        for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).Object, visit);
    }

    // ---- the world's controllers ----

    // The world this thread last created, stepped, built into or woke a behaviour of. A world runs on one thread, so
    // a class-wide Instance looked up through it sees only its own world's controllers, even with worlds side by side.
    [ThreadStatic] private static World? onThisThread;

    private List<object>?[] providers = [];

    /// <summary>The world this thread is running (the one its last frame, scene load or wake-up belonged to), or null.</summary>
    public static World? OnThisThread => onThisThread;

    /// <summary>Makes <paramref name="provider"/> this world's <typeparamref name="T"/> (the newest one given wins) until
    /// its object is destroyed or it is withdrawn.</summary>
    public void Provide<T>(T provider) where T : class
    {
        var slot = ProviderSlot<T>.Index;
        if (slot >= providers.Length) Array.Resize(ref providers, Math.Max(slot + 1, providers.Length * 2));
        var list = providers[slot] ??= [];
        list.Remove(provider);
        list.Add(provider);
    }

    /// <summary>Takes <paramref name="provider"/> back; the one given before it, if still alive, is the world's again.</summary>
    public void Withdraw<T>(T provider) where T : class
    {
        var slot = ProviderSlot<T>.Index;
        if (slot < providers.Length) providers[slot]?.Remove(provider);
    }

    /// <summary>This world's <typeparamref name="T"/>: the newest one given whose object is not destroyed, or null.</summary>
    public T? Get<T>() where T : class
    {
        var slot = ProviderSlot<T>.Index;
        if (slot >= providers.Length || providers[slot] is not { } list) return null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is Component { Object.IsDestroyed: true }) { list.RemoveAt(i); continue; }
            return (T)list[i];
        }
        return null;
    }

    private static int providerSlots;

    // One array slot per provided type, so a look-up costs no hashing on the per-frame paths.
    private static class ProviderSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref providerSlots) - 1;
    }

    // ---- queries ----

    /// <summary>First behaviour or component of type <typeparamref name="T"/> on an active object, or null.</summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var c = o.Get<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> (active objects only unless asked).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Adds all components of type <typeparamref name="T"/> to <paramref name="results"/> (for callers that reuse one list each frame).</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++) if (comps[i] is T t) results.Add(t);
        }
    }

    /// <summary>First live object with this name (active or not), or null.</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var o in objects) if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    /// <summary>Counts changes of activation, parents and destruction, so objects can keep their active-in-hierarchy.</summary>
    internal int ActivationEpoch;

    // ---- frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds; <paramref name="draw"/> runs after the contact and visibility passes and before end-of-frame routines.</summary>
    public void Step(float deltaTime, Action? draw = null)
    {
        onThisThread = this;
        // The pad becomes ordinary touches and keys first, so everything after (and a recording) sees only those.
        Input.Pad.Apply(this, deltaTime);
        FrameStarting?.Invoke(deltaTime);
        IsStepping = true;
        try { StepFrame(deltaTime, draw); }
        finally { IsStepping = false; }
        FrameEnded?.Invoke();
    }

    private void StepFrame(float deltaTime, Action? draw)
    {
        Time.Advance(deltaTime);
        Services.Keys.Hear(Input);
        if (Services.Keys.WentDown(Input, BoundAction.Fullscreen) ||
            (Input.GetKeyDown(Key.Enter) && (Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt))))
            Services.Display.Fullscreen = !Services.Display.Fullscreen;
        if (Input.GetKeyDown(Key.Escape) && BackKey.CloseTopmost(Services)) Input.Swallow(Key.Escape);
        Ui.ProcessInput();

        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started || !b.Awoken || !b.IsActiveAndEnabled || b.Object.IsDestroyed) continue;
            b.Started = true;
            b.Start();
        }
        count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Started || !b.IsActiveAndEnabled || b.Object.IsDestroyed) continue;
            b.Update(deltaTime);
        }

        Routines.Step(Time.FrameCount, deltaTime);

        count = ticking.Count;
        for (var i = 0; i < count; i++)
        {
            var c = ticking[i];
            if (!c.Object.IsDestroyed && c.Object.ActiveInHierarchy) c.EngineTick(deltaTime);
        }

        Physics.Step();
        Visibility.Step();
        draw?.Invoke();
        Routines.EndOfFrame();
        Input.EndFrame();
        ProcessDestroyed();
        if (pendingScene is not null) LoadSceneNow(pendingScene);
    }

    /// <summary>Tells every behaviour that the application was paused (true) or resumed (false).</summary>
    public void SendApplicationPause(bool paused)
    {
        onThisThread = this;
        ApplicationPaused?.Invoke(paused);
        foreach (var b in behaviours.ToArray())
            if (b.Awoken && !b.Object.IsDestroyed && b.IsActiveAndEnabled) b.OnApplicationPause(paused);
    }

    /// <summary>Tells every behaviour that the application is quitting.</summary>
    public void SendApplicationQuit()
    {
        onThisThread = this;
        foreach (var b in behaviours.ToArray())
            if (b.Awoken && !b.Object.IsDestroyed && b.IsActiveAndEnabled) b.OnApplicationQuit();
    }

    private void MarkDestroyed(SceneObject o)
    {
        if (!toDestroy.Contains(o)) toDestroy.Add(o);
    }

    private void ProcessDestroyed()
    {
        if (toDestroy.Count == 0) return;
        DestroyPending();
    }

    // Apart from the check above: its lambda's closure would otherwise be allocated on every frame, even with nothing to destroy.
    private void DestroyPending()
    {
        var dying = new List<SceneObject>();
        foreach (var root in toDestroy) Walk(root, o => { if (!o.IsDestroyed && !dying.Contains(o)) dying.Add(o); return true; });
        toDestroy.Clear();
        foreach (var o in dying)
        {
            foreach (var c in o.Components)
                if (c is Behaviour b && b.Awoken) b.OnDestroy();
            Routines.StopAllOf(o);
        }
        foreach (var o in dying)
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components) c.OnComponentDestroyed();
        }
        var set = new HashSet<SceneObject>(dying);
        objects.RemoveAll(set.Contains);
        behaviours.RemoveAll(b => set.Contains(b.Object));
        ticking.RemoveAll(c => set.Contains(c.Object));
        foreach (var o in dying)
            if (o.Transform.Parent is { } p && !set.Contains(p.Object)) o.Transform.SetParent(null);
        Physics.Forget(set);
        Visibility.Forget(set);
        Ui.Forget(set);
    }

    /// <summary>Destroys every object, persistent ones too (ends the run).</summary>
    public void Dispose()
    {
        foreach (var o in objects) MarkDestroyed(o);
        ProcessDestroyed();
        if (onThisThread == this) onThisThread = null;
    }
}
