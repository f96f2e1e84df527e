using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A node of the scene graph: a name, a tag, activation, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool isDestroyed;
    // ActiveInHierarchy as last worked out, valid while the world's activation count is the same.
    private bool activeCached;
    private int activeEpoch = -1;

    /// <summary>Creates an object in <paramref name="world"/>'s current scene, optionally under a parent.</summary>
    public SceneObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
        if (parent is not null) Transform.SetParent(parent);
    }

    public World World { get; }

    /// <summary>Counts up as the world creates objects: earlier objects have smaller numbers.</summary>
    internal long CreationOrder { get; set; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Name of the scene the object belongs to; null once it is kept across scene loads.</summary>
    public string? SceneName { get; internal set; }

    /// <summary>Set by <see cref="World.KeepAcrossLoads"/>: the object (and its children) survive scene loads.</summary>
    public bool IsPersistent { get; internal set; }

    public bool IsDestroyed
    {
        get => isDestroyed;
        internal set
        {
            isDestroyed = value;
            World.ActivationEpoch++;
        }
    }

    /// <summary>The object's own activation flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var epoch = World.ActivationEpoch;
            if (activeEpoch == epoch) return activeCached;
            activeCached = activeSelf && !isDestroyed && (Transform.Parent?.Object.ActiveInHierarchy ?? true);
            activeEpoch = epoch;
            return activeCached;
        }
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Switches the object on or off; behaviours of objects that become active for the first time are created then.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        World.ActivationEpoch++;
        if (was != ActiveInHierarchy) World.OnActivationChanged(this, ActiveInHierarchy);
    }

    internal void OnReparented(bool wasActive)
    {
        World.ActivationEpoch++;
        if (wasActive != ActiveInHierarchy) World.OnActivationChanged(this, ActiveInHierarchy);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>.</summary>
    public T Add<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds an already constructed component.</summary>
    public T Attach<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Object is not null) throw new InvalidOperationException("Component is already attached.");
        component.Object = this;
        components.Add(component);
        component.OnAttached();
        World.OnComponentAdded(component);
        return component;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t) list.Add(t);
        return list;
    }

    /// <summary>First component of type <typeparamref name="T"/> on this object or a descendant (depth first), or null.</summary>
    public T? GetInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = Get<T>();
        if (own is not null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Object.GetInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public List<T> GetAllInChildren<T>() where T : class
    {
        var list = new List<T>();
        Collect(this, list);
        return list;

        static void Collect(SceneObject o, List<T> into)
        {
            foreach (var c in o.components) if (c is T t) into.Add(t);
            for (var i = 0; i < o.Transform.ChildCount; i++) Collect(o.Transform.GetChild(i).Object, into);
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public SceneObject? Find(string path)
    {
        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t.Object;
    }

    /// <summary>Convenience: a new child object with a local position.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = new SceneObject(World, name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => $"{Name} ({Tag})";
}
