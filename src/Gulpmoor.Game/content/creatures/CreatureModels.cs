using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Low-poly creature meshes built from the engine's primitives, one skinned mesh per creature.</summary>
/// <remarks>
/// Every model faces +x (the swimmers' yaw 0) with y up, centred on its object. Each part is tied to a bone by index;
/// the bone names below are the child objects the animations move, and their pivots are where the factory places them.
/// </remarks>
public static class CreatureModels
{
    /// <summary>Shark bones: the body, the lower jaw (hinged below the eyes) and the tail fin.</summary>
    public static readonly (string Path, Vector3 Pivot)[] SharkBones =
    [
        ("Armature", Vector3.Zero),
        ("Armature/Jaw", new Vector3(0.55f, -0.18f, 0)),
        ("Armature/Tail", new Vector3(-1.25f, 0.05f, 0)),
    ];

    /// <summary>Barrel bones: the staves with their hoops, and the lid.</summary>
    public static readonly (string Path, Vector3 Pivot)[] BarrelBones =
    [
        ("Body", Vector3.Zero),
        ("Lid", new Vector3(0, 0.72f, 0)),
    ];

    /// <summary>Blowfish bones: the round body with its fins, and the ring of spikes.</summary>
    public static readonly (string Path, Vector3 Pivot)[] BlowfishBones =
    [
        ("Body", Vector3.Zero),
        ("Body/Spikes", Vector3.Zero),
    ];

    /// <summary>Dolphin bones: the body and the tail flukes.</summary>
    public static readonly (string Path, Vector3 Pivot)[] DolphinBones =
    [
        ("Body", Vector3.Zero),
        ("Body/Tail", new Vector3(-1.1f, 0.05f, 0)),
    ];

    private static readonly Color EyeWhite = Color.White;
    private static readonly Color Pupil = Palette.Ink;

    /// <summary>The shark: white where the costume colour shows, dark eyes, a red mouth with white teeth.</summary>
    public static Mesh Shark()
    {
        var b = new MeshBuilder();
        var skin = Color.White;
        var belly = new Color(1f, 1f, 1f);
        // Body and snout.
        b.Add(Primitives.Sphere(0.5f, 18, 12), At(0, 0.05f, 0, scale: new Vector3(2.7f, 1.05f, 1.05f)), skin, 0);
        b.Add(Primitives.Sphere(0.5f, 14, 10), At(0.95f, 0.08f, 0, scale: new Vector3(1.1f, 0.75f, 0.85f)), skin, 0);
        b.Add(Primitives.Sphere(0.5f, 14, 8), At(0.1f, -0.22f, 0, scale: new Vector3(2.1f, 0.55f, 0.85f)), belly, 0);
        // Fins: dorsal, two pectorals.
        b.Add(Primitives.Cone(0.32f, 0.75f, 8), At(-0.15f, 0.72f, 0, rotZ: 25, scale: new Vector3(1.2f, 1, 0.35f)), skin, 0);
        b.Add(Primitives.Cone(0.22f, 0.7f, 8), At(0.2f, -0.3f, 0.55f, rotX: 120, rotZ: 20, scale: new Vector3(1.2f, 1, 0.3f)), skin, 0);
        b.Add(Primitives.Cone(0.22f, 0.7f, 8), At(0.2f, -0.3f, -0.55f, rotX: -120, rotZ: 20, scale: new Vector3(1.2f, 1, 0.3f)), skin, 0);
        // Eyes (left is +z for a model facing +x).
        foreach (var z in new[] { 0.36f, -0.36f })
        {
            b.Add(Primitives.Sphere(0.13f, 10, 6), At(1.1f, 0.27f, z), EyeWhite, 0);
            b.Add(Primitives.Sphere(0.075f, 8, 6), At(1.19f, 0.29f, z * 1.08f), Pupil, 0);
        }
        // Lower jaw with the mouth inside and a row of teeth.
        b.Add(Primitives.Sphere(0.5f, 12, 8), At(1.0f, -0.26f, 0, scale: new Vector3(1.0f, 0.28f, 0.7f)), skin, 1);
        b.Add(Primitives.Box(new Vector3(0.7f, 0.05f, 0.5f)), At(1.0f, -0.14f, 0), new Color(0.75f, 0.12f, 0.18f), 1);
        for (var i = 0; i < 5; i++)
        {
            var t = i / 4f;
            var x = 0.75f + 0.55f * MathF.Sin(t * MathF.PI * 0.5f);
            var z = 0.26f * MathF.Cos(t * MathF.PI * 0.5f);
            foreach (var side in new[] { z, -z })
                b.Add(Primitives.Cone(0.045f, 0.13f, 5), At(x, -0.08f, side), Color.White, 1);
        }
        // Tail: an upper and a lower lobe.
        b.Add(Primitives.Cone(0.28f, 0.95f, 8), At(-1.55f, 0.35f, 0, rotZ: 35, scale: new Vector3(1, 1, 0.3f)), skin, 2);
        b.Add(Primitives.Cone(0.22f, 0.7f, 8), At(-1.5f, -0.22f, 0, rotZ: 145, scale: new Vector3(1, 1, 0.3f)), skin, 2);
        return b.Build("shark");
    }

    /// <summary>A wooden barrel with metal hoops and a lid.</summary>
    public static Mesh Barrel()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Cylinder(0.58f, 1.3f, 14), At(0, 0, 0), Palette.Wood, 0);
        b.Add(Primitives.Sphere(0.5f, 14, 8), At(0, 0, 0, scale: new Vector3(1.34f, 1.2f, 1.34f)), Palette.Wood, 0);
        foreach (var y in new[] { -0.42f, 0.42f })
            b.Add(Primitives.Torus(0.64f, 0.055f, 16, 6), At(0, y, 0), Palette.Metal, 0);
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7;
            b.Add(Primitives.Box(new Vector3(0.04f, 1.2f, 0.04f)), At(MathF.Cos(a) * 0.66f, 0, MathF.Sin(a) * 0.66f), Palette.WoodDark, 0);
        }
        b.Add(Primitives.Cylinder(0.54f, 0.1f, 14), At(0, 0.7f, 0), Palette.WoodDark, 1);
        b.Add(Primitives.Box(new Vector3(0.8f, 0.06f, 0.12f)), At(0, 0.77f, 0), Palette.Wood, 1);
        return b.Build("barrel");
    }

    /// <summary>A round yellow blowfish with spikes, big eyes and little fins.</summary>
    public static Mesh Blowfish()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Sphere(0.62f, 16, 10), At(0, 0, 0, scale: new Vector3(1.1f, 1, 1)), Palette.Sun, 0);
        b.Add(Primitives.Sphere(0.5f, 12, 8), At(0.05f, -0.22f, 0, scale: new Vector3(1.1f, 0.7f, 1.0f)), Palette.Shell, 0);
        foreach (var z in new[] { 0.3f, -0.3f })
        {
            b.Add(Primitives.Sphere(0.16f, 10, 6), At(0.55f, 0.2f, z), EyeWhite, 0);
            b.Add(Primitives.Sphere(0.09f, 8, 6), At(0.67f, 0.22f, z * 1.05f), Pupil, 0);
            b.Add(Primitives.Cone(0.14f, 0.35f, 6), At(0.05f, -0.05f, z * 2.3f, rotX: z > 0 ? 80 : -80, scale: new Vector3(1, 1, 0.3f)), Palette.Orange, 0);
        }
        b.Add(Primitives.Torus(0.09f, 0.04f, 10, 6), At(0.7f, -0.08f, 0, rotZ: 90), Palette.Coral, 0);
        b.Add(Primitives.Cone(0.25f, 0.45f, 8), At(-0.78f, 0, 0, rotZ: 90, scale: new Vector3(1, 1, 0.3f)), Palette.Orange, 0);
        // Spikes on a ring of latitudes.
        for (var ring = -1; ring <= 1; ring++)
        {
            var lat = ring * 0.6f;
            var n = ring == 0 ? 10 : 7;
            for (var i = 0; i < n; i++)
            {
                var lon = i * MathF.Tau / n + ring * 0.3f;
                var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
                if (dir.X > 0.75f) continue; // keep the face clear
                b.Add(Primitives.Cone(0.06f, 0.25f, 5), Along(dir, dir * 0.7f), Palette.Orange, 1);
            }
        }
        return b.Build("blowfish");
    }

    /// <summary>A blue-grey dolphin with a beak, a dorsal fin, flippers and flukes.</summary>
    public static Mesh Dolphin()
    {
        var b = new MeshBuilder();
        var skin = new Color(0.42f, 0.6f, 0.82f);
        var belly = new Color(0.88f, 0.93f, 0.97f);
        b.Add(Primitives.Sphere(0.5f, 18, 12), At(0, 0.05f, 0, scale: new Vector3(2.4f, 0.85f, 0.85f)), skin, 0);
        b.Add(Primitives.Sphere(0.5f, 14, 8), At(0.1f, -0.15f, 0, scale: new Vector3(1.9f, 0.5f, 0.7f)), belly, 0);
        b.Add(Primitives.Capsule(0.12f, 0.7f, 10, 6), At(1.3f, -0.05f, 0, rotZ: -90), belly, 0);
        b.Add(Primitives.Sphere(0.5f, 12, 8), At(0.85f, 0.15f, 0, scale: new Vector3(0.8f, 0.7f, 0.7f)), skin, 0);
        b.Add(Primitives.Cone(0.26f, 0.6f, 8), At(-0.1f, 0.55f, 0, rotZ: 30, scale: new Vector3(1.2f, 1, 0.3f)), skin, 0);
        foreach (var z in new[] { 0.42f, -0.42f })
            b.Add(Primitives.Cone(0.16f, 0.55f, 8), At(0.35f, -0.25f, z, rotX: z > 0 ? 120 : -120, rotZ: 25, scale: new Vector3(1.2f, 1, 0.3f)), skin, 0);
        foreach (var z in new[] { 0.27f, -0.27f })
        {
            b.Add(Primitives.Sphere(0.09f, 8, 6), At(0.98f, 0.22f, z), EyeWhite, 0);
            b.Add(Primitives.Sphere(0.055f, 8, 6), At(1.03f, 0.23f, z * 1.08f), Pupil, 0);
        }
        // Flukes lie flat (a dolphin's tail is horizontal).
        foreach (var z in new[] { 0.3f, -0.3f })
            b.Add(Primitives.Cone(0.2f, 0.6f, 8), At(-1.4f, 0.05f, z, rotX: z > 0 ? 70 : -70, scale: new Vector3(1, 1, 0.25f)), skin, 1);
        b.Add(Primitives.Capsule(0.12f, 0.5f, 8, 4), At(-1.15f, 0.05f, 0, rotZ: 90), skin, 1);
        return b.Build("dolphin");
    }

    /// <summary>Scale, then rotate (degrees about x, then z), then move.</summary>
    private static Matrix4x4 At(float x, float y, float z, float rotX = 0, float rotZ = 0, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) *
        Matrix4x4.CreateRotationX(rotX * MathF.PI / 180f) *
        Matrix4x4.CreateRotationZ(rotZ * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A y-axis part (cone) turned to point along <paramref name="dir"/> and moved to <paramref name="at"/>.</summary>
    private static Matrix4x4 Along(Vector3 dir, Vector3 at)
    {
        dir = Vector3.Normalize(dir);
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        var rot = axis.LengthSquared() < 1e-8f
            ? (dir.Y < 0 ? Matrix4x4.CreateRotationX(MathF.PI) : Matrix4x4.Identity)
            : Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return rot * Matrix4x4.CreateTranslation(at);
    }
}
