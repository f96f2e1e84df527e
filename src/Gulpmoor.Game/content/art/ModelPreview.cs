/*
 * Turns a mesh into pixels on the CPU in one pass: vertices are posed and rotated into view space,
 * their x/y bounds set the scale, and each triangle is then tested pixel by pixel against a depth
 * array. The rigged overload only builds one matrix per bone and hands them as a lookup to the
 * mesh overload, which does the drawing. All working arrays are local to a call, and the mesh and
 * texture are only read.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// Draws a mesh into a picture with a small software rasterizer (orthographic, z-buffered, soft lighting):
/// used for the gallery, for review dumps and wherever a still picture of a model is wanted.
/// </summary>
public static class ModelPreview
{
    /// <summary>
    /// Renders <paramref name="mesh"/> turned by <paramref name="yaw"/> about y and then tilted by <paramref name="pitch"/> towards the viewer,
    /// fitted into a square of <paramref name="size"/> pixels. <paramref name="pose"/> optionally moves each bone's vertices (model space).
    /// </summary>
    public static Texture Render(Mesh mesh, Texture? texture, float yaw, float pitch, int size = 256, Func<int, Matrix4x4>? pose = null,
        Color? background = null, string name = "preview")
    {
        const float d = MathF.PI / 180f;
        var view = Matrix4x4.CreateRotationY(yaw * d) * Matrix4x4.CreateRotationX(pitch * d);
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var bones = mesh.BoneIndices;
        var pos = new Vector3[verts.Length];
        var nor = new Vector3[verts.Length];
        for (var i = 0; i < verts.Length; i++)
        {
            // The pose comes first because it works in model space; the view rotation follows.
            // Vertices with a negative bone index, or a mesh without bone indices, get the view
            // alone.
            var m = pose is not null && bones is not null && bones[i] >= 0 ? pose(bones[i]) * view : view;
            pos[i] = Vector3.Transform(verts[i], m);
            nor[i] = Vector3.Normalize(Vector3.TransformNormal(i < normals.Length ? normals[i] : Vector3.UnitY, m));
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in pos)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // The 8% extra leaves a border: at size 256 the longer side covers about 237 pixels.
        var span = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.08f;
        var centre = (min + max) * 0.5f;
        // The lower limit avoids dividing by zero when all points coincide on screen. An empty
        // mesh also ends up here and yields plain background.
        var scale = size / MathF.Max(span, 1e-4f);

        var color = new Vector4[size * size];
        var depth = new float[size * size];
        Array.Fill(depth, float.MaxValue);
        var bg = background ?? Color.Clear;
        Array.Fill(color, bg.ToVector4());
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.6f));
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var sa = Screen(pos[a]);
            var sb = Screen(pos[b]);
            var sc = Screen(pos[c]);
            // The sign depends on winding. Dividing by it below makes inside weights positive
            // either way, so triangles are drawn from both sides.
            var area = Edge(sa, sb, sc);
            if (MathF.Abs(area) < 1e-6f) continue;
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
            var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
            var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Each weight belongs to the corner opposite its edge. For corners (0,0),
                    // (4,0), (0,4) the area is 16, and pixel centre (0.5,0.5) gives 12/16 = 0.75,
                    // then 0.125 and 0.125.
                    var w0 = Edge(sb, sc, p) / area;
                    var w1 = Edge(sc, sa, p) / area;
                    var w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                    var z = pos[a].Z * w0 + pos[b].Z * w1 + pos[c].Z * w2;
                    var o = y * size + x;
                    // Smaller z is nearer the viewer; on a tie the triangle drawn earlier stays.
                    if (z >= depth[o]) continue;
                    depth[o] = z;
                    var n = Vector3.Normalize(nor[a] * w0 + nor[b] * w1 + nor[c] * w2);
                    if (n.Z > 0) n = -n; // back side of an open surface
                    // Ambient, diffuse and a highlight for surfaces facing the viewer. A normal of
                    // (0,0,-1) gives about 0.55 + 0.28 + 0.15 = 0.98.
                    var lit = 0.55f + 0.5f * MathF.Max(0, Vector3.Dot(n, light)) + 0.15f * MathF.Pow(MathF.Max(0, -n.Z), 4);
                    var baseColor = Vector4.One;
                    if (mesh.Colors is { } cols) baseColor = cols[a].ToVector4() * w0 + cols[b].ToVector4() * w1 + cols[c].ToVector4() * w2;
                    if (texture is not null && mesh.UVs is { } uvs)
                    {
                        var uv = uvs[a] * w0 + uvs[b] * w1 + uvs[c] * w2;
                        baseColor *= Sample(texture, uv);
                    }
                    // Light can push a channel above 1, hence the cap. Covered pixels are written
                    // opaque, whatever alpha the colours or texture carry.
                    color[o] = new Vector4(Vector3.Min(new Vector3(baseColor.X, baseColor.Y, baseColor.Z) * lit, Vector3.One), 1f);
                }
        }
        var bytes = new byte[size * size * 4];
        for (var i = 0; i < color.Length; i++)
        {
            var c = new Color(color[i].X, color[i].Y, color[i].Z, color[i].W).ToBytes();
            bytes[i * 4] = c.R;
            bytes[i * 4 + 1] = c.G;
            bytes[i * 4 + 2] = c.B;
            bytes[i * 4 + 3] = c.A;
        }
        return new Texture(size, size, bytes, name);

        // Flips y, since model y points up while picture rows count downwards.
        Vector2 Screen(Vector3 p) => new((p.X - centre.X) * scale + size * 0.5f, (centre.Y - p.Y) * scale + size * 0.5f);
    }

    /// <summary>A rigged model with each bone turned by the given Euler angles (degrees) about its pivot.</summary>
    public static Texture Render(RiggedModel model, Texture? texture, float yaw, float pitch, int size = 256,
        IReadOnlyDictionary<string, Vector3>? boneEuler = null, Color? background = null)
    {
        Func<int, Matrix4x4>? pose = null;
        if (boneEuler is not null)
        {
            var mats = new Matrix4x4[model.Bones.Count];
            for (var i = 0; i < mats.Length; i++)
            {
                var bone = model.Bones[i];
                // Shifting the pivot to the origin and back keeps it fixed while the bone turns.
                // Keys are full bone names such as "Armature/Jaw". Each matrix stands alone, so
                // turning a parent does not carry its children along.
                mats[i] = boneEuler.TryGetValue(bone.Name, out var e)
                    ? Matrix4x4.CreateTranslation(-bone.Pivot) * MeshKit.At(0, 0, 0, e.X, e.Y, e.Z) * Matrix4x4.CreateTranslation(bone.Pivot)
                    : Matrix4x4.Identity;
            }
            pose = i => mats[i];
        }
        return Render(model.Mesh, texture, yaw, pitch, size, pose, background, model.Name);
    }

    /// <summary>
    /// Twice the signed area of triangle a, b, p; zero when p lies on the line through a and b.
    /// </summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 Sample(Texture t, Vector2 uv)
    {
        // Takes the nearest texel without blending. Coordinates outside 0 to 1 stick to the border
        // instead of repeating: at width 256, u = 1 gives 256, clamped to 255.
        var x = Math.Clamp((int)(uv.X * t.Width), 0, t.Width - 1);
        var y = Math.Clamp((int)(uv.Y * t.Height), 0, t.Height - 1);
        var o = (y * t.Width + x) * 4;
        return new Vector4(t.Pixels[o] / 255f, t.Pixels[o + 1] / 255f, t.Pixels[o + 2] / 255f, t.Pixels[o + 3] / 255f);
    }
}
