using System.Numerics;
using Raylib_cs;
using ETexture = Gulpmoor.Engine.Texture;
using Mesh = Gulpmoor.Engine.Mesh;

namespace Gulpmoor.Desktop;

/// <summary>GPU copies of the engine's meshes and textures, uploaded once and again only when their version changes.</summary>
/// <remarks>Meshes go up indexed (16-bit indices, as rlgl draws them), with each vertex's bone number as an attribute so
/// skinning happens in the vertex shader; a mesh with more vertices than 16-bit indices reach goes up as plain triangles.
/// Copies not drawn for <see cref="EvictAfterFrames"/> frames are released, so captures and meshes that the game threw
/// away do not pile up in video memory. Mipmapped pictures get their halved copies on every upload and are filtered
/// between them (trilinear).</remarks>
public sealed unsafe class GpuResources : IDisposable
{
    public const int EvictAfterFrames = 600;

    /// <summary>Floats per vertex: position 3, normal 3, colour 4, texture coordinate 2, bone 1.</summary>
    private const int Stride = 13;
    private const int GlFloat = 0x1406;

    public sealed class GpuMesh
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        /// <summary>Indices to draw, or vertices when <see cref="Ebo"/> is 0.</summary>
        public int Count;
        public int VertexCount;
        public int Version;
        public long LastUsed;
        public bool Dynamic;

        public bool Indexed => Ebo != 0;
    }

    public sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> staleMeshes = [];
    private readonly List<ETexture> staleTextures = [];
    private float[] scratch = [];
    private ushort[] indexScratch = [];
    private long frame;

    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }

    /// <summary>Call once per drawn frame; releases copies unused for a while.</summary>
    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsed > EvictAfterFrames) staleMeshes.Add(m);
        foreach (var m in staleMeshes)
        {
            Release(meshes[m]);
            meshes.Remove(m);
        }
        staleMeshes.Clear();
        foreach (var (t, g) in textures)
            if (frame - g.LastUsed > EvictAfterFrames) staleTextures.Add(t);
        foreach (var t in staleTextures)
        {
            Raylib.UnloadTexture(textures[t].Texture);
            textures.Remove(t);
        }
        staleTextures.Clear();
    }

    /// <summary>The mesh's vertex array, (re)uploaded if it changed; null for an empty mesh.</summary>
    public GpuMesh? Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g) && g.Version == mesh.Version)
        {
            g.LastUsed = frame;
            return g.Count > 0 ? g : null;
        }
        var indexed = mesh.VertexCount <= ushort.MaxValue + 1;
        var vertices = indexed ? FillVertices(mesh) : Flatten(mesh);
        var count = indexed ? FillIndices(mesh) : vertices;
        if (vertices == 0) count = 0;
        if (g is not null && g.Count == count && g.VertexCount == vertices && g.Indexed == indexed && count > 0)
        {
            // Same size: overwrite in place.
            fixed (float* p = scratch) Rlgl.UpdateVertexBuffer(g.Vbo, p, vertices * Stride * sizeof(float), 0);
            if (indexed) fixed (ushort* p = indexScratch) Rlgl.UpdateVertexBufferElements(g.Ebo, p, count * sizeof(ushort), 0);
            g.Dynamic = true;
        }
        else
        {
            var dynamic = g is not null;
            if (g is not null) Release(g);
            g = new GpuMesh { Count = count, VertexCount = vertices, Dynamic = dynamic };
            if (count > 0) Upload(g, indexed);
            meshes[mesh] = g;
        }
        MeshUploads++;
        g.Version = mesh.Version;
        g.LastUsed = frame;
        return g.Count > 0 ? g : null;
    }

    /// <summary>The texture on the GPU, (re)uploaded if it changed.</summary>
    public Texture2D Get(ETexture texture)
    {
        if (textures.TryGetValue(texture, out var g))
        {
            g.LastUsed = frame;
            if (g.Version == texture.Version) return g.Texture;
            fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(g.Texture, p);
            if (texture.Mipmapped)
            {
                var t = g.Texture;
                Raylib.GenTextureMipmaps(&t);
                g.Texture = t;
            }
            g.Version = texture.Version;
            TextureUploads++;
            return g.Texture;
        }
        uint id;
        fixed (byte* p = texture.Pixels) id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (texture.Mipmapped)
        {
            Raylib.GenTextureMipmaps(&tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, texture.Repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
        textures[texture] = new GpuTexture { Texture = tex, Version = texture.Version, LastUsed = frame };
        TextureUploads++;
        return tex;
    }

    private int FillVertices(Mesh mesh)
    {
        var count = mesh.VertexCount;
        if (scratch.Length < count * Stride) scratch = new float[count * Stride];
        var o = 0;
        for (var k = 0; k < count; k++) o = Write(mesh, k, o);
        return count;
    }

    // Indices out of range draw the first vertex, as a damaged mesh should not take the frame down.
    private int FillIndices(Mesh mesh)
    {
        var idx = mesh.Indices;
        var count = idx.Length - idx.Length % 3;
        if (indexScratch.Length < count) indexScratch = new ushort[count];
        var n = mesh.VertexCount;
        for (var i = 0; i < count; i++) indexScratch[i] = (uint)idx[i] < (uint)n ? (ushort)idx[i] : (ushort)0;
        return count;
    }

    // Unindexed triangles, for meshes larger than 16-bit indices reach.
    private int Flatten(Mesh mesh)
    {
        var idx = mesh.Indices;
        var count = idx.Length - idx.Length % 3;
        if (scratch.Length < count * Stride) scratch = new float[count * Stride];
        var o = 0;
        for (var i = 0; i < count; i++)
        {
            var k = idx[i];
            if ((uint)k >= (uint)mesh.VertexCount) k = 0;
            o = Write(mesh, k, o);
        }
        return mesh.VertexCount == 0 ? 0 : count;
    }

    private int Write(Mesh mesh, int k, int o)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var uv = mesh.UVs;
        var bones = mesh.BoneIndices;
        var p = k < v.Length ? v[k] : Vector3.Zero;
        var nn = k < n.Length ? n[k] : Vector3.UnitY;
        var col = c is not null && k < c.Length ? c[k] : Engine.Color.White;
        var t = uv is not null && k < uv.Length ? uv[k] : Vector2.Zero;
        var bone = bones is not null && k < bones.Length ? bones[k] : -1;
        scratch[o++] = p.X; scratch[o++] = p.Y; scratch[o++] = p.Z;
        scratch[o++] = nn.X; scratch[o++] = nn.Y; scratch[o++] = nn.Z;
        scratch[o++] = col.R; scratch[o++] = col.G; scratch[o++] = col.B; scratch[o++] = col.A;
        scratch[o++] = t.X; scratch[o++] = t.Y;
        scratch[o++] = bone;
        return o;
    }

    private void Upload(GpuMesh g, bool indexed)
    {
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (float* p = scratch) g.Vbo = Rlgl.LoadVertexBuffer(p, g.VertexCount * Stride * sizeof(float), g.Dynamic);
        const int bytes = Stride * sizeof(float);
        Rlgl.SetVertexAttribute(LitShader.AttribPosition, 3, GlFloat, false, bytes, 0);
        Rlgl.EnableVertexAttribute(LitShader.AttribPosition);
        Rlgl.SetVertexAttribute(LitShader.AttribNormal, 3, GlFloat, false, bytes, 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(LitShader.AttribNormal);
        Rlgl.SetVertexAttribute(LitShader.AttribColor, 4, GlFloat, false, bytes, 6 * sizeof(float));
        Rlgl.EnableVertexAttribute(LitShader.AttribColor);
        Rlgl.SetVertexAttribute(LitShader.AttribTexCoord, 2, GlFloat, false, bytes, 10 * sizeof(float));
        Rlgl.EnableVertexAttribute(LitShader.AttribTexCoord);
        Rlgl.SetVertexAttribute(LitShader.AttribBone, 1, GlFloat, false, bytes, 12 * sizeof(float));
        Rlgl.EnableVertexAttribute(LitShader.AttribBone);
        // The element buffer is part of the vertex array's state.
        if (indexed) fixed (ushort* p = indexScratch) g.Ebo = Rlgl.LoadVertexBufferElement(p, g.Count * sizeof(ushort), g.Dynamic);
        Rlgl.DisableVertexArray();
    }

    private static void Release(GpuMesh g)
    {
        if (g.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(g.Vbo);
        if (g.Ebo != 0) Rlgl.UnloadVertexBuffer(g.Ebo);
        Rlgl.UnloadVertexArray(g.Vao);
        g.Vao = g.Vbo = g.Ebo = 0;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Release(g);
        foreach (var g in textures.Values) Raylib.UnloadTexture(g.Texture);
        meshes.Clear();
        textures.Clear();
    }
}
