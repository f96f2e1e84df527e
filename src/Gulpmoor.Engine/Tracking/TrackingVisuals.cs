using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Draws every detected surface as a grid in <see cref="GridColor"/>, each with its own random turn of the grid.
/// Surfaces not being tracked are hidden; stopped ones are removed.</summary>
public sealed class SurfaceVisuals : Behaviour
{
    // Grid lines every 10 cm. A coarse picture, so a far surface still shows its lines (the host draws without mipmaps).
    private const float GRID = 0.1f;
    private const int PIXELS_PER_METRE = 60;
    private const int MAX_TEXTURE = 1024;
    // Just above the real surface, so it does not flicker against the camera image.
    private const float LIFT = 0.003f;

    private sealed class Shown
    {
        public required SceneObject Object;
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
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
        var angle = World.Random.Range(0f, 360f);
        var material = new Material($"SurfaceGrid{s.Id}")
        {
            Color = GridColor,
            MainTexture = GridTexture(s.Source, angle),
            Transparent = true,
            Unlit = true,
        };
        var mesh = new Mesh($"SurfaceGrid{s.Id}");
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return new Shown { Object = o, Renderer = r, Mesh = mesh };
    }

    private static void Rebuild(TrackedSurface s, Shown v)
    {
        var outline = s.Outline;
        var centre = s.CenterPose.Position;
        var min = s.Source.Min;
        var size = s.Source.Max - min;
        var n = outline.Count;
        var vertices = new Vector3[n + 1];
        var uvs = new Vector2[n + 1];
        var normals = new Vector3[n + 1];
        Vector2 Uv(Vector3 p) => new((p.X - min.X) / size.X, 1 - (p.Z - min.Y) / size.Y);
        vertices[0] = centre + new Vector3(0, LIFT, 0);
        uvs[0] = Uv(centre);
        for (var i = 0; i < n; i++)
        {
            vertices[i + 1] = outline[i] + new Vector3(0, LIFT, 0);
            uvs[i + 1] = Uv(outline[i]);
        }
        Array.Fill(normals, Vector3.UnitY);
        var indices = new int[n * 3];
        for (var i = 0; i < n; i++)
        {
            indices[i * 3] = 0;
            indices[i * 3 + 1] = 1 + i;
            indices[i * 3 + 2] = 1 + (i + 1) % n;
        }
        v.Mesh.Vertices = vertices;
        v.Mesh.Normals = normals;
        v.Mesh.UVs = uvs;
        v.Mesh.Indices = indices;
        v.Mesh.RecalculateBounds();
        v.Version = s.Version;
    }

    /// <summary>A picture of the whole real surface with grid lines turned by <paramref name="angle"/> degrees.</summary>
    private static Texture GridTexture(RoomSurface surface, float angle)
    {
        var size = surface.HalfSize * 2;
        var w = Math.Clamp((int)(size.X * PIXELS_PER_METRE), 8, MAX_TEXTURE);
        var h = Math.Clamp((int)(size.Y * PIXELS_PER_METRE), 8, MAX_TEXTURE);
        var tex = new Texture(w, h, name: $"grid-{surface.Name}");
        var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
        var px = tex.Pixels;
        var lineWidth = 1f / PIXELS_PER_METRE;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Metres on the surface, turned into the grid's own axes.
                var mx = (x + 0.5f) / w * size.X;
                var mz = (y + 0.5f) / h * size.Y;
                var gx = mx * cos - mz * sin;
                var gz = mx * sin + mz * cos;
                var dx = MathF.Abs(gx / GRID - MathF.Round(gx / GRID)) * GRID;
                var dz = MathF.Abs(gz / GRID - MathF.Round(gz / GRID)) * GRID;
                var d = MathF.Min(dx, dz);
                var line = Math.Clamp(1.5f - d / lineWidth, 0f, 1f);
                var alpha = 0.22f + 0.78f * line;
                var i = (y * w + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(alpha * 255);
            }
        tex.MarkChanged();
        return tex;
    }
}

/// <summary>Draws the current feature points as small dots that face the camera.</summary>
public sealed class FeaturePointVisuals : Behaviour
{
    private Mesh? mesh;
    private MeshRenderer? meshRenderer;
    private int version = -1;

    /// <summary>Colour of the dots (scene data).</summary>
    public Color DotColor = new(1f, 0.85f, 0.25f);

    /// <summary>Dot size as a share of its distance from the camera, so every dot looks about as big.</summary>
    public float DotScale = 0.0045f;

    /// <summary>Deactivates the visuals' object.</summary>
    public void Hide() => Object.SetActive(false);

    /// <summary>Dots drawn in the last update.</summary>
    public int DotCount { get; private set; }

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
        var points = tracking.PointCloud;
        var camera = tracking.Camera;
        var rotation = camera.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var toCamera = -Vector3.Transform(Vector3.UnitZ, rotation);
        var vertices = new Vector3[points.Count * 4];
        var normals = new Vector3[vertices.Length];
        var indices = new int[points.Count * 6];
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i].Position;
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
        mesh.UVs = new Vector2[vertices.Length];
        mesh.Indices = indices;
        mesh.RecalculateBounds();
        DotCount = points.Count;
    }
}
