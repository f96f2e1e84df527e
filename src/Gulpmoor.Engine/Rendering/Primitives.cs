/*
 * Generates basic solids and flat shapes as indexed triangle meshes with normals and texture
 * coordinates. A public method clamps any detail counts, fills a fresh Geo with vertices, joins
 * the returned indices into triangles and ends with Geo.Build, so calls share no state. Round
 * shapes lay out rows of vertices that Grid stitches together, and Cap closes flat ends. Corner
 * order is free at the call sites because Geo.Tri orients triangles by their vertex normals; those
 * normals must therefore point outwards, and vertices must be added before a triangle uses them.
 */
using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Low-poly meshes centred on the origin, y up: boxes, spheres, cylinders, cones, capsules, planes, quads and tori.</summary>
/// <remarks>Faces point outwards (see <see cref="Mesh"/> for the winding); boxes have flat normals, round shapes smooth ones.</remarks>
public static class Primitives
{
    /// <summary>A cube with edges of length <paramref name="size"/>.</summary>
    public static Mesh Cube(float size = 1f) => Box(new Vector3(size));

    /// <summary>
    /// Makes 24 vertices, four per face, because a corner shared by three faces could not hold
    /// three different flat normals.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var g = new Geo();
        var h = size * 0.5f;
        // Each face: outward normal, and two axes spanning it.
        Face(g, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(g, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h);
        Face(g, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(g, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h);
        Face(g, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        Face(g, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h);
        return g.Build("Box");

        static void Face(Geo g, Vector3 n, Vector3 u, Vector3 v, Vector3 h)
        {
            // Multiplying a unit axis by the half size keeps just that axis's extent: for size (2,
            // 4, 6) the +x face has its centre at (1, 0, 0), du (0, 0, 3) and dv (0, 2, 0).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            var a = g.V(c - du - dv, n, new Vector2(0, 1));
            var b = g.V(c + du - dv, n, new Vector2(1, 1));
            var d = g.V(c + du + dv, n, new Vector2(1, 0));
            var e = g.V(c - du + dv, n, new Vector2(0, 0));
            g.Quad(a, b, d, e);
        }
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        // Two rings are the least that leave a row between the poles; with one, both rows would be
        // points and enclose nothing.
        rings = Math.Max(2, rings);
        var g = new Geo();
        var rows = new List<int>();
        // The bounds are inclusive, so rings + 1 rows run from the top pole to the bottom one; the
        // defaults give 11 rows of 17 vertices. A pole row repeats one point with differing u, and
        // Geo.Tri drops the triangles that collapse there.
        for (var r = 0; r <= rings; r++)
        {
            rows.Add(g.Count);
            var theta = MathF.PI * r / rings;
            Ring(g, MathF.Sin(theta), MathF.Cos(theta), radius, 0, segments, (float)r / rings);
        }
        Grid(g, rows, segments);
        return g.Build("Sphere");
    }

    /// <summary>A capsule along y: total <paramref name="height"/> (at least 2 × radius), hemispherical ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8)
    {
        segments = Math.Max(3, segments);
        // An odd count is rounded up, 7 to 8, so that row rings / 2 falls exactly on the equator,
        // where the two halves are split.
        rings = Math.Max(2, rings + rings % 2);
        // Half the length of the straight part: the defaults give 2 × 0.5 - 0.5 = 0.5. A height
        // below 2 × radius gives 0, which leaves a sphere.
        var half = MathF.Max(0, height * 0.5f - radius);
        var g = new Geo();
        var rows = new List<int>();
        for (var r = 0; r <= rings / 2; r++) AddRow(r, half);
        // The equator row is added a second time, now shifted down, and the quads between the two
        // copies form the straight side. Both copies have v = 0.5, so v does not change along that
        // side.
        for (var r = rings / 2; r <= rings; r++) AddRow(r, -half);
        Grid(g, rows, segments);
        return g.Build("Capsule");

        void AddRow(int r, float offset)
        {
            rows.Add(g.Count);
            var theta = MathF.PI * r / rings;
            Ring(g, MathF.Sin(theta), MathF.Cos(theta), radius, offset, segments, (float)r / rings);
        }
    }

    /// <summary>A cylinder along y with flat caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var g = new Geo();
        var h = height * 0.5f;
        var top = g.Count;
        // The inclusive bound adds a last vertex on top of the first, with u = 1 instead of 0;
        // sharing one vertex would squeeze the whole texture backwards into the last segment.
        for (var s = 0; s <= segments; s++)
        {
            var (x, z) = Dir(s, segments);
            g.V(new Vector3(x * radius, h, z * radius), new Vector3(x, 0, z), new Vector2((float)s / segments, 0));
        }
        var bottom = g.Count;
        for (var s = 0; s <= segments; s++)
        {
            var (x, z) = Dir(s, segments);
            g.V(new Vector3(x * radius, -h, z * radius), new Vector3(x, 0, z), new Vector2((float)s / segments, 1));
        }
        Grid(g, [top, bottom], segments);
        // Caps bring their own rim vertices, since the side's rim normals point sideways rather
        // than along y.
        Cap(g, radius, h, segments, up: true);
        Cap(g, radius, -h, segments, up: false);
        return g.Build("Cylinder");
    }

    /// <summary>A cone along y: base of <paramref name="radius"/> at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        segments = Math.Max(3, segments);
        var g = new Geo();
        var h = height * 0.5f;
        // The y part that makes (x, slope, z) perpendicular to the side: with radius 0.5 and
        // height 1, the edge direction (-0.5, 1, 0) dotted with (1, 0.5, 0) is 0. A height of 0
        // would divide by zero, so it gets 0.
        var slope = height > 0 ? radius / height : 0;
        for (var s = 0; s < segments; s++)
        {
            var (x0, z0) = Dir(s, segments);
            var (x1, z1) = Dir(s + 1, segments);
            // The direction halfway between the two base corners, found by doubling the step
            // count: for s = 0 of 16 segments it is step 1 of 32. The tip is repeated per side so
            // that each copy can carry its own side's normal.
            var (xm, zm) = Dir(2 * s + 1, 2 * segments);
            var a = g.V(new Vector3(x0 * radius, -h, z0 * radius), Vector3.Normalize(new Vector3(x0, slope, z0)), new Vector2((float)s / segments, 1));
            var b = g.V(new Vector3(x1 * radius, -h, z1 * radius), Vector3.Normalize(new Vector3(x1, slope, z1)), new Vector2((float)(s + 1) / segments, 1));
            var tip = g.V(new Vector3(0, h, 0), Vector3.Normalize(new Vector3(xm, slope, zm)), new Vector2((s + 0.5f) / segments, 0));
            g.Tri(a, b, tip);
        }
        Cap(g, radius, -h, segments, up: false);
        return g.Build("Cone");
    }

    /// <summary>A flat square in the x-z plane facing up (+y).</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f)
    {
        var g = new Geo();
        var (w, d) = (width * 0.5f, depth * 0.5f);
        var a = g.V(new Vector3(-w, 0, -d), Vector3.UnitY, new Vector2(0, 1));
        var b = g.V(new Vector3(w, 0, -d), Vector3.UnitY, new Vector2(1, 1));
        var c = g.V(new Vector3(w, 0, d), Vector3.UnitY, new Vector2(1, 0));
        var e = g.V(new Vector3(-w, 0, d), Vector3.UnitY, new Vector2(0, 0));
        g.Quad(a, b, c, e);
        return g.Build("Plane");
    }

    /// <summary>A rectangle in the x-y plane facing -z, i.e. towards a camera that looks along +z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var g = new Geo();
        var (w, h) = (width * 0.5f, height * 0.5f);
        var n = -Vector3.UnitZ;
        var a = g.V(new Vector3(-w, -h, 0), n, new Vector2(0, 1));
        var b = g.V(new Vector3(w, -h, 0), n, new Vector2(1, 1));
        var c = g.V(new Vector3(w, h, 0), n, new Vector2(1, 0));
        var e = g.V(new Vector3(-w, h, 0), n, new Vector2(0, 0));
        g.Quad(a, b, c, e);
        return g.Build("Quad");
    }

    /// <summary>A ring around the y axis: <paramref name="majorRadius"/> to the tube's centre, <paramref name="minorRadius"/> of the tube.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int segments = 16, int sides = 8)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var g = new Geo();
        var rows = new List<int>();
        for (var s = 0; s <= sides; s++)
        {
            rows.Add(g.Count);
            // Angle around the tube: 0 is the outer edge and a quarter turn the top. The last row
            // closes the tube with v = 1.
            var a = 2 * MathF.PI * s / sides;
            var (ca, sa) = (MathF.Cos(a), MathF.Sin(a));
            for (var k = 0; k <= segments; k++)
            {
                var (x, z) = Dir(k, segments);
                // Already of unit length because x² + z² = 1, so it serves both as normal and as
                // the offset from the tube's centre line.
                var n = new Vector3(x * ca, sa, z * ca);
                var p = new Vector3(x * majorRadius, 0, z * majorRadius) + n * minorRadius;
                g.V(p, n, new Vector2((float)k / segments, (float)s / sides));
            }
        }
        Grid(g, rows, segments);
        return g.Build("Torus");
    }

    /// <summary>
    /// Unit direction in the x-z plane after step of steps equal parts of a turn; steps must not be
    /// 0, which the callers' minimum of 3 ensures.
    /// </summary>
    private static (float X, float Z) Dir(int step, int steps)
    {
        // The remainder makes a full turn return exactly the values of step 0, so seam vertices
        // coincide without a rounding gap.
        var a = 2 * MathF.PI * (step % steps) / steps;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Adds one row of segments + 1 vertices; sin and cos of the angle from the top pole make a
    /// unit normal, which is scaled by radius and then shifted by yOffset.
    /// </summary>
    private static void Ring(Geo g, float sin, float cos, float radius, float yOffset, int segments, float v)
    {
        for (var s = 0; s <= segments; s++)
        {
            var (x, z) = Dir(s, segments);
            var n = new Vector3(x * sin, cos, z * sin);
            g.V(n * radius + new Vector3(0, yOffset, 0), n, new Vector2((float)s / segments, v));
        }
    }

    /// <summary>Joins consecutive rows of segments + 1 vertices with quads.</summary>
    private static void Grid(Geo g, List<int> rows, int segments)
    {
        for (var r = 0; r + 1 < rows.Count; r++)
            for (var s = 0; s < segments; s++)
            {
                // Corners go around the quad's edge, along one row and back along the next, as
                // Geo.Quad requires; s + 1 stays in the row thanks to its extra vertex.
                int a = rows[r] + s, b = rows[r] + s + 1, c = rows[r + 1] + s + 1, d = rows[r + 1] + s;
                g.Quad(a, b, c, d);
            }
    }

    private static void Cap(Geo g, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = g.V(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = g.Count;
        for (var s = 0; s < segments; s++)
        {
            var (x, z) = Dir(s, segments);
            g.V(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        // A fan around the centre. The remainder joins the last rim vertex to the first, which
        // needs no duplicate here because the texture is laid flat over the disc.
        for (var s = 0; s < segments; s++) g.Tri(centre, first + s, first + (s + 1) % segments);
    }

    /// <summary>Collects vertices and triangles, turning each triangle to face along its vertices' normals.</summary>
    private sealed class Geo
    {
        /// <summary>
        /// The three vertex lists grow together in V, so one index addresses the same vertex in all
        /// of them.
        /// </summary>
        private readonly List<Vector3> v = [];
        private readonly List<Vector3> n = [];
        private readonly List<Vector2> uv = [];
        private readonly List<int> idx = [];

        public int Count => v.Count;

        public int V(Vector3 p, Vector3 normal, Vector2 tex)
        {
            v.Add(p);
            n.Add(normal);
            uv.Add(tex);
            return v.Count - 1;
        }

        /// <summary>
        /// Splits along the diagonal a to c. The halves are tested separately, so at a pole one can
        /// vanish while the other stays.
        /// </summary>
        public void Quad(int a, int b, int c, int d)
        {
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public void Tri(int a, int b, int c)
        {
            // The cross product's length is twice the triangle's area, and its direction tells
            // which way the given corner order faces.
            var face = Vector3.Cross(v[c] - v[a], v[b] - v[a]);
            if (face.LengthSquared() < 1e-14f) return; // collapsed at a pole
            // Swapping two corners reverses the facing. For a unit Plane, a, b, c give face (0, 1,
            // 0) and a dot product of 3 with the upward normals, so the order stays.
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0) (b, c) = (c, b);
            idx.Add(a);
            idx.Add(b);
            idx.Add(c);
        }

        public Mesh Build(string name) => new(name) { Vertices = [.. v], Normals = [.. n], UVs = [.. uv], Indices = [.. idx] };
    }
}
