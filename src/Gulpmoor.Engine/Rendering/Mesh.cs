using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Triangle mesh data in plain arrays, ready to upload; <see cref="Version"/> changes whenever the data changes.</summary>
/// <remarks>
/// Front faces wind counter-clockwise as seen on screen. In our left-handed world that makes a triangle's outward
/// normal <c>Cross(c - a, b - a)</c>. Assigning an array bumps <see cref="Version"/>; after editing an array in place call <see cref="MarkChanged"/>.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Color[]? colors;
    private Vector2[]? uvs;
    private int[] indices = [];
    private int[]? boneIndices;
    private Bounds bounds = Bounds.Empty;
    private int boundsVersion = -1;

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? []; Version++; } }

    /// <summary>One per vertex (see <see cref="RecalculateNormals"/>).</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? []; Version++; } }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors { get => colors; set { colors = value; Version++; } }

    /// <summary>Optional texture coordinates, (0, 0) at the texture's top-left pixel.</summary>
    public Vector2[]? UVs { get => uvs; set { uvs = value; Version++; } }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get => indices; set { indices = value ?? []; Version++; } }

    /// <summary>Optional per-vertex bone number for <see cref="SkinnedMeshRenderer"/> (-1: follows the renderer itself).</summary>
    public int[]? BoneIndices { get => boneIndices; set { boneIndices = value; Version++; } }

    /// <summary>Axis-aligned bounds of the vertices in the mesh's own space (kept up to date with <see cref="Version"/>).</summary>
    public Bounds LocalBounds
    {
        get
        {
            if (boundsVersion != Version) RecalculateBounds();
            return bounds;
        }
    }

    public int VertexCount => vertices.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Changes whenever the mesh data changes.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing array contents in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(vertices[c] - vertices[a], vertices[b] - vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Recomputes <see cref="LocalBounds"/> now (it also happens by itself after any change).</summary>
    public void RecalculateBounds()
    {
        var b = Bounds.Empty;
        foreach (var v in vertices) b = b.Encapsulate(v);
        bounds = b;
        boundsVersion = Version;
    }

    /// <summary>Throws if the arrays do not fit together (index out of range, wrong lengths).</summary>
    public void Validate()
    {
        if (indices.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}': index count {indices.Length} is not a multiple of 3.");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': index {i} out of range ({vertices.Length} vertices).");
        if (normals.Length != vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': {normals.Length} normals for {vertices.Length} vertices.");
        if (colors is not null && colors.Length != vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': colour count differs from vertex count.");
        if (uvs is not null && uvs.Length != vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': UV count differs from vertex count.");
        if (boneIndices is not null && boneIndices.Length != vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': bone index count differs from vertex count.");
    }

    /// <summary>A deep copy (new arrays, same name).</summary>
    public Mesh Clone()
    {
        return new Mesh(Name)
        {
            Vertices = (Vector3[])vertices.Clone(),
            Normals = (Vector3[])normals.Clone(),
            Colors = (Color[]?)colors?.Clone(),
            UVs = (Vector2[]?)uvs?.Clone(),
            Indices = (int[])indices.Clone(),
            BoneIndices = (int[]?)boneIndices?.Clone(),
        };
    }
}
