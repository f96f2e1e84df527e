using System.Numerics;
using Gulpmoor.Engine;
using EColor = Gulpmoor.Engine.Color;

namespace Gulpmoor.Desktop;

/// <summary>Draws the world through its main camera: lit meshes, sprites and particle effects.</summary>
/// <remarks>The camera's own view-projection is loaded as it is, so what is drawn lines up with the engine's hit tests.
/// Opaque meshes go first, near first and grouped by texture (see <see cref="OrderOpaque"/>); then transparent meshes and
/// sprites by sorting layer, order and distance, far first; particles last, depth-tested but not writing depth. Every call
/// to the driver goes through an <see cref="ISceneBackend"/>.</remarks>
public sealed class SceneRenderer(ISceneBackend backend)
{
    private readonly List<(Renderer Renderer, float Distance)> blended = [];
    private readonly List<OpaqueDraw> opaque = [];
    private readonly List<uint> groups = [];
    private readonly List<ParticleEffect> effects = [];

    /// <summary>Meshes, sprites and particles drawn in the last frame.</summary>
    public (int Meshes, int Sprites, int Particles) LastCounts { get; private set; }

    /// <summary>Colour the frame is cleared to (the main camera's, or a dark blue without a camera).</summary>
    public static EColor ClearColor(World world) => Camera.Main(world)?.ClearColor ?? new EColor(0.08f, 0.1f, 0.16f);

    /// <summary>Draws the 3D part of the frame into the current target; the caller has cleared it.</summary>
    public void Draw(World world)
    {
        var camera = Camera.Main(world);
        LastCounts = default;
        if (camera is null) return;

        var view = camera.ViewMatrix;
        var viewProj = camera.ViewProjection;
        var eye = camera.Transform.Position;
        int meshes = 0, sprites = 0, particles = 0;

        backend.BeginScene();
        blended.Clear();
        opaque.Clear();
        var renderers = world.Visibility.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || !r.IsVisible) continue;
            // A sprite faded out to nothing (a shadow off the water) would only cost its draw.
            if (r is SpriteRenderer { Color.A: <= 0 }) continue;
            var transparent = r is SpriteRenderer || r.Material is { Transparent: true };
            var distance = Vector3.DistanceSquared(r.WorldBounds.Center, eye);
            if (transparent) blended.Add((r, distance));
            // Textures are looked up (and uploaded if new) before the pass, so the pass only binds.
            else if (r is MeshRenderer mr) opaque.Add(new OpaqueDraw(mr, distance, backend.Texture(mr.Material?.MainTexture)));
        }
        OrderOpaque(opaque, groups);
        backend.BeginMeshes();
        foreach (var d in opaque)
            if (DrawMesh(d.Renderer, viewProj, d.Texture)) meshes++;

        blended.Sort(static (a, b) =>
        {
            var c = a.Renderer.SortingLayer.CompareTo(b.Renderer.SortingLayer);
            if (c != 0) return c;
            c = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            return c != 0 ? c : b.Distance.CompareTo(a.Distance);
        });
        backend.StopDepthWrites();
        foreach (var (r, _) in blended)
        {
            if (r is MeshRenderer mr)
            {
                backend.BeginMeshes();
                if (DrawMesh(mr, viewProj, backend.Texture(mr.Material?.MainTexture))) meshes++;
                backend.EndMeshes();
            }
            else if (r is SpriteRenderer sr)
            {
                backend.EndMeshes();
                backend.LoadCamera(view, camera.ProjectionMatrix);
                if (DrawSprite(sr, camera)) sprites++;
            }
        }
        backend.EndMeshes();

        backend.LoadCamera(view, camera.ProjectionMatrix);
        backend.TwoSided(true);
        effects.Clear();
        world.FindObjectsOfType(effects);
        var right = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, camera.Transform.Rotation);
        foreach (var e in effects)
            if (e.IsVisible) particles += DrawParticles(e, right, up);
        backend.Flush();
        backend.TwoSided(false);

        backend.EndScene();
        LastCounts = (meshes, sprites, particles);
    }

    /// <summary>An opaque mesh to draw: its distance from the eye (squared) and the texture it is drawn with.</summary>
    public readonly record struct OpaqueDraw(MeshRenderer Renderer, float Distance, uint Texture);

    /// <summary>Near first: on a software rasteriser, what lies behind then fails the depth test before it is shaded. Draws
    /// sharing a texture are kept together, in the order of their nearest one, so each texture (and the program, as draws
    /// without a texture share one) is bound once; within a group they stay near first.</summary>
    public static void OrderOpaque(List<OpaqueDraw> draws, List<uint> groups)
    {
        draws.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        groups.Clear();
        foreach (var d in draws)
            if (!groups.Contains(d.Texture)) groups.Add(d.Texture);
        if (groups.Count < 2) return;
        // Stable by construction: one sweep per group, each keeping the near-first order.
        var start = 0;
        foreach (var texture in groups)
            for (var i = start; i < draws.Count; i++)
            {
                if (draws[i].Texture != texture) continue;
                var d = draws[i];
                draws.RemoveAt(i);
                draws.Insert(start++, d);
            }
    }

    private bool DrawMesh(MeshRenderer r, Matrix4x4 viewProj, uint texture)
    {
        // A skinned mesh goes up once as it is; its bones pose it in the vertex shader.
        var bones = ReadOnlySpan<Matrix4x4>.Empty;
        Engine.Mesh? mesh;
        if (r is SkinnedMeshRenderer { IsSkinned: true } skin && skin.Bones.Length <= LitShader.MaxBones)
        {
            skin.UpdateSkin();
            mesh = skin.Mesh;
            bones = skin.SkinMatrices;
        }
        else mesh = r.RenderMesh;
        if (mesh is null) return false;
        var material = r.Material;
        var color = material?.Color ?? EColor.White;
        return backend.DrawMesh(mesh, r.LocalToWorld, viewProj, color.ToVector4(), texture, lit: material is not { Unlit: true }, bones, material?.Waves);
    }

    private bool DrawSprite(SpriteRenderer r, Camera camera)
    {
        if (r.Sprite is not { } sprite) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(camera, c);
        var uv0 = sprite.UvMin;
        var uv1 = sprite.UvMax;
        if (r.FlipX) (uv0.X, uv1.X) = (uv1.X, uv0.X);
        if (r.FlipY) (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        // Corners run lower-left, lower-right, upper-right, upper-left; texture v runs down.
        Span<Vector2> uv = [new(uv0.X, uv1.Y), new(uv1.X, uv1.Y), new(uv1.X, uv0.Y), new(uv0.X, uv0.Y)];
        var texture = backend.Texture(sprite.Texture);
        backend.TwoSided(true);
        backend.DrawQuad(c, uv, (r.Color * (r.Material?.Color ?? EColor.White)).ToBytes(), texture);
        backend.Flush();
        backend.TwoSided(false);
        return true;
    }

    private int DrawParticles(ParticleEffect e, Vector3 right, Vector3 up)
    {
        var tex = backend.ParticleTexture(e.Look);
        var list = e.Particles;
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> uv = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        foreach (ref readonly var p in list)
        {
            var half = p.Size / 2;
            if (half <= 0 || p.Color.A <= 0) continue;
            var rad = p.Rotation * (MathF.PI / 180f);
            var (s, co) = MathF.SinCos(rad);
            var ax = (right * co + up * s) * half;
            var ay = (up * co - right * s) * half;
            c[0] = p.WorldPosition - ax - ay;
            c[1] = p.WorldPosition + ax - ay;
            c[2] = p.WorldPosition + ax + ay;
            c[3] = p.WorldPosition - ax + ay;
            backend.DrawQuad(c, uv, p.Color.ToBytes(), tex);
        }
        return list.Length;
    }
}
