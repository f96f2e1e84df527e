using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Combines meshes into one, each part placed by a transform and optionally tinted and tied to a bone.</summary>
/// <example><code>
/// var body = new MeshBuilder()
///     .Add(Primitives.Sphere(1), Matrix4x4.CreateScale(1, 0.8f, 1.6f), Color.Gray)
///     .Add(Primitives.Cone(0.4f, 0.8f), Matrix4x4.CreateTranslation(0, 0.9f, 0), Color.Gray)
///     .Build("shark");
/// </code></example>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Color> colors = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> bones = [];
    private readonly List<int> indices = [];
    private bool anyColor, anyUv, anyBone;

    public int VertexCount => vertices.Count;

    public MeshBuilder Add(Mesh part) => Add(part, Matrix4x4.Identity);

    public MeshBuilder Add(Mesh part, Vector3 position, Quaternion rotation, Vector3 scale, Color? color = null, int bone = -1) =>
        Add(part, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color, bone);

    /// <summary>Appends <paramref name="part"/> moved by <paramref name="transform"/>; <paramref name="color"/> tints its vertices,
    /// <paramref name="bone"/> is stored as every vertex's bone index (-1 for none).</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color? color = null, int bone = -1)
    {
        ArgumentNullException.ThrowIfNull(part);
        var baseIndex = vertices.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inv) ? Matrix4x4.Transpose(inv) : transform;
        var pv = part.Vertices;
        var pn = part.Normals;
        for (var i = 0; i < pv.Length; i++)
        {
            vertices.Add(Vector3.Transform(pv[i], transform));
            var n = i < pn.Length ? Vector3.TransformNormal(pn[i], normalMatrix) : Vector3.UnitY;
            normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            var own = part.Colors is { } pc && i < pc.Length ? pc[i] : Color.White;
            colors.Add(color is { } tint ? own * tint : own);
            uvs.Add(part.UVs is { } pu && i < pu.Length ? pu[i] : Vector2.Zero);
            bones.Add(bone >= 0 ? bone : part.BoneIndices is { } pb && i < pb.Length ? pb[i] : -1);
        }
        anyColor |= color is not null || part.Colors is not null;
        anyUv |= part.UVs is not null;
        anyBone |= bone >= 0 || part.BoneIndices is not null;

        // A mirroring transform turns faces inside out; swap two corners to keep them facing outwards.
        var mirrored = transform.GetDeterminant() < 0;
        var pi = part.Indices;
        for (var i = 0; i + 2 < pi.Length; i += 3)
        {
            indices.Add(baseIndex + pi[i]);
            indices.Add(baseIndex + (mirrored ? pi[i + 2] : pi[i + 1]));
            indices.Add(baseIndex + (mirrored ? pi[i + 1] : pi[i + 2]));
        }
        return this;
    }

    /// <summary>The combined mesh; colours, UVs and bone indices are present only if some part had them.</summary>
    public Mesh Build(string name = "")
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Normals = [.. normals],
            Colors = anyColor ? [.. colors] : null,
            UVs = anyUv ? [.. uvs] : null,
            BoneIndices = anyBone ? [.. bones] : null,
            Indices = [.. indices],
        };
        return mesh;
    }
}
