namespace Gulpmoor.Engine;

/// <summary>Keeps the world's cameras and each renderer's visibility to them; raises became-visible / became-invisible.</summary>
/// <remarks>
/// Each frame after physics: a renderer is visible when it is enabled, its object is active and its world bounds meet the
/// view volume of any enabled camera on an active object. Renderers start invisible, so the first frame in view raises
/// <see cref="Behaviour.OnBecameVisible"/> once. On each change every awoken behaviour of the renderer's object is told,
/// unless the object is inactive (an inactive object gets no calls; its renderer just counts as invisible).
/// </remarks>
public sealed class VisibilitySystem(World world)
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Frustum> frustums = [];

    internal World World { get; } = world;

    /// <summary>Every camera of live objects, in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Every renderer of live objects, in creation order.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>The first enabled camera flagged <see cref="Camera.IsMain"/> on an active object, else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? fallback = null;
            foreach (var c in cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.IsMain) return c;
                fallback ??= c;
            }
            return fallback;
        }
    }

    internal void Register(Camera camera) => cameras.Add(camera);

    internal void Register(Renderer renderer) => renderers.Add(renderer);

    internal void Step()
    {
        frustums.Clear();
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled) frustums.Add(c.GetFrustum());

        // Handlers may add renderers; those are looked at next frame.
        var count = renderers.Count;
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            var active = r.IsActiveAndEnabled;
            if (active && r is SkinnedMeshRenderer skin) skin.UpdateSkin();
            var visible = active && SeenByAny(r.WorldBounds);
            if (visible == r.IsVisible) continue;
            r.IsVisible = visible;
            Send(r.Object, visible);
        }
    }

    private bool SeenByAny(Bounds b)
    {
        if (b.IsEmpty) return false;
        for (var i = 0; i < frustums.Count; i++)
            if (frustums[i].Intersects(b)) return true;
        return false;
    }

    private static void Send(SceneObject target, bool visible)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (target.IsDestroyed || !target.ActiveInHierarchy) return;
            if (comps[i] is not Behaviour { Awoken: true } b) continue;
            if (visible) b.OnBecameVisible();
            else b.OnBecameInvisible();
        }
    }

    internal void Forget(HashSet<SceneObject> destroyed)
    {
        cameras.RemoveAll(c => destroyed.Contains(c.Object));
        renderers.RemoveAll(r => destroyed.Contains(r.Object));
    }
}
