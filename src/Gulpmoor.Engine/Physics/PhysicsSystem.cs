using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Trigger overlaps and ray casts of every collider in the world.</summary>
/// <remarks>
/// Each frame after the behaviours, routines and engine components, <see cref="Step"/> finds the pairs of enabled colliders on
/// active objects (never two on the same object) that overlap. A pair that did not overlap last frame raises
/// <see cref="Behaviour.OnTriggerEnter"/> on every behaviour of both objects, each side getting the other collider;
/// it fires again only after the pair has separated (or one side was disabled or deactivated) and overlaps anew.
/// Events go out in collider creation order. Steady-state frames allocate nothing.
/// </remarks>
public sealed class PhysicsSystem(World world)
{
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> live = [];
    private readonly List<Bounds> liveBounds = [];
    private readonly List<(Collider A, Collider B)> entered = [];
    private readonly List<(Collider A, Collider B)> ending = [];
    private HashSet<(Collider A, Collider B)> overlaps = [];
    private HashSet<(Collider A, Collider B)> current = [];
    private int nextOrder;

    internal World World { get; } = world;

    /// <summary>Every collider of live objects, in creation order.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    /// <summary>True if the pair overlapped at the last step (either order).</summary>
    public bool AreTouching(Collider a, Collider b) => overlaps.Contains(Key(a, b));

    internal void Register(Collider c)
    {
        c.Order = nextOrder++;
        colliders.Add(c);
    }

    /// <summary>Nearest collider hit by <paramref name="ray"/> within <paramref name="maxDistance"/>, or null.</summary>
    /// <remarks>Only enabled colliders that accept ray casts, on active objects; on equal distance the older collider wins.</remarks>
    public RaycastHit? Raycast(Ray ray, float maxDistance = float.PositiveInfinity)
    {
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.AcceptsRaycasts || !c.IsActiveAndEnabled) continue;
            if (!c.Raycast(ray, maxDistance, out var d) || d >= bestDistance) continue;
            best = c;
            bestDistance = d;
        }
        return best is null ? null : new RaycastHit(best, ray.GetPoint(bestDistance), bestDistance);
    }

    /// <summary>Ray cast from a screen point (pixels, origin lower-left) through the main camera; null without a main camera.</summary>
    public RaycastHit? RaycastFromScreen(Vector2 screenPoint, float maxDistance = float.PositiveInfinity)
    {
        var cam = Camera.Main(World);
        return cam is null ? null : Raycast(cam.ScreenPointToRay(screenPoint), maxDistance);
    }

    /// <summary>After the behaviours' steps: raises trigger-enter on new overlaps.</summary>
    internal void Step()
    {
        live.Clear();
        liveBounds.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            live.Add(c);
            liveBounds.Add(c.WorldBounds);
        }

        current.Clear();
        entered.Clear();
        for (var i = 0; i < live.Count; i++)
        {
            var a = live[i];
            var ab = liveBounds[i];
            for (var j = i + 1; j < live.Count; j++)
            {
                var b = live[j];
                if (a.Object == b.Object || !ab.Intersects(liveBounds[j]) || !a.Overlaps(b)) continue;
                var key = (a, b);
                current.Add(key);
                if (!overlaps.Contains(key)) entered.Add(key);
            }
        }
        (overlaps, current) = (current, overlaps);

        for (var i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            // An earlier handler may have switched one side off; then the overlap is not counted, so it can enter again later.
            if (!a.IsActiveAndEnabled || !b.IsActiveAndEnabled) { overlaps.Remove(entered[i]); continue; }
            Send(a.Object, b);
            if (!b.IsActiveAndEnabled || !a.IsActiveAndEnabled) continue;
            Send(b.Object, a);
        }
        entered.Clear();
    }

    private static void Send(SceneObject target, Collider other)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (!target.ActiveInHierarchy) return;
            if (comps[i] is Behaviour { Awoken: true } b) b.OnTriggerEnter(other);
        }
    }

    /// <summary>Forgets the overlaps of <paramref name="c"/>, so touching again counts as a new contact.</summary>
    internal void EndOverlaps(Collider c)
    {
        ending.Clear();
        foreach (var p in overlaps)
            if (p.A == c || p.B == c) ending.Add(p);
        foreach (var p in ending) overlaps.Remove(p);
        ending.Clear();
    }

    private static (Collider, Collider) Key(Collider a, Collider b) => a.Order <= b.Order ? (a, b) : (b, a);

    internal void Forget(HashSet<SceneObject> destroyed)
    {
        colliders.RemoveAll(c => destroyed.Contains(c.Object));
        overlaps.RemoveWhere(p => destroyed.Contains(p.A.Object) || destroyed.Contains(p.B.Object));
    }
}
