using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>The six planes of a camera's view volume, normals pointing inwards (left, right, bottom, top, near, far).</summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    /// <summary>Planes of the volume that <paramref name="viewProjection"/> (row-vector, OpenGL clip space) maps into the clip cube.</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // clip = v * M, so each clip coordinate is v dotted with a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        left = Make(c4 + c1);
        right = Make(c4 - c1);
        bottom = Make(c4 + c2);
        top = Make(c4 - c2);
        near = Make(c4 + c3);
        far = Make(c4 - c3);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>Plane <paramref name="index"/> (0 left, 1 right, 2 bottom, 3 top, 4 near, 5 far).</summary>
    public Plane this[int index] => index switch
    {
        0 => left,
        1 => right,
        2 => bottom,
        3 => top,
        4 => near,
        5 => far,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public bool Contains(Vector3 point)
    {
        for (var i = 0; i < 6; i++)
            if (Plane.DotCoordinate(this[i], point) < 0) return false;
        return true;
    }

    /// <summary>True unless the box lies wholly outside one plane (conservative near the corners).</summary>
    public bool Intersects(Bounds box)
    {
        if (box.IsEmpty) return false;
        for (var i = 0; i < 6; i++)
        {
            var p = this[i];
            // The box corner furthest along the plane normal.
            var corner = new Vector3(p.Normal.X >= 0 ? box.Max.X : box.Min.X, p.Normal.Y >= 0 ? box.Max.Y : box.Min.Y, p.Normal.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (Plane.DotCoordinate(p, corner) < 0) return false;
        }
        return true;
    }
}
