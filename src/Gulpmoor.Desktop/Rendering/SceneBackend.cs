using System.Numerics;
using Gulpmoor.Engine;
using Raylib_cs;
using ETexture = Gulpmoor.Engine.Texture;
using Mesh = Gulpmoor.Engine.Mesh;

namespace Gulpmoor.Desktop;

/// <summary>The few driver calls the scene renderer makes: the window's go to rlgl (<see cref="RlglSceneBackend"/>); a
/// counting one (<see cref="CountingSceneBackend"/>) stands in where there is no driver, to measure the submission itself.</summary>
/// <remarks>Matrices are System.Numerics ones (row vectors). A pass is opened and closed by its Begin and End calls.</remarks>
public interface ISceneBackend
{
    /// <summary>The texture's handle, uploaded first if it is new or changed; null gives the plain white one.</summary>
    uint Texture(ETexture? texture);

    /// <summary>The handle of the small picture a particle look is drawn with.</summary>
    uint ParticleTexture(ParticleLook look);

    /// <summary>Depth test and depth writes on, the driver's own matrices kept to be put back at <see cref="EndScene"/>.</summary>
    void BeginScene();

    void BeginMeshes();

    /// <summary>Draws a lit mesh (uploaded first if new or changed); false when there is nothing to draw.</summary>
    bool DrawMesh(Mesh mesh, Matrix4x4 model, Matrix4x4 viewProjection, Vector4 color, uint texture, bool lit,
        ReadOnlySpan<Matrix4x4> bones, WaveMotion? waves);

    void EndMeshes();

    /// <summary>From here on what is drawn is depth-tested but writes no depth.</summary>
    void StopDepthWrites();

    /// <summary>Camera for quads: sprites and particles.</summary>
    void LoadCamera(Matrix4x4 view, Matrix4x4 projection);

    /// <summary>One textured quad, corners lower-left, lower-right, upper-right, upper-left, each with its texture coordinate.</summary>
    void DrawQuad(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, (byte R, byte G, byte B, byte A) color, uint texture);

    /// <summary>Quads are seen from both sides while true.</summary>
    void TwoSided(bool on);

    /// <summary>Draws what quads are still batched.</summary>
    void Flush();

    /// <summary>Depth back to how the scene found it, the driver's matrices put back.</summary>
    void EndScene();
}

/// <summary>The scene's calls into rlgl, with its own mesh shader and the GPU copies of meshes and textures.</summary>
public sealed class RlglSceneBackend(GpuResources gpu, LitShader shader, ParticleLooks looks) : ISceneBackend
{
    private Matrix4x4 savedProjection, savedModelView;

    public uint Texture(ETexture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : gpu.Get(texture).Id;

    public uint ParticleTexture(ParticleLook look) => looks.Get(look).Id;

    public void BeginScene()
    {
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void BeginMeshes() => shader.Begin();

    public bool DrawMesh(Mesh mesh, Matrix4x4 model, Matrix4x4 viewProjection, Vector4 color, uint texture, bool lit,
        ReadOnlySpan<Matrix4x4> bones, WaveMotion? waves)
    {
        if (gpu.Get(mesh) is not { } g) return false;
        // A mirrored object turns its triangles around.
        var mirrored = model.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(0);
        shader.Draw(g, model, viewProjection, color, texture, lit, bones, waves);
        if (mirrored) Rlgl.SetCullFace(1);
        return true;
    }

    public void EndMeshes() => shader.End();

    public void StopDepthWrites() => Rlgl.DisableDepthMask();

    // rlgl's own pipeline (sprites, particles) multiplies column-vector matrices; ours are row-vector.
    public void LoadCamera(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    public void DrawQuad(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, (byte R, byte G, byte B, byte A) color, uint texture)
    {
        // Flushes the batch when it is full, between quads.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex3f(corners[i].X, corners[i].Y, corners[i].Z);
        }
        Rlgl.End();
    }

    public void TwoSided(bool on)
    {
        if (on) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    public void Flush()
    {
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    public void EndScene()
    {
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }
}

/// <summary>Takes the scene's calls without a driver and counts them: draws, triangles, quads, texture and program
/// changes, and the bytes of uniforms and vertices a driver would be sent.</summary>
public sealed class CountingSceneBackend : ISceneBackend
{
    private readonly Dictionary<ETexture, uint> textures = new(ReferenceEqualityComparer.Instance);
    private uint lastTexture = uint.MaxValue;
    private bool? lastTextured;

    public const uint PlainTexture = 1;

    public int MeshDraws { get; private set; }
    public long Triangles { get; private set; }
    public int Quads { get; private set; }
    public int TextureChanges { get; private set; }
    public int ProgramChanges { get; private set; }

    /// <summary>Program changes in the first mesh pass of the last scene (its opaque meshes).</summary>
    public int OpaqueProgramChanges { get; private set; }

    private int passes;
    public long Bytes { get; private set; }

    public void Reset()
    {
        MeshDraws = Quads = TextureChanges = ProgramChanges = OpaqueProgramChanges = 0;
        Triangles = Bytes = 0;
    }

    public uint Texture(ETexture? texture)
    {
        if (texture is null) return PlainTexture;
        if (!textures.TryGetValue(texture, out var id)) textures[texture] = id = (uint)textures.Count + 2;
        return id;
    }

    public uint ParticleTexture(ParticleLook look) => 1000 + (uint)look;

    public void BeginScene()
    {
        passes = 0;
        OpaqueProgramChanges = 0;
    }

    public void BeginMeshes()
    {
        passes++;
        lastTexture = uint.MaxValue;
        lastTextured = null;
    }

    public bool DrawMesh(Mesh mesh, Matrix4x4 model, Matrix4x4 viewProjection, Vector4 color, uint texture, bool lit,
        ReadOnlySpan<Matrix4x4> bones, WaveMotion? waves)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Length < 3) return false;
        var textured = texture != PlainTexture;
        if (lastTextured != textured)
        {
            ProgramChanges++;
            if (passes == 1) OpaqueProgramChanges++;
        }
        lastTextured = textured;
        Bind(texture);
        MeshDraws++;
        Triangles += mesh.Indices.Length / 3;
        // Two matrices, colour, and the bones' rows.
        Bytes += 2 * 64 + 16 + bones.Length * 64;
        return true;
    }

    public void EndMeshes() { }

    public void StopDepthWrites() { }

    public void LoadCamera(Matrix4x4 view, Matrix4x4 projection) => Bytes += 128;

    public void DrawQuad(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs, (byte R, byte G, byte B, byte A) color, uint texture)
    {
        Bind(texture);
        Quads++;
        // Position, texture coordinate and colour per corner.
        Bytes += 4 * (12 + 8 + 4);
    }

    public void TwoSided(bool on) { }

    public void Flush() => lastTexture = uint.MaxValue;

    public void EndScene() { }

    private void Bind(uint texture)
    {
        if (texture == lastTexture) return;
        lastTexture = texture;
        TextureChanges++;
    }
}
