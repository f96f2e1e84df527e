using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// The game's low-poly cartoon models. Creatures face +x with y up and their origin at the body's centre; the left side is +z.
/// Sizes in board units: a shark is 2.9 long, the dolphin 2.7, a barrel 1.2 tall, the blowfish about 1.1 across when puffed.
/// </summary>
/// <remarks>
/// Shark meshes use the costume texture layout of <see cref="CostumeMaterials"/>: the body and fins carry the costume,
/// eyes, teeth and mouth take their colour from vertex colours over the texture's white strip, so one costume material
/// draws the whole shark. The other creatures are coloured by vertex colours alone (any white material draws them).
/// </remarks>
public static class Models
{
    // --- shark ---

    /// <summary>Degrees about the jaw bone's z axis for wide-open jaws (closed is 0).</summary>
    public const float JawOpenDegrees = -50f;

    public static readonly IReadOnlyList<ModelBone> SharkBones =
    [
        new("Armature", Vector3.Zero),
        new("Armature/Jaw", new Vector3(SharkHinge, SharkMouthY, 0)),
        new("Armature/Tail", new Vector3(SharkTail + 0.05f, 0.02f, 0)),
        new("Armature/FinLeft", new Vector3(0.3f, -0.3f, 0.38f)),
        new("Armature/FinRight", new Vector3(0.3f, -0.3f, -0.38f)),
    ];

    private const float SharkNose = 1.45f;
    private const float SharkTail = -1.35f;
    private const float SharkHinge = 0.3f;
    private const float SharkMouthY = -0.08f;

    // The inside of the mouth is a warm red of its own, so open jaws read at a glance against the sea and the shark's grey.
    private static readonly Color MouthDark = Color.FromHex("#D0213F");
    private static readonly Color Tongue = Color.FromHex("#FF7E8A");
    private static readonly Color Tooth = Color.FromHex("#FFFDF5");
    private static readonly Color Blush = Color.FromHex("#FF9AA8");

    private static readonly Lazy<RiggedModel> shark = new(() => Rigged("shark", BuildShark, SharkBones));

    /// <summary>The shark, drawn with a costume material (<see cref="CostumeMaterials.All"/>).</summary>
    public static RiggedModel Shark() => shark.Value;

    /// <summary>A costume material for a shark; index wraps into the 35 costumes.</summary>
    public static Material SharkMaterial(int costumeIndex) =>
        CostumeMaterials.All[((costumeIndex % CostumeMaterials.Count) + CostumeMaterials.Count) % CostumeMaterials.Count];

    /// <summary>Just the lower jaw, relative to its hinge.</summary>
    public static Mesh SharkJaw() => Shark().Parts[1].Mesh;

    private static (float Cy, float Hh, float Hw) SharkRing(float x)
    {
        var t = Math.Clamp((x - SharkTail) / (SharkNose - SharkTail), 0f, 1f);
        var f = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(t, 1.36f))), 0.6f);
        return (0.06f * MathF.Sin(MathF.PI * t), 0.6f * f, 0.55f * f);
    }

    private static Vector2 SharkUv(float x, float phi) =>
        new(Math.Clamp((SharkNose - x) / (SharkNose - SharkTail), 0f, 1f) * CostumeMaterials.PatternWidth, Math.Clamp(phi / MathF.Tau, 0f, 1f));

    private static Mesh BuildShark()
    {
        var plain = CostumeMaterials.PlainUv;
        const int body = 0, jaw = 1, tail = 2, finL = 3, finR = 4;
        var b = new MeshBuilder();

        b.Add(SharkBody(), Matrix4x4.Identity, null, body);
        b.Add(SharkPalate(), Matrix4x4.Identity, null, body);
        b.Add(SharkJawShell(), Matrix4x4.Identity, null, jaw);

        // Teeth: upper ones hang from the palate, lower ones stand on the jaw, set a little inside the rim so closed jaws hide them.
        var cone = Primitives.Cone(0.05f, 0.14f, 6);
        foreach (var (x, z, upper) in SharkTeeth())
        {
            var m = upper ? MeshKit.At(x, SharkMouthY - 0.06f, z, rotX: 180) : MeshKit.At(x, SharkMouthY + 0.05f, z);
            b.Add(MeshKit.Solid(cone, m, Tooth, plain), Matrix4x4.Identity, null, upper ? body : jaw);
        }
        var tongue = Primitives.Sphere(0.5f, 12, 8);
        b.Add(MeshKit.Solid(tongue, MeshKit.At(0.8f, SharkMouthY - 0.02f, 0, scale: new Vector3(0.7f, 0.1f, 0.38f)), Tongue, plain), Matrix4x4.Identity, null, jaw);

        // Big friendly eyes, a touch forward so they read from the front as well as the side.
        var ball = Primitives.Sphere(0.5f, 14, 10);
        var dot = Primitives.Sphere(0.5f, 10, 7); // the shine and the cheek are a few pixels across in play
        foreach (var side in new[] { 1f, -1f })
        {
            var centre = new Vector3(0.92f, 0.22f, 0.33f * side);
            var look = Vector3.Normalize(new Vector3(0.55f, 0.12f, 0.8f * side));
            b.Add(MeshKit.Solid(ball, MeshKit.At(centre.X, centre.Y, centre.Z, scale: new Vector3(0.34f)), Color.White, plain), Matrix4x4.Identity, null, body);
            var pupil = centre + look * 0.1f;
            b.Add(MeshKit.Solid(ball, MeshKit.At(pupil.X, pupil.Y, pupil.Z, scale: new Vector3(0.19f)), Palette.Ink, plain), Matrix4x4.Identity, null, body);
            var shine = pupil + look * 0.07f + new Vector3(0.02f, 0.04f, 0);
            b.Add(MeshKit.Solid(dot, MeshKit.At(shine.X, shine.Y, shine.Z, scale: new Vector3(0.06f)), Color.White, plain), Matrix4x4.Identity, null, body);
            // Rosy cheek and three gill slits.
            b.Add(MeshKit.Solid(dot, MeshKit.At(1.02f, 0.02f, 0.36f * side, rotY: -35 * side, scale: new Vector3(0.16f, 0.08f, 0.04f)), Blush, plain), Matrix4x4.Identity, null, body);
            for (var g = 0; g < 3; g++)
            {
                var gx = 0.45f - g * 0.1f;
                var (cy, _, hw) = SharkRing(gx);
                b.Add(MeshKit.Solid(Primitives.Capsule(0.018f, 0.26f, 6, 4), MeshKit.At(gx, cy + 0.02f, (hw - 0.03f) * side, rotZ: -8, scale: new Vector3(1, 1, 0.6f)),
                    Palette.InkSoft, plain), Matrix4x4.Identity, null, body);
            }
        }

        // Fins carry the costume: their UVs come from where they sit on the body.
        Vector2 FinUv(Vector3 p, float band) => new(Math.Clamp((SharkNose - p.X) / (SharkNose - SharkTail), 0f, 0.98f) * CostumeMaterials.PatternWidth, band);
        var fin = Primitives.Cone(0.5f, 1f, 10);
        b.Add(MeshKit.Mapped(fin, MeshKit.At(-0.05f, 0.78f, 0, rotZ: 28, scale: new Vector3(0.62f, 0.72f, 0.16f)), Color.White, p => FinUv(p, 0.02f)), Matrix4x4.Identity, null, body);
        foreach (var (bone, side) in new[] { (finL, 1f), (finR, -1f) })
        {
            var pivot = SharkBones[bone].Pivot;
            var m = MeshKit.At(0, 0.3f, 0, scale: new Vector3(0.34f, 0.6f, 0.1f)) * MeshKit.At(pivot.X, pivot.Y, pivot.Z, rotX: 120 * side, rotZ: 35);
            b.Add(MeshKit.Mapped(fin, m, Color.White, p => FinUv(p, 0.3f)), Matrix4x4.Identity, null, bone);
        }
        var tp = SharkBones[tail].Pivot;
        b.Add(MeshKit.Mapped(fin, MeshKit.At(0, 0.36f, 0, scale: new Vector3(0.34f, 0.8f, 0.12f)) * MeshKit.At(tp.X + 0.05f, tp.Y, 0, rotZ: 38), Color.White, p => FinUv(p, 0.04f)), Matrix4x4.Identity, null, tail);
        b.Add(MeshKit.Mapped(fin, MeshKit.At(0, 0.26f, 0, scale: new Vector3(0.28f, 0.56f, 0.12f)) * MeshKit.At(tp.X + 0.05f, tp.Y, 0, rotZ: 180 - 40), Color.White, p => FinUv(p, 0.12f)), Matrix4x4.Identity, null, tail);
        b.Add(MeshKit.Mapped(ball, MeshKit.At(tp.X + 0.1f, tp.Y, 0, scale: new Vector3(0.3f, 0.2f, 0.14f)), Color.White, p => FinUv(p, 0.1f)), Matrix4x4.Identity, null, tail);

        return b.Build("shark");
    }

    private static Mesh SharkBody()
    {
        const int rings = 30, segs = 24;
        var k = new MeshKit();
        var rows = new int[rings + 1];
        for (var r = 0; r <= rings; r++)
        {
            var x = SharkTail + (SharkNose - SharkTail) * r / rings;
            var (cy, hh, hw) = SharkRing(x);
            // Ahead of the hinge the underside is flattened into the roof of the mouth; the jaw fills in below it.
            var cut = Math.Clamp((x - SharkHinge) / 0.1f, 0f, 1f);
            rows[r] = k.Count;
            for (var s = 0; s <= segs; s++)
            {
                var phi = MathF.Tau * s / segs;
                var y = cy + hh * MathF.Cos(phi);
                if (y < SharkMouthY) y += (SharkMouthY - y) * cut;
                k.V(new Vector3(x, y, hw * MathF.Sin(phi)), SharkUv(x, phi), Color.White);
            }
        }
        for (var r = 0; r < rings; r++)
        {
            var x = SharkTail + (SharkNose - SharkTail) * (r + 0.5f) / rings;
            var inside = new Vector3(x, SharkRing(x).Cy * 0.5f + SharkMouthY * 0.5f, 0);
            for (var s = 0; s < segs; s++)
                k.Quad(rows[r] + s, rows[r] + s + 1, rows[r + 1] + s + 1, rows[r + 1] + s, inside);
        }
        return k.Build("shark_body");
    }

    // The dark roof of the mouth, just under the flattened front of the body.
    private static Mesh SharkPalate() => MouthPlate(SharkMouthY - 0.004f, -Vector3.UnitY, 0.97f, "shark_palate");

    private static Mesh MouthPlate(float y, Vector3 facing, float widthScale, string name)
    {
        const int steps = 14;
        var k = new MeshKit();
        var plain = CostumeMaterials.PlainUv;
        var prevL = -1;
        var prevR = -1;
        for (var i = 0; i <= steps; i++)
        {
            var x = SharkHinge + 0.02f + (SharkNose - SharkHinge - 0.04f) * i / steps;
            var hw = SharkRing(x).Hw * widthScale;
            var l = k.V(new Vector3(x, y, hw), plain, MouthDark);
            var r = k.V(new Vector3(x, y, -hw), plain, MouthDark);
            if (prevL >= 0)
            {
                k.TriFacing(prevL, prevR, r, facing);
                k.TriFacing(prevL, r, l, facing);
            }
            prevL = l;
            prevR = r;
        }
        return k.Build(name);
    }

    private static Mesh SharkJawShell()
    {
        const int rings = 16, segs = 12;
        var k = new MeshKit();
        var rows = new int[rings + 1];
        for (var r = 0; r <= rings; r++)
        {
            var x = SharkHinge + (SharkNose - SharkHinge) * r / rings;
            var (cy, hh, hw) = SharkRing(x);
            var depth = MathF.Max(0f, SharkMouthY - (cy - hh));
            rows[r] = k.Count;
            for (var s = 0; s <= segs; s++)
            {
                var phi = MathF.PI * 0.5f + MathF.PI * s / segs;
                k.V(new Vector3(x, SharkMouthY + depth * MathF.Cos(phi), hw * 0.985f * MathF.Sin(phi)), SharkUv(x, phi), Color.White);
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segs; s++)
            {
                var x = SharkHinge + (SharkNose - SharkHinge) * (r + 0.5f) / rings;
                k.Quad(rows[r] + s, rows[r] + s + 1, rows[r + 1] + s + 1, rows[r + 1] + s, new Vector3(x, SharkMouthY + 0.1f, 0));
            }
        // Close the back of the jaw so it never looks hollow when it swings open.
        var plain = CostumeMaterials.PlainUv;
        var centre = k.V(new Vector3(SharkHinge, SharkMouthY, 0), plain, MouthDark);
        var first = k.Count;
        {
            var (cy, hh, hw) = SharkRing(SharkHinge);
            var depth = MathF.Max(0f, SharkMouthY - (cy - hh));
            for (var s = 0; s <= segs; s++)
            {
                var phi = MathF.PI * 0.5f + MathF.PI * s / segs;
                k.V(new Vector3(SharkHinge, SharkMouthY + depth * MathF.Cos(phi), hw * 0.985f * MathF.Sin(phi)), plain, MouthDark);
            }
        }
        for (var s = 0; s < segs; s++) k.TriFacing(centre, first + s, first + s + 1, -Vector3.UnitX);
        var shell = k.Build("shark_jaw_shell");
        return new MeshBuilder().Add(shell).Add(MouthPlate(SharkMouthY + 0.004f, Vector3.UnitY, 0.97f, "shark_jaw_floor")).Build("shark_jaw");
    }

    private static IEnumerable<(float X, float Z, bool Upper)> SharkTeeth()
    {
        for (var i = 0; i < 6; i++)
            foreach (var upper in new[] { true, false })
            {
                var x = 0.6f + i * 0.14f + (upper ? 0f : 0.07f);
                var hw = SharkRing(x).Hw * 0.97f - 0.07f;
                if (hw < 0.05f) continue;
                yield return (x, hw, upper);
                yield return (x, -hw, upper);
            }
        yield return (1.36f, 0.07f, true);
        yield return (1.36f, -0.07f, true);
        yield return (1.32f, 0f, false);
    }

    // --- other creatures and props (vertex colours only) ---

    public static readonly IReadOnlyList<ModelBone> BarrelBones = [new("Body", Vector3.Zero), new("Body/Lid", new Vector3(0, 0.6f, 0))];

    public static readonly IReadOnlyList<ModelBone> BlowfishBones =
    [
        new("Body", Vector3.Zero),
        new("Body/Spikes", Vector3.Zero),
        new("Body/Tail", new Vector3(-0.5f, 0, 0)),
        new("Body/FinLeft", new Vector3(0.05f, -0.05f, 0.42f)),
        new("Body/FinRight", new Vector3(0.05f, -0.05f, -0.42f)),
    ];

    public static readonly IReadOnlyList<ModelBone> DolphinBones =
    [
        new("Body", Vector3.Zero),
        new("Body/Tail", new Vector3(-1.05f, 0.05f, 0)),
        new("Body/FinLeft", new Vector3(0.35f, -0.22f, 0.26f)),
        new("Body/FinRight", new Vector3(0.35f, -0.22f, -0.26f)),
    ];

    private static readonly Lazy<RiggedModel> barrel = new(() => Rigged("barrel", BuildBarrel, BarrelBones));
    private static readonly Lazy<RiggedModel> blowfishCalm = new(() => Rigged("blowfish", () => BuildBlowfish(false), BlowfishBones));
    private static readonly Lazy<RiggedModel> blowfishPuffed = new(() => Rigged("blowfish_puffed", () => BuildBlowfish(true), BlowfishBones));
    private static readonly Lazy<RiggedModel> dolphin = new(() => Rigged("dolphin", BuildDolphin, DolphinBones));
    private static readonly Lazy<Mesh> warning = new(() => ContentLibrary.Cached("model_warning_sign", BuildWarning));
    private static readonly Lazy<BoardModel> board = new(() =>
        ContentLibrary.Cached("model_board", BuildBoard) is [var baseMesh, var water] ? new BoardModel(baseMesh, water) : throw new InvalidOperationException("The board is two meshes."));

    // The bones are fixed lists; only the mesh is generated (and kept in the content cache).
    private static RiggedModel Rigged(string name, Func<Mesh> build, IReadOnlyList<ModelBone> bones) =>
        new(name, ContentLibrary.Cached("model_" + name, build), bones);

    /// <summary>A wooden barrel with two iron hoops and a lid (its own bone, so it can pop off), 1.2 tall, centred.</summary>
    public static RiggedModel Barrel() => barrel.Value;

    /// <summary>The blowfish: calm (small, spikes laid flat) or puffed (round, spikes out). Scaling the "Spikes" bone also puffs it.</summary>
    public static RiggedModel Blowfish(bool puffed) => puffed ? blowfishPuffed.Value : blowfishCalm.Value;

    /// <summary>The dolphin, facing +x, with tail and flippers as bones.</summary>
    public static RiggedModel Dolphin() => dolphin.Value;

    /// <summary>The warning sign: a yellow triangle with an exclamation mark on both faces (facing ±z) on a little red-and-white buoy. Its origin is at the waterline.</summary>
    public static Mesh WarningSign() => warning.Value;

    /// <summary>The floating 3×3 board (see <see cref="BoardModel"/>).</summary>
    public static BoardModel Board() => board.Value;

    private static Mesh BuildBarrel()
    {
        const int staves = 14, rows = 8;
        const float half = 0.55f;
        var k = new MeshKit();
        var plain = Vector2.Zero;
        float Radius(float y) => 0.42f + 0.09f * (1f - (y / half) * (y / half));
        // Each stave gets its own vertices and a slightly different shade, so the planks read.
        for (var s = 0; s < staves; s++)
        {
            var shade = Palette.Shade(Palette.Wood, (s % 3 - 1) * 0.07f);
            var a0 = MathF.Tau * (s + 0.04f) / staves;
            var a1 = MathF.Tau * (s + 0.96f) / staves;
            var first = k.Count;
            for (var r = 0; r <= rows; r++)
            {
                var y = -half + 2 * half * r / rows;
                var rad = Radius(y);
                k.V(new Vector3(rad * MathF.Cos(a0), y, rad * MathF.Sin(a0)), plain, shade);
                k.V(new Vector3(rad * MathF.Cos(a1), y, rad * MathF.Sin(a1)), plain, shade);
            }
            for (var r = 0; r < rows; r++)
                k.Quad(first + r * 2, first + r * 2 + 1, first + r * 2 + 3, first + r * 2 + 2, new Vector3(0, -half + 2 * half * (r + 0.5f) / rows, 0));
        }
        var b = new MeshBuilder();
        b.Add(k.Build("barrel_staves"), Matrix4x4.Identity, null, 0);
        // Dark core behind the gaps between staves.
        b.Add(MeshKit.Solid(Primitives.Cylinder(1f, 1f, 14), MeshKit.At(0, 0, 0, scale: new Vector3(0.47f, 2 * half - 0.02f, 0.47f)), Palette.WoodDark, plain), Matrix4x4.Identity, null, 0);
        foreach (var y in new[] { -0.33f, 0.33f, -0.5f, 0.5f })
        {
            var rad = Radius(y) + 0.012f;
            var thick = MathF.Abs(y) > 0.4f ? 0.028f : 0.04f;
            b.Add(MeshKit.Solid(Primitives.Torus(rad, thick, 24, 6), MeshKit.At(0, y, 0, scale: new Vector3(1, 0.8f, 1)), Palette.Metal, plain), Matrix4x4.Identity, null, 0);
        }
        b.Add(MeshKit.Solid(Primitives.Cylinder(0.43f, 0.05f, 18), MeshKit.At(0, -half + 0.03f, 0), Palette.WoodDark, plain), Matrix4x4.Identity, null, 0);
        // Lid: planks across the top with a bung.
        var lidBuilder = new MeshBuilder();
        lidBuilder.Add(MeshKit.Solid(Primitives.Cylinder(0.43f, 0.06f, 18), MeshKit.At(0, 0, 0), Palette.Shade(Palette.Wood, 0.1f), plain));
        foreach (var z in new[] { -0.14f, 0.14f })
            lidBuilder.Add(MeshKit.Solid(Primitives.Box(new Vector3(0.8f, 0.02f, 0.02f)), MeshKit.At(0, 0.03f, z), Palette.WoodDark, plain));
        lidBuilder.Add(MeshKit.Solid(Primitives.Cylinder(0.06f, 0.05f, 10), MeshKit.At(0.2f, 0.04f, 0), Palette.WoodDark, plain));
        b.Add(lidBuilder.Build("barrel_lid"), MeshKit.At(0, half + 0.03f, 0), null, 1);
        return b.Build("barrel");
    }

    private static Mesh BuildBlowfish(bool puffed)
    {
        var skin = Color.FromHex("#FFC94D");
        var belly = Color.FromHex("#FFF1C9");
        var spikeColor = Color.FromHex("#D9822B");
        var fins = Color.FromHex("#FF9F43");
        var plain = Vector2.Zero;
        var radii = puffed ? new Vector3(0.52f, 0.5f, 0.5f) : new Vector3(0.5f, 0.36f, 0.34f);
        var b = new MeshBuilder();
        var ball = Primitives.Sphere(0.5f, 20, 14);
        // Small parts are a few pixels across in play: coarser balls look the same there and cost a fraction.
        var eyeBall = Primitives.Sphere(0.5f, 14, 10);
        var dot = Primitives.Sphere(0.5f, 10, 7);
        // Body: yellow on top, cream underneath (vertex colour by height).
        var bodyMesh = MeshKit.Solid(ball, MeshKit.At(0, 0, 0, scale: radii * 2), Color.White, plain);
        bodyMesh.Colors = [.. bodyMesh.Vertices.Select(v => Color.Lerp(belly, skin, Math.Clamp(v.Y / radii.Y * 1.6f + 0.7f, 0f, 1f)))];
        b.Add(bodyMesh, Matrix4x4.Identity, null, 0);
        // Spots on the back.
        foreach (var (x, z) in new[] { (-0.1f, 0.1f), (0.1f, -0.15f), (-0.25f, -0.05f), (0.05f, 0.2f) })
        {
            var top = new Vector3(x, radii.Y * MathF.Sqrt(MathF.Max(0.05f, 1 - (x * x) / (radii.X * radii.X) - (z * z) / (radii.Z * radii.Z))), z);
            b.Add(MeshKit.Solid(dot, MeshKit.At(top.X, top.Y - 0.01f, top.Z, scale: new Vector3(0.12f, 0.04f, 0.12f)), Color.FromHex("#C98A1E"), plain), Matrix4x4.Identity, null, 0);
        }
        // Spikes spread evenly over the body (a spiral of points), leaving the face clear.
        var cone = Primitives.Cone(0.05f, 1f, 5);
        const int spikes = 46;
        for (var i = 0; i < spikes; i++)
        {
            var y = 1 - 2 * (i + 0.5f) / spikes;
            var r = MathF.Sqrt(1 - y * y);
            var a = i * 2.39996f;
            var dir = new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
            if (dir.X > 0.6f) continue;
            var surface = dir * radii;
            var len = puffed ? 0.24f : 0.07f;
            var lay = puffed ? dir : Vector3.Normalize(dir - Vector3.UnitX * 0.9f);
            var rot = Quaternion.Normalize(FromTo(Vector3.UnitY, lay));
            var m = Matrix4x4.CreateScale(1, len, 1) * Matrix4x4.CreateTranslation(0, len * 0.5f - 0.02f, 0) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(surface);
            b.Add(MeshKit.Solid(cone, m, spikeColor, plain), Matrix4x4.Identity, null, 1);
        }
        // Face: big eyes, a little round pout.
        foreach (var side in new[] { 1f, -1f })
        {
            var eye = new Vector3(radii.X * 0.72f, radii.Y * 0.35f, radii.Z * 0.55f * side);
            b.Add(MeshKit.Solid(eyeBall, MeshKit.At(eye.X, eye.Y, eye.Z, scale: new Vector3(0.24f)), Color.White, plain), Matrix4x4.Identity, null, 0);
            var pupil = eye + Vector3.Normalize(new Vector3(0.8f, 0.1f, 0.5f * side)) * 0.08f;
            b.Add(MeshKit.Solid(eyeBall, MeshKit.At(pupil.X, pupil.Y, pupil.Z, scale: new Vector3(0.13f)), Palette.Ink, plain), Matrix4x4.Identity, null, 0);
            var shine = pupil + new Vector3(0.05f, 0.03f, 0.01f * side);
            b.Add(MeshKit.Solid(dot, MeshKit.At(shine.X, shine.Y, shine.Z, scale: new Vector3(0.04f)), Color.White, plain), Matrix4x4.Identity, null, 0);
        }
        b.Add(MeshKit.Solid(Primitives.Torus(0.06f, 0.025f, 12, 6), MeshKit.At(radii.X * 0.98f, -radii.Y * 0.25f, 0, rotZ: 90), Color.FromHex("#E2584A"), plain), Matrix4x4.Identity, null, 0);
        // Tail fan and side fins.
        var fan = Primitives.Cone(0.5f, 1f, 8);
        var tp = BlowfishBones[2].Pivot;
        b.Add(MeshKit.Solid(fan, MeshKit.At(0, 0.16f, 0, scale: new Vector3(0.36f, 0.32f, 0.06f)) * MeshKit.At(tp.X - (puffed ? 0.02f : 0f), tp.Y, 0, rotZ: 90), fins, plain), Matrix4x4.Identity, null, 2);
        foreach (var (bone, side) in new[] { (3, 1f), (4, -1f) })
        {
            var p = BlowfishBones[bone].Pivot * new Vector3(1, 1, radii.Z / 0.42f);
            b.Add(MeshKit.Solid(fan, MeshKit.At(0, 0.1f, 0, scale: new Vector3(0.2f, 0.2f, 0.04f)) * MeshKit.At(p.X, p.Y, p.Z, rotX: 70 * side, rotZ: 40), fins, plain), Matrix4x4.Identity, null, bone);
        }
        return b.Build("blowfish");
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    private static Mesh BuildDolphin()
    {
        const float nose = 1.35f, tail = -1.1f;
        var top = Color.FromHex("#5E8FC7");
        var belly = Color.FromHex("#EAF3FA");
        var plain = Vector2.Zero;
        (float Cy, float Hh, float Hw) Ring(float x)
        {
            var t = Math.Clamp((x - tail) / (nose - tail), 0f, 1f);
            var body = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(t, 1.25f))), 0.75f);
            // Past the melon the body narrows to a short round beak.
            var narrow = Math.Clamp((t - 0.8f) / 0.1f, 0f, 1f);
            var f = body * (1f - 0.45f * narrow * narrow * (3f - 2f * narrow));
            return (0.03f - 0.06f * MathF.Max(0f, t - 0.85f), 0.42f * f, 0.36f * f);
        }
        const int rings = 32, segs = 20;
        var k = new MeshKit();
        var rowStart = new int[rings + 1];
        for (var r = 0; r <= rings; r++)
        {
            var x = tail + (nose - tail) * r / rings;
            var (cy, hh, hw) = Ring(x);
            rowStart[r] = k.Count;
            for (var s = 0; s <= segs; s++)
            {
                var phi = MathF.Tau * s / segs;
                var c = MathF.Cos(phi);
                k.V(new Vector3(x, cy + hh * c, hw * MathF.Sin(phi)), plain, Color.Lerp(belly, top, Math.Clamp(c * 2.2f + 0.9f, 0f, 1f)));
            }
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segs; s++)
            {
                var x = tail + (nose - tail) * (r + 0.5f) / rings;
                k.Quad(rowStart[r] + s, rowStart[r] + s + 1, rowStart[r + 1] + s + 1, rowStart[r + 1] + s, new Vector3(x, Ring(x).Cy, 0));
            }
        var b = new MeshBuilder();
        b.Add(k.Build("dolphin_body"), Matrix4x4.Identity, null, 0);
        var ball = Primitives.Sphere(0.5f, 12, 8);
        foreach (var side in new[] { 1f, -1f })
        {
            var eye = new Vector3(0.88f, 0.12f, 0.25f * side);
            b.Add(MeshKit.Solid(ball, MeshKit.At(eye.X, eye.Y, eye.Z, scale: new Vector3(0.17f)), Color.White, plain), Matrix4x4.Identity, null, 0);
            var pupil = eye + Vector3.Normalize(new Vector3(0.5f, 0.1f, 0.85f * side)) * 0.06f;
            b.Add(MeshKit.Solid(ball, MeshKit.At(pupil.X, pupil.Y, pupil.Z, scale: new Vector3(0.1f)), Palette.Ink, plain), Matrix4x4.Identity, null, 0);
            b.Add(MeshKit.Solid(ball, MeshKit.At(pupil.X + 0.03f, pupil.Y + 0.025f, pupil.Z + 0.02f * side, scale: new Vector3(0.035f)), Color.White, plain), Matrix4x4.Identity, null, 0);
            // Smile along the beak.
            b.Add(MeshKit.Solid(Primitives.Capsule(0.012f, 0.34f, 6, 4), MeshKit.At(1.12f, -0.03f, 0.1f * side, rotZ: 80, rotY: 12 * side), Palette.InkSoft, plain), Matrix4x4.Identity, null, 0);
        }
        var fin = Primitives.Cone(0.5f, 1f, 10);
        b.Add(MeshKit.Solid(fin, MeshKit.At(0, 0.25f, 0, scale: new Vector3(0.42f, 0.5f, 0.1f)) * MeshKit.At(-0.1f, 0.36f, 0, rotZ: 32), top, plain), Matrix4x4.Identity, null, 0);
        foreach (var (bone, side) in new[] { (2, 1f), (3, -1f) })
        {
            var p = DolphinBones[bone].Pivot;
            b.Add(MeshKit.Solid(fin, MeshKit.At(0, 0.22f, 0, scale: new Vector3(0.22f, 0.45f, 0.07f)) * MeshKit.At(p.X, p.Y, p.Z, rotX: 125 * side, rotZ: 40), Palette.Shade(top, -0.05f), plain), Matrix4x4.Identity, null, bone);
        }
        // Horizontal tail flukes.
        var tp = DolphinBones[1].Pivot;
        foreach (var side in new[] { 1f, -1f })
            b.Add(MeshKit.Solid(fin, MeshKit.At(0, 0.22f, 0, scale: new Vector3(0.26f, 0.46f, 0.06f)) * MeshKit.At(tp.X - 0.02f, tp.Y, 0, rotX: 90 * side, rotZ: 0, rotY: 28 * side), top, plain), Matrix4x4.Identity, null, 1);
        return b.Build("dolphin");
    }

    private static Mesh BuildWarning()
    {
        var plain = Vector2.Zero;
        var b = new MeshBuilder();
        // Buoy with a red and white band, sitting on the water.
        b.Add(MeshKit.Solid(Primitives.Sphere(0.5f, 16, 10), MeshKit.At(0, 0, 0, scale: new Vector3(0.7f, 0.45f, 0.7f)), Palette.Danger, plain));
        b.Add(MeshKit.Solid(Primitives.Cylinder(0.33f, 0.1f, 16), MeshKit.At(0, 0.08f, 0), Color.White, plain));
        b.Add(MeshKit.Solid(Primitives.Cylinder(0.05f, 0.7f, 8), MeshKit.At(0, 0.5f, 0), Palette.Metal, plain));
        // The sign: a thick yellow triangle with a dark rim.
        var triK = new MeshKit();
        void Triangle(float r, float depth, Color c)
        {
            var pts = new[] { new Vector3(0, r, 0), new Vector3(r * 0.866f, -r * 0.5f, 0), new Vector3(-r * 0.866f, -r * 0.5f, 0) };
            var front = pts.Select(p => triK.V(p + new Vector3(0, 0, -depth), plain, c)).ToArray();
            var back = pts.Select(p => triK.V(p + new Vector3(0, 0, depth), plain, c)).ToArray();
            triK.TriFacing(front[0], front[1], front[2], -Vector3.UnitZ);
            triK.TriFacing(back[0], back[1], back[2], Vector3.UnitZ);
            for (var i = 0; i < 3; i++)
            {
                var j = (i + 1) % 3;
                triK.Quad(front[i], front[j], back[j], back[i], Vector3.Zero);
            }
        }
        Triangle(0.62f, 0.05f, Palette.Ink);
        Triangle(0.5f, 0.07f, Palette.Sun);
        b.Add(triK.Build("warning_triangle"), MeshKit.At(0, 1.05f, 0));
        foreach (var z in new[] { -0.08f, 0.08f })
        {
            b.Add(MeshKit.Solid(Primitives.Box(new Vector3(0.1f, 0.32f, 0.02f)), MeshKit.At(0, 1.1f, z), Palette.Ink, plain));
            b.Add(MeshKit.Solid(Primitives.Box(new Vector3(0.1f, 0.09f, 0.02f)), MeshKit.At(0, 0.83f, z), Palette.Ink, plain));
        }
        return b.Build("warning_sign");
    }

    /// <summary>Mesh size of one board cell's water (cells are <see cref="CellDistance"/> apart).</summary>
    public const float CellDistance = 4f;

    /// <summary>Height of the water surface in board coordinates; creatures ride at 3.5, half a unit above it.</summary>
    public const float WaterLevel = 3f;

    private static Mesh[] BuildBoard()
    {
        const float half = 6f, rim = 0.8f, bottom = 1.6f;
        var plain = Vector2.Zero;
        var b = new MeshBuilder();
        // The sea block: deep blue sides fading lighter towards the top.
        var block = MeshKit.Solid(Primitives.Box(new Vector3(2 * (half + rim), WaterLevel - bottom, 2 * (half + rim))),
            MeshKit.At(0, (WaterLevel + bottom) * 0.5f - 0.1f, 0), Color.White, plain);
        block.Colors = [.. block.Vertices.Select(v => Color.Lerp(Palette.DeepSea, Palette.Sea, Math.Clamp((v.Y - bottom) / (WaterLevel - bottom), 0f, 1f)))];
        b.Add(block);
        // Sand rim with rounded corner posts.
        foreach (var (x, z, w, d) in new[] { (0f, half + rim / 2, 2 * (half + rim), rim), (0f, -half - rim / 2, 2 * (half + rim), rim), (half + rim / 2, 0f, rim, 2 * half), (-half - rim / 2, 0f, rim, 2 * half) })
            b.Add(MeshKit.Solid(Primitives.Box(new Vector3(w, 0.5f, d)), MeshKit.At(x, WaterLevel + 0.1f, z), Palette.Sand, plain));
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                b.Add(MeshKit.Solid(Primitives.Cylinder(0.55f, 0.75f, 14), MeshKit.At(x * (half + rim / 2), WaterLevel + 0.2f, z * (half + rim / 2)), Palette.SandDark, plain));
        // Cell borders: floating rope lines between the cells, with buoys where they cross.
        foreach (var c in new[] { -CellDistance / 2, CellDistance / 2 })
        {
            b.Add(MeshKit.Solid(Primitives.Box(new Vector3(2 * half, 0.12f, 0.18f)), MeshKit.At(0, WaterLevel + 0.03f, c), Palette.Shell, plain));
            b.Add(MeshKit.Solid(Primitives.Box(new Vector3(0.18f, 0.12f, 2 * half)), MeshKit.At(c, WaterLevel + 0.03f, 0), Palette.Shell, plain));
            foreach (var e in new[] { -CellDistance / 2, CellDistance / 2 })
                b.Add(MeshKit.Solid(Primitives.Sphere(0.2f, 10, 6), MeshKit.At(c, WaterLevel + 0.06f, e), Palette.Coral, plain));
        }
        return [b.Build("board"), BuildWater(half)];
    }

    private static Mesh BuildWater(float half)
    {
        const int n = 36;
        var k = new MeshKit();
        for (var j = 0; j <= n; j++)
            for (var i = 0; i <= n; i++)
            {
                var x = -half + 2 * half * i / n;
                var z = -half + 2 * half * j / n;
                k.V(new Vector3(x, WaterLevel, z), new Vector2((float)i / n, (float)j / n), BoardModel.WaterColor(x, z));
            }
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var a = j * (n + 1) + i;
                k.Quad(a, a + 1, a + n + 2, a + n + 1, new Vector3(0, WaterLevel - 10, 0));
            }
        return k.Build("board_water");
    }
}

/// <summary>
/// The board: <see cref="Base"/> (sea block, sand rim, rope lines between the cells) and <see cref="Water"/>, a fine grid
/// over the nine cells in two alternating blues that <see cref="Animate"/> rocks gently.
/// </summary>
public sealed class BoardModel(Mesh baseMesh, Mesh water)
{
    private readonly Vector3[] rest = [.. water.Vertices];

    public Mesh Base { get; } = baseMesh;
    public Mesh Water { get; } = water;

    /// <summary>The water's waves at time <paramref name="seconds"/>: small, strongest in the cell centres.</summary>
    public static WaveMotion Waves(float seconds) =>
        new(0.06f, new Vector2(1.3f, 1.1f), new Vector2(1.7f, 1.3f), MathF.PI / 4f, seconds);

    /// <summary>Moves the water vertices themselves to the waves at <paramref name="seconds"/> (a drawn board leaves the
    /// mesh flat and has the waves applied while drawing, see <see cref="Material.Waves"/>).</summary>
    public void Animate(float seconds)
    {
        var waves = Waves(seconds);
        var v = Water.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            var p = rest[i];
            v[i] = p with { Y = p.Y + waves.Height(p.X, p.Z) };
        }
        Water.MarkChanged();
    }

    internal static Color WaterColor(float x, float z)
    {
        var ci = (int)MathF.Floor((x + 6f) / 4f);
        var cj = (int)MathF.Floor((z + 6f) / 4f);
        var baseColor = (ci + cj) % 2 == 0 ? Palette.Lagoon : Color.Lerp(Palette.Lagoon, Palette.Sea, 0.45f);
        // Lighter in the middle of each cell, so the nine cells read even at a glance.
        var lx = (x + 6f) - (ci + 0.5f) * 4f;
        var lz = (z + 6f) - (cj + 0.5f) * 4f;
        var r = MathF.Sqrt(lx * lx + lz * lz) / 2.8f;
        return Color.Lerp(Palette.Shade(baseColor, 0.25f), Palette.Shade(baseColor, -0.1f), Math.Clamp(r, 0f, 1f));
    }
}

