using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>How a room part looks to the camera: bare paint has nothing to track, the others carry texture.</summary>
public enum RoomFinish { BarePaint, Boards, Wood, Rug, Cabinet, Ceiling }

/// <summary>A box of the room (wall, floor slab, table top, leg, shelf). <see cref="Occludes"/> parts hide what lies behind them.</summary>
public sealed record RoomBlock(string Name, Bounds Box, RoomFinish Finish, Color Color, bool Occludes = true)
{
    /// <summary>Textured parts show feature points; bare ones do not.</summary>
    public bool Textured => Finish is not (RoomFinish.BarePaint or RoomFinish.Ceiling);
}

/// <summary>A horizontal surface the service can detect: the top of a block (or the floor).</summary>
/// <param name="Centre">Centre of the surface at its height.</param>
/// <param name="HalfSize">Half extents along x and z.</param>
/// <param name="FeaturesPerSquareMetre">Density of trackable texture detail.</param>
public sealed record RoomSurface(string Name, Vector3 Centre, Vector2 HalfSize, float FeaturesPerSquareMetre)
{
    public float Height => Centre.Y;
    public Vector2 Min => new Vector2(Centre.X, Centre.Z) - HalfSize;
    public Vector2 Max => new Vector2(Centre.X, Centre.Z) + HalfSize;

    public bool Contains(Vector2 xz) => xz.X >= Min.X && xz.X <= Max.X && xz.Y >= Min.Y && xz.Y <= Max.Y;
}

/// <summary>The real room the device camera looks into: its boxes, its detectable surfaces and where the camera may go.</summary>
public sealed class TrackingRoom
{
    public TrackingRoom(IReadOnlyList<RoomBlock> blocks, IReadOnlyList<RoomSurface> surfaces, Bounds interior)
    {
        Blocks = blocks;
        Surfaces = surfaces;
        Interior = interior;
    }

    public IReadOnlyList<RoomBlock> Blocks { get; }
    public IReadOnlyList<RoomSurface> Surfaces { get; }

    /// <summary>The free space inside the walls, floor to ceiling.</summary>
    public Bounds Interior { get; }

    /// <summary>The first occluding block along <paramref name="ray"/> within <paramref name="maxDistance"/>, with its distance.</summary>
    public RoomBlock? Raycast(Ray ray, float maxDistance, out float distance)
    {
        RoomBlock? best = null;
        distance = maxDistance;
        foreach (var b in Blocks)
        {
            if (!b.Occludes) continue;
            if (b.Box.IntersectRay(ray) is { } t && t < distance)
            {
                distance = t;
                best = b;
            }
        }
        return best;
    }

    /// <summary>True if nothing in the room blocks the straight line from <paramref name="eye"/> to <paramref name="point"/>.</summary>
    public bool IsVisibleFrom(Vector3 eye, Vector3 point)
    {
        var d = point - eye;
        var length = d.Length();
        if (length < 1e-4f) return true;
        // Stop short of the point: it lies on a block's face itself.
        return Raycast(new Ray(eye, d), length - 0.02f, out _) is null;
    }

    // Sizes in metres.
    public const float WIDTH = 5f, DEPTH = 6f, CEILING = 2.6f;
    public const float TABLE_HEIGHT = 0.75f, SHELF_HEIGHT = 0.48f;

    /// <summary>The furnished room: boarded floor with a rug, a wooden table, a low shelf by the left wall, painted walls.</summary>
    public static TrackingRoom Furnished()
    {
        const float hw = WIDTH / 2, hd = DEPTH / 2, wall = 0.1f;
        var paint = new Color(0.86f, 0.83f, 0.76f);
        var blocks = new List<RoomBlock>
        {
            new("Floor", new Bounds(new(-hw - wall, -0.1f, -hd - wall), new(hw + wall, 0, hd + wall)), RoomFinish.Boards, new Color(0.62f, 0.44f, 0.28f)),
            new("Rug", new Bounds(new(-1.3f, 0, -0.5f), new(1.7f, 0.004f, 2.0f)), RoomFinish.Rug, new Color(0.55f, 0.2f, 0.22f), Occludes: false),
            new("Ceiling", new Bounds(new(-hw - wall, CEILING, -hd - wall), new(hw + wall, CEILING + 0.1f, hd + wall)), RoomFinish.Ceiling, new Color(0.93f, 0.93f, 0.9f)),
            new("WallFront", new Bounds(new(-hw - wall, 0, hd), new(hw + wall, CEILING, hd + wall)), RoomFinish.BarePaint, paint),
            new("WallBack", new Bounds(new(-hw - wall, 0, -hd - wall), new(hw + wall, CEILING, -hd)), RoomFinish.BarePaint, paint),
            new("WallLeft", new Bounds(new(-hw - wall, 0, -hd), new(-hw, CEILING, hd)), RoomFinish.BarePaint, paint * new Color(0.96f, 0.96f, 0.98f)),
            new("WallRight", new Bounds(new(hw, 0, -hd), new(hw + wall, CEILING, hd)), RoomFinish.BarePaint, paint * new Color(0.97f, 0.95f, 0.93f)),
            new("TableTop", new Bounds(new(-0.3f, TABLE_HEIGHT - 0.04f, 0.6f), new(1.1f, TABLE_HEIGHT, 1.4f)), RoomFinish.Wood, new Color(0.72f, 0.5f, 0.3f)),
            new("Shelf", new Bounds(new(-hw, 0, -0.6f), new(-hw + 0.4f, SHELF_HEIGHT, 1.0f)), RoomFinish.Cabinet, new Color(0.45f, 0.33f, 0.24f)),
        };
        foreach (var (x, z) in new[] { (-0.24f, 0.66f), (1.04f, 0.66f), (-0.24f, 1.34f), (1.04f, 1.34f) })
            blocks.Add(new RoomBlock("TableLeg", new Bounds(new(x - 0.03f, 0, z - 0.03f), new(x + 0.03f, TABLE_HEIGHT - 0.04f, z + 0.03f)), RoomFinish.Wood, new Color(0.6f, 0.4f, 0.24f)));

        var surfaces = new List<RoomSurface>
        {
            new("Floor", new Vector3(0, 0, 0), new Vector2(hw, hd), 14f),
            new("Table", new Vector3(0.4f, TABLE_HEIGHT, 1.0f), new Vector2(0.7f, 0.4f), 50f),
            new("Shelf", new Vector3(-hw + 0.2f, SHELF_HEIGHT, 0.2f), new Vector2(0.2f, 0.8f), 40f),
        };
        return new TrackingRoom(blocks, surfaces, new Bounds(new(-hw, 0, -hd), new(hw, CEILING, hd)));
    }
}
