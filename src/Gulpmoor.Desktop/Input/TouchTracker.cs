using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>Turns the contact points seen each frame into touches with phases and per-frame movement.</summary>
/// <remarks>A point seen for the first time begins, one that moved is moved, one that stayed is stationary,
/// and one no longer seen ends where it was last seen.</remarks>
public sealed class TouchTracker
{
    private Dictionary<int, Vector2> previous = [];
    private Dictionary<int, Vector2> current = [];
    private readonly List<Touch> touches = [];

    /// <summary>Points down this frame: finger id and position in pixels with the origin at the lower-left.</summary>
    public IReadOnlyList<Touch> Update(IEnumerable<(int Id, Vector2 Position)> points)
    {
        touches.Clear();
        current.Clear();
        foreach (var (id, pos) in points)
        {
            if (!current.TryAdd(id, pos)) continue;
            if (previous.TryGetValue(id, out var was))
            {
                var delta = pos - was;
                touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, was) in previous)
            if (!current.ContainsKey(id)) touches.Add(new Touch(id, was, Vector2.Zero, TouchPhase.Ended));
        (previous, current) = (current, previous);
        touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));
        return touches;
    }

    /// <summary>True while any point is down.</summary>
    public bool AnyDown => previous.Count > 0;
}
