using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Draws every detected surface as a fine grid in <see cref="GridColor"/>, each with its own random turn of the grid,
/// fading out towards the surface's edge. Surfaces not being tracked are hidden; stopped ones are removed.</summary>
public sealed class SurfaceVisuals : Behaviour
{
    /// <summary>Metres between grid lines.</summary>
    public const float GRID = 0.05f;
    /// <summary>Pixels of the grid picture, which holds one cell and repeats across the surface.</summary>
    public const int TILE = 128;
    // Width of a line in metres, and the edge over which the grid fades in.
    private const float LINE = 0.002f;
    private const float FADE = 0.08f;
    // Just above the real surface, so it does not flicker against the camera image.
    private const float LIFT = 0.003f;

    private static readonly Lazy<Texture> tile = new(GridTile);

    /// <summary>The picture of one grid cell: a faint fill with soft lines along two of its edges.</summary>
    public static Texture Tile => tile.Value;

    private sealed class Shown
    {
        public required SceneObject Object;
        public required Mesh Mesh;
        public required float Angle;
        public int Version = -1;
    }

    private readonly List<TrackedSurface> scratch = [];
    private readonly Dictionary<TrackedSurface, Shown> shown = [];
    private readonly List<TrackedSurface> gone = [];

    /// <summary>Colour of the grid (scene data).</summary>
    public Color GridColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>Deactivates the visuals' object.</summary>
    public void Hide() => Object.SetActive(false);

    /// <summary>Grid objects currently shown, by surface (for tests and drawing).</summary>
    public IReadOnlyDictionary<TrackedSurface, SceneObject> Grids => shown.ToDictionary(kv => kv.Key, kv => kv.Value.Object);

    protected internal override void Update(float deltaTime)
    {
        var tracking = World.Services.Tracking;
        tracking.GetSurfaces(scratch);
        gone.Clear();
        foreach (var s in shown.Keys) if (!scratch.Contains(s) || s.TrackingState == SurfaceTrackingState.Stopped) gone.Add(s);
        foreach (var s in gone)
        {
            World.Destroy(shown[s].Object);
            shown.Remove(s);
        }
        foreach (var s in scratch)
        {
            if (!shown.TryGetValue(s, out var v)) shown[s] = v = Create(s);
            v.Object.SetActive(s.TrackingState == SurfaceTrackingState.Tracking);
            if (v.Version != s.Version) Rebuild(s, v);
        }
    }

    private Shown Create(TrackedSurface s)
    {
        var o = new SceneObject(World, $"Surface {s.Id}", Transform);
        var material = new Material($"SurfaceGrid{s.Id}")
        {
            Color = GridColor,
            MainTexture = Tile,
            Transparent = true,
            Unlit = true,
        };
        var mesh = new Mesh($"SurfaceGrid{s.Id}");
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return new Shown { Object = o, Mesh = mesh, Angle = World.Random.Range(0f, 360f) * MathF.PI / 180f };
    }

    // A fan from the centre to a ring just inside the outline, and a band from that ring out to the outline, along which
    // the grid fades to nothing. Texture coordinates count grid cells, turned by the surface's angle and measured from a
    // corner of the real surface, so the lines stay put while the outline grows.
    private static void Rebuild(TrackedSurface s, Shown v)
    {
        var outline = s.Outline;
        var centre = s.CenterPose.Position;
        var origin = s.Source.Min;
        var (sin, cos) = MathF.SinCos(v.Angle);
        var n = outline.Count;
        var vertices = new Vector3[2 * n + 1];
        var uvs = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        Vector2 Uv(Vector3 p)
        {
            var (x, z) = ((p.X - origin.X) / GRID, (p.Z - origin.Y) / GRID);
            return new Vector2(x * cos - z * sin, x * sin + z * cos);
        }
        void Put(int i, Vector3 p, float alpha)
        {
            vertices[i] = p + new Vector3(0, LIFT, 0);
            uvs[i] = Uv(p);
            colors[i] = new Color(1, 1, 1, alpha);
        }
        Put(0, centre, 1);
        for (var i = 0; i < n; i++)
        {
            var p = outline[i];
            var inward = centre - p;
            var length = inward.Length();
            var inset = length > 1e-5f ? p + inward * (MathF.Min(FADE, length * 0.5f) / length) : p;
            Put(1 + i, inset, 1);
            Put(1 + n + i, p, 0);
        }
        Array.Fill(normals, Vector3.UnitY);
        var indices = new int[n * 9];
        for (var i = 0; i < n; i++)
        {
            int a = 1 + i, b = 1 + (i + 1) % n, oa = a + n, ob = b + n, k = i * 9;
            (indices[k], indices[k + 1], indices[k + 2]) = (0, a, b);
            (indices[k + 3], indices[k + 4], indices[k + 5]) = (a, oa, ob);
            (indices[k + 6], indices[k + 7], indices[k + 8]) = (a, ob, b);
        }
        v.Mesh.Vertices = vertices;
        v.Mesh.Normals = normals;
        v.Mesh.UVs = uvs;
        v.Mesh.Colors = colors;
        v.Mesh.Indices = indices;
        v.Mesh.RecalculateBounds();
        v.Version = s.Version;
    }

    private static Texture GridTile()
    {
        var tex = new Texture(TILE, TILE, name: "surface-grid") { Mipmapped = true, Repeats = true };
        var px = tex.Pixels;
        var half = LINE / 2 / GRID * TILE;
        for (var y = 0; y < TILE; y++)
            for (var x = 0; x < TILE; x++)
            {
                // Pixels to the nearest line; the picture's edges are the lines, so the tiles join into a grid.
                var dx = MathF.Min(x + 0.5f, TILE - x - 0.5f);
                var dy = MathF.Min(y + 0.5f, TILE - y - 0.5f);
                var d = MathF.Min(dx, dy);
                // A soft line: full up to its half width, then falling off over as much again.
                var line = Math.Clamp(1 - (d - half) / (half + 1), 0f, 1f);
                var alpha = 0.1f + 0.65f * line * line;
                var i = (y * TILE + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(alpha * 255);
            }
        tex.MarkChanged();
        return tex;
    }
}

/// <summary>Draws some of the current feature points (two in five, always the same ones) as small dots that face the camera.</summary>
public sealed class FeaturePointVisuals : Behaviour
{
    private Mesh? mesh;
    private MeshRenderer? meshRenderer;
    private int version = -1;
    private readonly List<Vector3> dots = [];
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] indices = [];

    /// <summary>Colour of the dots (scene data).</summary>
    public Color DotColor = new(1f, 0.85f, 0.25f);

    /// <summary>Dot size as a share of its distance from the camera, so every dot looks about as big.</summary>
    public float DotScale = 0.0026f;

    /// <summary>Deactivates the visuals' object.</summary>
    public void Hide() => Object.SetActive(false);

    /// <summary>Dots drawn in the last update.</summary>
    public int DotCount { get; private set; }

    /// <summary>Whether the point with this id is drawn: a sparse, steady share of the cloud, so it reads as a sprinkle
    /// rather than a swarm, and a point never blinks as others come and go.</summary>
    public static bool Shows(int pointId) => pointId % 5 < 2;

    protected internal override void Awake()
    {
        mesh = new Mesh("FeaturePoints");
        meshRenderer = Object.Add<MeshRenderer>();
        meshRenderer.Mesh = mesh;
        meshRenderer.Material = new Material("FeaturePoint") { Color = DotColor, Unlit = true };
    }

    protected internal override void Update(float deltaTime)
    {
        var tracking = World.Services.Tracking;
        if (mesh is null || tracking.PointCloudVersion == version) return;
        version = tracking.PointCloudVersion;
        var camera = tracking.Camera;
        var rotation = camera.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var toCamera = -Vector3.Transform(Vector3.UnitZ, rotation);
        dots.Clear();
        var points = tracking.PointCloud;
        for (var i = 0; i < points.Count; i++)
            if (Shows(points[i].Id)) dots.Add(points[i].Position);
        // The cloud changes every frame while the camera looks: the arrays are kept while the number of dots stays.
        if (vertices.Length != dots.Count * 4)
        {
            vertices = new Vector3[dots.Count * 4];
            normals = new Vector3[vertices.Length];
            uvs = new Vector2[vertices.Length];
            indices = new int[dots.Count * 6];
        }
        for (var i = 0; i < dots.Count; i++)
        {
            var p = dots[i];
            var half = Vector3.Distance(p, camera.Position) * DotScale;
            var (r, u) = (right * half, up * half);
            var b = i * 4;
            // A diamond, wound to face the camera.
            vertices[b] = p - u;
            vertices[b + 1] = p + r;
            vertices[b + 2] = p + u;
            vertices[b + 3] = p - r;
            normals[b] = normals[b + 1] = normals[b + 2] = normals[b + 3] = toCamera;
            var k = i * 6;
            indices[k] = b; indices[k + 1] = b + 1; indices[k + 2] = b + 2;
            indices[k + 3] = b; indices[k + 4] = b + 2; indices[k + 5] = b + 3;
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.UVs = uvs;
        mesh.Indices = indices;
        mesh.RecalculateBounds();
        DotCount = dots.Count;
    }
}
