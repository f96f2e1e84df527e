using System.Numerics;
using Raylib_cs;
using ETexture = Gulpmoor.Engine.Texture;
using Mesh = Gulpmoor.Engine.Mesh;

namespace Gulpmoor.Desktop;

/// <summary>GPU copies of the engine's meshes and textures, uploaded once and again only when their version changes.</summary>
/// <remarks>Copies not drawn for <see cref="EvictAfterFrames"/> frames are released, so captures and meshes that the
/// game threw away do not pile up in video memory.</remarks>
public sealed unsafe class GpuResources : IDisposable
{
    public const int EvictAfterFrames = 600;

    /// <summary>Floats per vertex: position 3, normal 3, colour 4, texture coordinate 2.</summary>
    private const int Stride = 12;
    private const int GlFloat = 0x1406;

    public sealed class GpuMesh
    {
        public uint Vao;
        public uint Vbo;
        public int VertexCount;
        public int Version;
        public long LastUsed;
        public bool Dynamic;
    }

    public sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private float[] scratch = [];
    private long frame;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>Call once per drawn frame; releases copies unused for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (m, g) in meshes.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            Release(g);
            meshes.Remove(m);
        }
        foreach (var (t, g) in textures.Where(kv => frame - kv.Value.LastUsed > EvictAfterFrames).ToList())
        {
            Raylib.UnloadTexture(g.Texture);
            textures.Remove(t);
        }
    }

    /// <summary>The mesh's vertex array, (re)uploaded if it changed; null for an empty mesh.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version)
        {
            g.LastUsed = frame;
            return g.VertexCount > 0 ? g : null;
        }
        var count = Flatten(mesh);
        if (g is not null && g.VertexCount == count && count > 0)
        {
            // Same size: overwrite in place (skinned meshes change every frame).
            fixed (float* p = scratch) Rlgl.UpdateVertexBuffer(g.Vbo, p, count * Stride * sizeof(float), 0);
            g.Dynamic = true;
        }
        else
        {
            var dynamic = g is not null;
            if (g is not null) Release(g);
            g = new GpuMesh { VertexCount = count, Dynamic = dynamic };
            if (count > 0) Upload(g, count);
            meshes[mesh] = g;
        }
        MeshUploads++;
        g.Version = mesh.Version;
        g.LastUsed = frame;
        return g.VertexCount > 0 ? g : null;
    }

    /// <summary>The texture on the GPU, (re)uploaded if it changed.</summary>
    public Texture2D Get(ETexture texture)
    {
        if (textures.TryGetValue(texture, out var g))
        {
            g.LastUsed = frame;
            if (g.Version == texture.Version) return g.Texture;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(g.Texture, p);
            g.Version = texture.Version;
            TextureUploads++;
            return g.Texture;
        }
        uint id;
        fixed (byte* p = texture.Pixels) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[texture] = new GpuTexture { Texture = tex, Version = texture.Version, LastUsed = frame };
        TextureUploads++;
        return tex;
    }

    // Unindexed triangles, so meshes of any size draw with plain glDrawArrays.
    private int Flatten(Mesh mesh)
    {
        var idx = mesh.Indices;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var uv = mesh.UVs;
        var count = idx.Length - idx.Length % 3;
        if (scratch.Length < count * Stride) scratch = new float[count * Stride];
        var o = 0;
        for (var i = 0; i < count; i++)
        {
            var k = idx[i];
            if ((uint)k >= (uint)v.Length) k = 0;
            var p = v.Length > 0 ? v[k] : Vector3.Zero;
            var nn = k < n.Length ? n[k] : Vector3.UnitY;
            var col = c is not null && k < c.Length ? c[k] : Engine.Color.White;
            var t = uv is not null && k < uv.Length ? uv[k] : Vector2.Zero;
            scratch[o++] = p.X; scratch[o++] = p.Y; scratch[o++] = p.Z;
            scratch[o++] = nn.X; scratch[o++] = nn.Y; scratch[o++] = nn.Z;
            scratch[o++] = col.R; scratch[o++] = col.G; scratch[o++] = col.B; scratch[o++] = col.A;
            scratch[o++] = t.X; scratch[o++] = t.Y;
        }
        return v.Length == 0 ? 0 : count;
    }

    private void Upload(GpuMesh g, int count)
    {
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (float* p = scratch) g.Vbo = Rlgl.LoadVertexBuffer(p, count * Stride * sizeof(float), g.Dynamic);
        const int bytes = Stride * sizeof(float);
        Rlgl.SetVertexAttribute(LitShader.AttribPosition, 3, GlFloat, false, bytes, 0);
        Rlgl.EnableVertexAttribute(LitShader.AttribPosition);
        Rlgl.SetVertexAttribute(LitShader.AttribNormal, 3, GlFloat, false, bytes, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(LitShader.AttribNormal);
        Rlgl.SetVertexAttribute(LitShader.AttribColor, 4, GlFloat, false, bytes, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(LitShader.AttribColor);
        Rlgl.SetVertexAttribute(LitShader.AttribTexCoord, 2, GlFloat, false, bytes, 10 * sizeof(float));
        Rlgl.EnableVertexAttribute(LitShader.AttribTexCoord);
        Rlgl.DisableVertexArray();
    }

    private static void Release(GpuMesh g)
    {
        if (g.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(g.Vbo);
        Rlgl.UnloadVertexArray(g.Vao);
        g.Vao = g.Vbo = 0;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Release(g);
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
