/*
 * Checks the data that drawing relies on: the built-in shapes, meshes joined by the builder,
 * version numbers, sprite rectangles and texture pixels. Shapes feeds names to the test of the
 * primitives, where Make builds the shape and Outward says which way its surface should face.
 * Front faces are wound so that Cross(c - a, b - a) points outwards, and the builder test holds
 * joined parts to the same rule. A version must change with an edit, as that is how a reader can
 * notice it.
 */
using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Engine.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A name added here needs its own arm in Make, since an unknown name falls through to the quad
    /// and would test that again. It may also need one in Outward.
    /// </summary>
    public static TheoryData<string> Shapes => ["cube", "sphere", "capsule", "cylinder", "cone", "torus", "plane", "quad"];

    /// <summary>
    /// The sizes are tied to Outward: the torus has a ring of radius 1, and a capsule of height 3
    /// and radius 0.5 has a core line from y = -1 to 1. Changing them here means changing them
    /// there.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "cube" => Primitives.Cube(2),
        "sphere" => Primitives.Sphere(1, 12, 8),
        "capsule" => Primitives.Capsule(0.5f, 3, 12, 6),
        "cylinder" => Primitives.Cylinder(1, 2, 10),
        "cone" => Primitives.Cone(1, 2, 10),
        "torus" => Primitives.Torus(1, 0.25f, 12, 6),
        "plane" => Primitives.Plane(2, 2),
        _ => Primitives.Quad(2, 1),
    };

    /// <summary>Where "outwards" is for each shape: away from the axis/centre, or the flat shapes' facing.</summary>
    private static Vector3 Outward(string shape, Vector3 p) => shape switch
    {
        "torus" => p - Vector3.Normalize(new Vector3(p.X, 0, p.Z)),
        "capsule" => p - new Vector3(0, Math.Clamp(p.Y, -1, 1), 0),
        "plane" => Vector3.UnitY,
        "quad" => -Vector3.UnitZ,
        _ => p,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_valid_and_every_face_points_outwards(string shape)
    {
        var mesh = Make(shape);
        // Runs before the loop because the loop uses the indices without checking them.
        mesh.Validate();
        Assert.True(mesh.TriangleCount > 0);
        Assert.NotNull(mesh.UVs);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Three indices in a row make one triangle, so i / 3 in the messages is the triangle's
        // number.
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var face = Vector3.Cross(c - a, b - a); // outward for a front face in our winding
            // A triangle without area has a zero cross product and so no direction to test.
            Assert.True(face.Length() > 0, $"{shape}: degenerate triangle {i / 3}");
            var centroid = (a + b + c) / 3;
            // Only the sign counts: a positive dot product means that the face and the outward
            // direction lie within 90° of each other.
            Assert.True(Vector3.Dot(face, Outward(shape, centroid)) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Primitives_have_the_asked_size()
    {
        Assert.Equal(new Bounds(new Vector3(-1), new Vector3(1)), Primitives.Cube(2).LocalBounds);
        var capsule = Primitives.Capsule(0.5f, 3).LocalBounds;
        // The height of 3 includes the two round caps, and the width is twice the radius.
        Assert.Equal(3f, capsule.Size.Y, 4);
        Assert.Equal(1f, capsule.Size.X, 4);
        var cone = Primitives.Cone(1, 2).LocalBounds;
        // X and Z are blanked so that only the height is compared: a cone of height 2 is centred
        // on its origin, from y = -1 to 1.
        Assert.Equal(new Vector3(0, 1, 0), cone.Max with { X = 0, Z = 0 });
        Assert.Equal(-1f, cone.Min.Y, 4);
    }

    [Fact]
    public void Builder_places_tints_and_numbers_bones_and_keeps_mirrored_parts_outward()
    {
        var cube = Primitives.Cube(1);
        // The scale comes first in the product and so acts first: the cube is mirrored about its
        // own centre and then moved to -10. Mirroring reverses the winding, so the builder has to
        // turn the triangles round or the faces would point inwards.
        var mesh = new MeshBuilder()
            .Add(cube, Matrix4x4.CreateTranslation(10, 0, 0), Color.Red, bone: 1)
            .Add(cube, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-10, 0, 0)) // mirrored
            .Build("pair");

        mesh.Validate();
        // A cube has 24 vertices, four for each of its six faces, so that each face has its own
        // normals.
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(new Bounds(new Vector3(-10.5f, -0.5f, -0.5f), new Vector3(10.5f, 0.5f, 0.5f)), mesh.LocalBounds);
        // Parts keep the order in which they were added, so the first 24 vertices belong to the
        // red cube. A part added without tint or bone gets white and -1, which means no bone.
        Assert.All(mesh.Colors![..24], c => Assert.Equal(Color.Red, c));
        Assert.All(mesh.Colors![24..], c => Assert.Equal(Color.White, c));
        Assert.All(mesh.BoneIndices![..24], b => Assert.Equal(1, b));
        Assert.All(mesh.BoneIndices![24..], b => Assert.Equal(-1, b));

        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            // The cubes lie around x = 10 and x = -10, so the sign of one corner tells which cube
            // the triangle belongs to.
            var centre = a.X > 0 ? new Vector3(10, 0, 0) : new Vector3(-10, 0, 0);
            Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), (a + b + c) / 3 - centre) > 0);
            // The stored normal is tested as well as the winding, since a mirrored part could have
            // one right and the other wrong.
            Assert.True(Vector3.Dot(mesh.Normals[idx[i]], (a + b + c) / 3 - centre) > 0);
        }
    }

    [Fact]
    public void Version_and_bounds_follow_changes()
    {
        var mesh = Primitives.Cube(1);
        var v0 = mesh.Version;
        mesh.Vertices[0] = new Vector3(5, 0, 0);
        // The vertex was written in place, so the mesh is told of it before version and bounds are
        // read again.
        mesh.MarkChanged();
        Assert.NotEqual(v0, mesh.Version);
        Assert.Equal(5f, mesh.LocalBounds.Max.X);

        // Two vertices allow the indices 0 and 1 only; the message must name the offending index.
        var bad = new Mesh("bad") { Vertices = [Vector3.Zero, Vector3.One], Normals = [Vector3.UnitY, Vector3.UnitY], Indices = [0, 1, 2] };
        var e = Assert.Throws<InvalidOperationException>(bad.Validate);
        Assert.Contains("index 2", e.Message);
    }

    [Fact]
    public void Material_version_changes_with_each_property()
    {
        var m = new Material("skin");
        // Add returns false for a number already in the set, so each change must give a version
        // unlike all the earlier ones, not just unlike the last.
        var seen = new HashSet<int> { m.Version };
        m.Color = Color.Red;
        Assert.True(seen.Add(m.Version));
        m.MainTexture = new Texture(2, 2);
        Assert.True(seen.Add(m.Version));
        m.Unlit = true;
        Assert.True(seen.Add(m.Version));
        m.Transparent = true;
        Assert.True(seen.Add(m.Version));
        var copy = m.Clone("copy");
        Assert.Equal((Color.Red, true, true), (copy.Color, copy.Unlit, copy.Transparent));
    }

    [Theory]
    [InlineData(0, 0, 64, 32, true)]
    [InlineData(32, 16, 32, 16, true)]
    [InlineData(33, 0, 32, 32, false)]  // runs past the right edge
    [InlineData(0, -1, 8, 8, false)]
    [InlineData(0, 0, 0, 8, false)]
    public void Sprite_rectangle_must_lie_in_the_texture(int x, int y, int w, int h, bool ok)
    {
        var tex = new Texture(64, 32, name: "atlas");
        var rect = new TextureRect(x, y, w, h);
        if (!ok)
        {
            // The rectangle is checked when the sprite is made. Starting at 33 with a width of 32
            // it would end at 65, beyond the 64 pixels of the texture; a width of 0 is refused
            // too.
            Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, rect, new Vector2(0.5f)));
            return;
        }
        var s = Sprite.Create(tex, rect, new Vector2(0.5f), pixelsPerUnit: 16);
        // At 16 pixels to the unit, a rectangle of 32 by 16 gives a sprite of 2 by 1. Placed at
        // (32, 16), its texture coordinates run from (0.5, 0.5) to (1, 1).
        Assert.Equal(new Vector2(w / 16f, h / 16f), s.WorldSize);
        Assert.Equal(new Vector2(x / 64f, y / 32f), s.UvMin);
        Assert.Equal(new Vector2((x + w) / 64f, (y + h) / 32f), s.UvMax);
    }

    [Fact]
    public void Texture_pixels_are_rows_from_the_top_and_edits_bump_the_version()
    {
        var tex = new Texture(3, 2);
        tex.Fill(Color.Blue);
        // Read after Fill, so that the comparison shows the effect of SetPixel alone.
        var v = tex.Version;
        tex.SetPixel(2, 1, Color.Red);
        Assert.True(tex.Version > v);
        Assert.Equal(Color.Red, tex.GetPixel(2, 1));
        Assert.Equal(Color.Blue, tex.GetPixel(0, 0));
        Assert.Equal([255, 0, 0, 255], tex.Pixels[20..24]); // (2, 1) is the last pixel: (1 * 3 + 2) * 4
        // Columns run from 0 to 2; one past the edge must throw, not wrap into the next row.
        Assert.Throws<ArgumentOutOfRangeException>(() => tex.GetPixel(3, 0));
    }
}
