using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>A bone of a rigged model: its path below the model's object and its pivot in model space at rest.</summary>
public sealed record ModelBone(string Path, Vector3 Pivot)
{
    /// <summary>Last path element, the child object's name.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Path of the parent bone, or null for a root bone.</summary>
    public string? ParentPath => Path.Contains('/') ? Path[..Path.LastIndexOf('/')] : null;
}

/// <summary>A piece of a rigged model on its own: the vertices of one bone, relative to the bone's pivot.</summary>
public sealed record ModelPart(ModelBone Bone, Mesh Mesh);

/// <summary>
/// A model as one mesh whose vertices each follow a bone (<see cref="Mesh.BoneIndices"/> index <see cref="Bones"/>), ready
/// for a skinned renderer, and the same model split into <see cref="Parts"/> for plain renderers on child objects.
/// </summary>
public sealed class RiggedModel
{
    private readonly Lazy<ModelPart[]> parts;

    public RiggedModel(string name, Mesh mesh, IReadOnlyList<ModelBone> bones)
    {
        Name = name;
        Mesh = mesh;
        Bones = bones;
        parts = new Lazy<ModelPart[]>(Split);
    }

    public string Name { get; }

    /// <summary>All vertices in model space; bone index per vertex.</summary>
    public Mesh Mesh { get; }

    public IReadOnlyList<ModelBone> Bones { get; }

    /// <summary>One mesh per bone, in bone order, with vertices relative to the bone's pivot.</summary>
    public IReadOnlyList<ModelPart> Parts => parts.Value;

    /// <summary>Index of the bone whose last path element is <paramref name="name"/>.</summary>
    public int BoneIndex(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name || Bones[i].Path == name) return i;
        throw new KeyNotFoundException($"Model '{Name}' has no bone '{name}'.");
    }

    /// <summary>Pivot of a bone relative to its parent bone's pivot (the child object's local position at rest).</summary>
    public Vector3 LocalPivot(int bone)
    {
        var b = Bones[bone];
        var parent = b.ParentPath is { } p ? Bones.FirstOrDefault(x => x.Path == p) : null;
        return parent is null ? b.Pivot : b.Pivot - parent.Pivot;
    }

    private ModelPart[] Split()
    {
        var result = new ModelPart[Bones.Count];
        var boneOf = Mesh.BoneIndices ?? new int[Mesh.VertexCount];
        for (var b = 0; b < Bones.Count; b++)
        {
            var map = new Dictionary<int, int>();
            var kit = new List<int>();
            var idx = Mesh.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                if (Math.Max(boneOf[idx[i]], 0) != b) continue;
                for (var k = 0; k < 3; k++)
                {
                    if (!map.TryGetValue(idx[i + k], out var n)) map[idx[i + k]] = n = map.Count;
                    kit.Add(n);
                }
            }
            var order = map.OrderBy(kv => kv.Value).Select(kv => kv.Key).ToArray();
            var pivot = Bones[b].Pivot;
            var mesh = new Mesh($"{Name}_{Bones[b].Name}")
            {
                Vertices = [.. order.Select(i => Mesh.Vertices[i] - pivot)],
                Normals = [.. order.Select(i => Mesh.Normals[i])],
                Colors = Mesh.Colors is { } c ? [.. order.Select(i => c[i])] : null,
                UVs = Mesh.UVs is { } u ? [.. order.Select(i => u[i])] : null,
                Indices = [.. kit],
            };
            result[b] = new ModelPart(Bones[b], mesh);
        }
        return result;
    }
}

/// <summary>Builds meshes vertex by vertex with colours and UVs; triangles are turned to face away from a given inside point.</summary>
internal sealed class MeshKit
{
    private readonly List<Vector3> v = [];
    private readonly List<Vector2> uv = [];
    private readonly List<Color> col = [];
    private readonly List<int> idx = [];

    public int Count => v.Count;

    public int V(Vector3 p, Vector2 tex, Color c)
    {
        v.Add(p);
        uv.Add(tex);
        col.Add(c);
        return v.Count - 1;
    }

    /// <summary>A triangle whose front faces away from <paramref name="inside"/>.</summary>
    public void Tri(int a, int b, int c, Vector3 inside)
    {
        var face = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
        if (face.LengthSquared() < 1e-14f) return;
        var centre = (v[a] + v[b] + v[c]) / 3f;
        if (Vector3.Dot(face, centre - inside) < 0) (b, c) = (c, b);
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }

    public void Quad(int a, int b, int c, int d, Vector3 inside)
    {
        Tri(a, b, c, inside);
        Tri(a, c, d, inside);
    }

    /// <summary>A triangle facing along <paramref name="normal"/>.</summary>
    public void TriFacing(int a, int b, int c, Vector3 normal)
    {
        var centre = (v[a] + v[b] + v[c]) / 3f;
        Tri(a, b, c, centre - normal);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. v], UVs = [.. uv], Colors = [.. col], Indices = [.. idx] };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Matrix for scale, then rotations about z, x and y (degrees), then a move.</summary>
    public static Matrix4x4 At(float x, float y, float z, float rotX = 0, float rotY = 0, float rotZ = 0, Vector3? scale = null)
    {
        const float d = MathF.PI / 180f;
        return Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateRotationZ(rotZ * d) * Matrix4x4.CreateRotationX(rotX * d)
            * Matrix4x4.CreateRotationY(rotY * d) * Matrix4x4.CreateTranslation(x, y, z);
    }

    /// <summary>A copy of <paramref name="mesh"/> moved by <paramref name="m"/>, every vertex coloured <paramref name="color"/> and given one UV.</summary>
    public static Mesh Solid(Mesh mesh, Matrix4x4 m, Color color, Vector2 uvPoint) => Mapped(mesh, m, color, _ => uvPoint);

    /// <summary>A copy of <paramref name="mesh"/> moved by <paramref name="m"/>, coloured, with UVs from the moved positions.</summary>
    public static Mesh Mapped(Mesh mesh, Matrix4x4 m, Color color, Func<Vector3, Vector2> uvOf)
    {
        var moved = new MeshBuilder().Add(mesh, m, color).Build(mesh.Name);
        moved.UVs = [.. moved.Vertices.Select(uvOf)];
        return moved;
    }
}
