using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Something drawn for an object. Its visibility to the cameras is kept by <see cref="VisibilitySystem"/>.</summary>
public abstract class Renderer : Component
{
    private Material[] materials = [];

    /// <summary>A disabled renderer is not drawn and counts as invisible.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The first material; setting it replaces the first entry of <see cref="Materials"/>, setting null removes them all.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null) { materials = []; return; }
            if (materials.Length == 0) { materials = [value]; return; }
            // The same material again (a shark keeping its costume each swim) needs no new array.
            if (ReferenceEquals(materials[0], value)) return;
            var copy = (Material[])materials.Clone();
            copy[0] = value;
            materials = copy;
        }
    }

    /// <summary>All materials; a mesh is drawn with the first one.</summary>
    public Material[] Materials { get => materials; set => materials = value ?? []; }

    /// <summary>Drawing order of transparent and sprite renderers: by layer, then by order, lower first.</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>True while some enabled camera sees the renderer's bounds (updated each frame after physics).</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Enabled and its object active and alive.</summary>
    public bool IsActiveAndEnabled => Enabled && Object is { IsDestroyed: false, ActiveInHierarchy: true };

    /// <summary>Axis-aligned box around what is drawn, in world space; empty when there is nothing to draw.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Object-to-world matrix to draw the renderer's geometry with.</summary>
    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    protected internal override void OnAttached() => World.Visibility.Register(this);
}

/// <summary>Draws a <see cref="Mesh"/> with the object's transform.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>The mesh to draw this frame (for skinned renderers, the deformed copy).</summary>
    public virtual Mesh? RenderMesh => Mesh;

    public override Bounds WorldBounds => RenderMesh is { } m ? m.LocalBounds.Transform(LocalToWorld) : Bounds.Empty;
}

/// <summary>A mesh renderer whose vertices follow bone transforms (rigid skinning: each vertex follows one bone).</summary>
/// <remarks>
/// <see cref="Mesh.BoneIndices"/> names a bone per vertex (-1 follows the renderer). The bind pose is taken by
/// <see cref="Bind"/>, or on the first update if never taken; after that, moving a bone (for instance by animation) moves
/// its vertices. Each frame only the bones' <see cref="SkinMatrices"/> are brought up to date, which a host applies while
/// drawing; the deformed copy <see cref="RenderMesh"/> is made only when asked for. Bounds come from one box per bone,
/// taken once per mesh, carried by that bone's matrix. Without bones or bone indices it draws <see cref="MeshRenderer.Mesh"/>
/// as it is.
/// </remarks>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    private Mesh? skinned;
    private Mesh? skinnedFrom;
    private int skinnedFromVersion = -1;
    private int skinnedPose = -1;
    private Matrix4x4[] bindPoses = [];
    private Matrix4x4[] skinMatrices = [];
    private Matrix4x4[] lastBoneMatrices = [];
    private Matrix4x4 lastRendererMatrix;
    private bool forcePose;
    // Per bone (entry 0: vertices that follow the renderer), the box of its vertices in the mesh's rest space.
    private Bounds[] boneBoxes = [];
    private Mesh? boxesFrom;
    private int boxesFromVersion = -1;
    // Skinned copies of meshes this renderer showed before: a model that swaps between a few meshes (a blowfish
    // calm and puffed) reuses them instead of making new ones at every swap.
    private readonly List<(Mesh From, int Version, Mesh Skinned)> spares = [];
    private const int MaxSpares = 4;

    /// <summary>Transforms that deform the mesh, numbered as in <see cref="Mesh.BoneIndices"/>.</summary>
    public Transform[] Bones { get; set; } = [];

    /// <summary>Per bone: mesh space to the bone's space, at bind time.</summary>
    public IReadOnlyList<Matrix4x4> BindPoses => bindPoses;

    /// <summary>Per bone: the mesh's rest space to its posed space (row vectors), as of the last <see cref="UpdateSkin"/>.</summary>
    public ReadOnlySpan<Matrix4x4> SkinMatrices => skinMatrices;

    /// <summary>Changes whenever <see cref="SkinMatrices"/> change.</summary>
    public int PoseVersion { get; private set; }

    /// <summary>True when the mesh has bone indices and the renderer has bones: what is drawn is <see cref="MeshRenderer.Mesh"/> posed by <see cref="SkinMatrices"/>.</summary>
    public bool IsSkinned => Mesh is { BoneIndices: not null } && Bones.Length > 0;

    /// <summary>The posed mesh, deformed on the CPU when asked for (drawing applies <see cref="SkinMatrices"/> itself).</summary>
    public override Mesh? RenderMesh => IsSkinned ? SkinnedCopy() : Mesh;

    public override Bounds WorldBounds
    {
        get
        {
            if (!IsSkinned) return base.WorldBounds;
            UpdateSkin();
            var src = Mesh!;
            if (boxesFrom != src || boxesFromVersion != src.Version || boneBoxes.Length != Bones.Length + 1) TakeBoneBoxes(src);
            var toWorld = LocalToWorld;
            var b = boneBoxes[0].IsEmpty ? Bounds.Empty : boneBoxes[0].Transform(toWorld);
            for (var i = 0; i < skinMatrices.Length; i++)
                if (!boneBoxes[i + 1].IsEmpty) b = b.Encapsulate(boneBoxes[i + 1].Transform(skinMatrices[i] * toWorld));
            return b;
        }
    }

    /// <summary>Takes the current pose of the bones as the rest pose of the mesh.</summary>
    public void Bind()
    {
        var toWorld = LocalToWorld;
        if (bindPoses.Length != Bones.Length) bindPoses = new Matrix4x4[Bones.Length];
        for (var i = 0; i < Bones.Length; i++) bindPoses[i] = toWorld * Bones[i].WorldToLocal;
        forcePose = true;
    }

    /// <summary>Brings <see cref="SkinMatrices"/> up to date with the bones; called by the world each frame before visibility.</summary>
    public void UpdateSkin()
    {
        if (!IsSkinned) return;
        if (bindPoses.Length != Bones.Length) Bind();
        var toWorld = LocalToWorld;
        if (lastBoneMatrices.Length != Bones.Length)
        {
            lastBoneMatrices = new Matrix4x4[Bones.Length];
            skinMatrices = new Matrix4x4[Bones.Length];
        }
        else if (!forcePose && toWorld == lastRendererMatrix && BonesUnchanged()) return;
        forcePose = false;
        lastRendererMatrix = toWorld;
        var toLocal = Matrix4x4.Invert(toWorld, out var inv) ? inv : Matrix4x4.Identity;
        for (var i = 0; i < Bones.Length; i++)
        {
            lastBoneMatrices[i] = Bones[i].LocalToWorld;
            skinMatrices[i] = bindPoses[i] * lastBoneMatrices[i] * toLocal;
        }
        PoseVersion++;
    }

    private void TakeBoneBoxes(Mesh src)
    {
        if (boneBoxes.Length != Bones.Length + 1) boneBoxes = new Bounds[Bones.Length + 1];
        Array.Fill(boneBoxes, Bounds.Empty);
        var bones = src.BoneIndices!;
        var v = src.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            var b = i < bones.Length ? bones[i] : -1;
            var slot = (uint)b < (uint)Bones.Length ? b + 1 : 0;
            boneBoxes[slot] = boneBoxes[slot].Encapsulate(v[i]);
        }
        boxesFrom = src;
        boxesFromVersion = src.Version;
    }

    private Mesh SkinnedCopy()
    {
        UpdateSkin();
        var src = Mesh!;
        var rebuild = skinned is null || skinnedFrom != src || skinnedFromVersion != src.Version || skinned.VertexCount != src.VertexCount;
        if (rebuild)
        {
            if (skinned is not null && skinnedFrom is not null)
            {
                if (spares.Count == MaxSpares) spares.RemoveAt(0);
                spares.Add((skinnedFrom, skinnedFromVersion, skinned));
            }
            skinned = TakeSpare(src) ?? new Mesh(src.Name + " (skinned)")
            {
                Vertices = new Vector3[src.VertexCount],
                Normals = new Vector3[src.VertexCount],
                Colors = src.Colors,
                UVs = src.UVs,
                Indices = src.Indices,
            };
            skinnedFrom = src;
            skinnedFromVersion = src.Version;
            skinnedPose = -1;
        }
        if (skinnedPose == PoseVersion) return skinned!;
        skinnedPose = PoseVersion;

        var bones = src.BoneIndices!;
        var sv = src.Vertices;
        var sn = src.Normals;
        var dv = skinned!.Vertices;
        var dn = skinned.Normals;
        for (var v = 0; v < sv.Length; v++)
        {
            var b = v < bones.Length ? bones[v] : -1;
            if ((uint)b >= (uint)skinMatrices.Length)
            {
                dv[v] = sv[v];
                dn[v] = v < sn.Length ? sn[v] : Vector3.UnitY;
                continue;
            }
            var m = skinMatrices[b];
            dv[v] = Vector3.Transform(sv[v], m);
            var n = v < sn.Length ? Vector3.TransformNormal(sn[v], m) : Vector3.UnitY;
            dn[v] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        skinned.MarkChanged();
        return skinned;
    }

    private Mesh? TakeSpare(Mesh src)
    {
        for (var i = 0; i < spares.Count; i++)
        {
            var (from, version, mesh) = spares[i];
            if (from != src || version != src.Version || mesh.VertexCount != src.VertexCount) continue;
            spares.RemoveAt(i);
            return mesh;
        }
        return null;
    }

    private bool BonesUnchanged()
    {
        for (var i = 0; i < Bones.Length; i++)
            if (Bones[i].LocalToWorld != lastBoneMatrices[i]) return false;
        return true;
    }
}

/// <summary>Draws a <see cref="Sprite"/> as a quad in the object's x-y plane, seen from its -z side (or turned to the camera).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Billboard: the quad turns to face the camera that draws it.</summary>
    public bool FaceCamera { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in world units: the sprite's pixels over pixels-per-unit, times the object's lossy scale.</summary>
    public Vector2 WorldSize
    {
        get
        {
            if (Sprite is null) return Vector2.Zero;
            var s = Vector3.Abs(Transform.LossyScale);
            return Sprite.WorldSize * new Vector2(s.X, s.Y);
        }
    }

    /// <summary>The quad's corners (lower-left, lower-right, upper-right, upper-left) in the object's space at scale 1.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Need room for 4 corners.", nameof(corners));
        var size = Sprite?.WorldSize ?? Vector2.Zero;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f);
        var min = -pivot * size;
        var max = (Vector2.One - pivot) * size;
        corners[0] = new Vector3(min.X, min.Y, 0);
        corners[1] = new Vector3(max.X, min.Y, 0);
        corners[2] = new Vector3(max.X, max.Y, 0);
        corners[3] = new Vector3(min.X, max.Y, 0);
    }

    /// <summary>The quad's corners in world space as drawn for <paramref name="camera"/> (billboards turn to it).</summary>
    public void GetWorldCorners(Camera? camera, Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = DrawMatrix(camera);
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>Object-to-world matrix for drawing; a billboard keeps position and scale but takes the camera's rotation.</summary>
    public Matrix4x4 DrawMatrix(Camera? camera)
    {
        if (!FaceCamera || camera is null) return LocalToWorld;
        return Matrix4x4.CreateScale(Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) *
               Matrix4x4.CreateTranslation(Transform.Position);
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (Sprite is null) return Bounds.Empty;
            Span<Vector3> c = stackalloc Vector3[4];
            GetLocalCorners(c);
            if (!FaceCamera)
            {
                var b = Bounds.Empty;
                for (var i = 0; i < 4; i++) b = b.Encapsulate(c[i]);
                return b.Transform(LocalToWorld);
            }
            // A billboard may face any way: bound it by the sphere its corners sweep around the pivot.
            var s = Vector3.Abs(Transform.LossyScale);
            var r = 0f;
            for (var i = 0; i < 4; i++) r = MathF.Max(r, (c[i] * s).Length());
            var p = Transform.Position;
            return new Bounds(p - new Vector3(r), p + new Vector3(r));
        }
    }
}
