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
    public const float JawOpenDegrees = -38f;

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

    private static readonly Color MouthDark = Color.FromHex("#7A1F2B");
    private static readonly Color Tongue = Color.FromHex("#FF7E8A");
    private static readonly Color Tooth = Color.FromHex("#FFFDF5");
    private static readonly Color Blush = Color.FromHex("#FF9AA8");

    private static readonly Lazy<RiggedModel> shark = new(BuildShark);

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
        new((SharkNose - x) / (SharkNose - SharkTail) * CostumeMaterials.PatternWidth, phi / MathF.Tau);

    private static RiggedModel BuildShark()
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
        foreach (var side in new[] { 1f, -1f })
        {
            var centre = new Vector3(0.92f, 0.22f, 0.33f * side);
            var look = Vector3.Normalize(new Vector3(0.55f, 0.12f, 0.8f * side));
            b.Add(MeshKit.Solid(ball, MeshKit.At(centre.X, centre.Y, centre.Z, scale: new Vector3(0.34f)), Color.White, plain), Matrix4x4.Identity, null, body);
            var pupil = centre + look * 0.1f;
            b.Add(MeshKit.Solid(ball, MeshKit.At(pupil.X, pupil.Y, pupil.Z, scale: new Vector3(0.19f)), Palette.Ink, plain), Matrix4x4.Identity, null, body);
            var shine = pupil + look * 0.07f + new Vector3(0.02f, 0.04f, 0);
            b.Add(MeshKit.Solid(ball, MeshKit.At(shine.X, shine.Y, shine.Z, scale: new Vector3(0.06f)), Color.White, plain), Matrix4x4.Identity, null, body);
            // Rosy cheek and three gill slits.
            b.Add(MeshKit.Solid(ball, MeshKit.At(1.02f, 0.02f, 0.36f * side, rotY: -35 * side, scale: new Vector3(0.16f, 0.08f, 0.04f)), Blush, plain), Matrix4x4.Identity, null, body);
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

        return new RiggedModel("shark", b.Build("shark"), SharkBones);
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
}
