using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>A detected horizontal surface. Its outline is the convex hull of the patches the camera has confirmed,
/// so it starts small and grows while the camera keeps looking at more of it.</summary>
public sealed class TrackedSurface : Trackable
{
    /// <summary>Edge of one patch of the coverage grid, in metres.</summary>
    public const float CELL = 0.1f;

    private readonly float[] observed;
    private readonly bool[] confirmed;
    private readonly List<Vector3> outline = [];
    private SurfaceTrackingState state = SurfaceTrackingState.Tracking;

    internal TrackedSurface(TrackingService service, RoomSurface source, int id) : base(service)
    {
        Source = source;
        Id = id;
        Columns = Math.Max(1, (int)MathF.Ceiling(source.HalfSize.X * 2 / CELL - 1e-4f));
        Rows = Math.Max(1, (int)MathF.Ceiling(source.HalfSize.Y * 2 / CELL - 1e-4f));
        observed = new float[Columns * Rows];
        confirmed = new bool[Columns * Rows];
    }

    public int Id { get; }

    /// <summary>The real surface this one belongs to.</summary>
    public RoomSurface Source { get; }

    internal int Columns { get; }
    internal int Rows { get; }
    internal int ConfirmedCount { get; private set; }

    /// <summary>Whether the service has reported the surface (it has enough confirmed patches).</summary>
    public bool IsDetected { get; internal set; }

    public override SurfaceTrackingState TrackingState => state;

    /// <summary>Centre of the outline at the surface's height; up is the surface normal.</summary>
    public Pose CenterPose { get; private set; }

    /// <summary>Area inside the outline in square metres.</summary>
    public float Area { get; private set; }

    /// <summary>The outline's corners in world space, counter-clockwise seen from above.</summary>
    public IReadOnlyList<Vector3> Outline => outline;

    /// <summary>Changes each time the outline grows.</summary>
    public int Version { get; private set; }

    public Vector3 Normal => Vector3.UnitY;

    internal void SetState(SurfaceTrackingState value)
    {
        if (state != SurfaceTrackingState.Stopped) state = value;
    }

    internal Vector3 CellCentre(int column, int row)
    {
        var min = Source.Min;
        return new Vector3(min.X + (column + 0.5f) * CELL, Source.Height, min.Y + (row + 0.5f) * CELL);
    }

    internal bool IsConfirmed(int column, int row) => confirmed[row * Columns + column];

    internal bool HasConfirmedNeighbour(int column, int row)
    {
        for (var dr = -1; dr <= 1; dr++)
            for (var dc = -1; dc <= 1; dc++)
            {
                int c = column + dc, r = row + dr;
                if ((dc != 0 || dr != 0) && c >= 0 && r >= 0 && c < Columns && r < Rows && confirmed[r * Columns + c]) return true;
            }
        return false;
    }

    /// <summary>Adds observation time to a patch; returns its total.</summary>
    internal float Observe(int column, int row, float seconds) => observed[row * Columns + column] += seconds;

    internal void Confirm(int column, int row)
    {
        var i = row * Columns + column;
        if (confirmed[i]) return;
        confirmed[i] = true;
        ConfirmedCount++;
    }

    /// <summary>True if <paramref name="point"/> (projected on the surface) lies inside the outline.</summary>
    public bool OutlineContains(Vector3 point)
    {
        if (outline.Count < 3) return false;
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            // Counter-clockwise seen from above (x right, z up on the page): inside is to the left of every edge.
            var cross = (b.X - a.X) * (point.Z - a.Z) - (b.Z - a.Z) * (point.X - a.X);
            if (cross < -1e-6f) return false;
        }
        return true;
    }

    /// <summary>Rebuilds the outline from the confirmed patches.</summary>
    internal void RebuildOutline()
    {
        var corners = new List<Vector2>();
        var min = Source.Min;
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                if (!confirmed[r * Columns + c]) continue;
                float x0 = min.X + c * CELL, z0 = min.Y + r * CELL;
                // Clipped to the real surface: its last patch may stick out.
                float x1 = MathF.Min(x0 + CELL, Source.Max.X), z1 = MathF.Min(z0 + CELL, Source.Max.Y);
                corners.Add(new(x0, z0)); corners.Add(new(x1, z0)); corners.Add(new(x1, z1)); corners.Add(new(x0, z1));
            }
        var hull = ConvexHull(corners);
        outline.Clear();
        foreach (var p in hull) outline.Add(new Vector3(p.X, Source.Height, p.Y));
        Area = PolygonArea(hull);
        CenterPose = new Pose(Centroid(hull, Source.Height), Quaternion.Identity);
        Version++;
    }

    // Monotone chain; counter-clockwise in (x, z).
    internal static List<Vector2> ConvexHull(List<Vector2> points)
    {
        var pts = points.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts;
        var hull = new Vector2[pts.Count * 2];
        var k = 0;
        foreach (var p in pts)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], p) <= 0) k--;
            hull[k++] = p;
        }
        for (int i = pts.Count - 2, lower = k + 1; i >= 0; i--)
        {
            var p = pts[i];
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], p) <= 0) k--;
            hull[k++] = p;
        }
        return [.. hull.Take(k - 1)];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private static float PolygonArea(List<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i++) sum += Cross(Vector2.Zero, p[i], p[(i + 1) % p.Count]);
        return MathF.Abs(sum) / 2;
    }

    private static Vector3 Centroid(List<Vector2> p, float height)
    {
        if (p.Count == 0) return new Vector3(0, height, 0);
        var sum = Vector2.Zero;
        foreach (var v in p) sum += v;
        sum /= p.Count;
        return new Vector3(sum.X, height, sum.Y);
    }

    public override string ToString() => $"Surface {Id} ({Source.Name}, {Area:0.00} m², {TrackingState})";
}

/// <summary>A point of texture detail the camera currently follows. After a short look its surface normal is known.</summary>
public sealed class FeaturePoint : Trackable
{
    internal FeaturePoint(TrackingService service, int id, Vector3 position, Vector3 normal, RoomSurface surface) : base(service)
    {
        Id = id;
        Position = position;
        SurfaceNormal = normal;
        Surface = surface;
    }

    public int Id { get; }
    public Vector3 Position { get; }
    internal Vector3 SurfaceNormal { get; }
    internal RoomSurface Surface { get; }

    /// <summary>Seconds the point has been seen without a break.</summary>
    public float ObservedFor { get; internal set; }
    internal float UnseenFor { get; set; }

    /// <summary>True while the point is part of the current cloud.</summary>
    public bool InCloud { get; internal set; }

    /// <summary>0 to 1: how sure the service is of the point.</summary>
    public float Confidence => Math.Clamp(ObservedFor / 1.5f, 0f, 1f);

    /// <summary>The estimated normal once the point has been seen long enough, else null.</summary>
    public Vector3? Normal => ObservedFor >= TrackingService.NORMAL_AFTER ? SurfaceNormal : null;

    internal bool Stopped { get; set; }

    public override SurfaceTrackingState TrackingState =>
        Stopped ? SurfaceTrackingState.Stopped : Service.Status == SessionStatus.Tracking ? SurfaceTrackingState.Tracking : SurfaceTrackingState.Paused;
}
