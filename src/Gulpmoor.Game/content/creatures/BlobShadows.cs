using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Soft dark patches laid flat under the creatures (on the water) and under a board placed on a surface: one
/// blended quad each, a picture that fades from the middle out, and no light maths at all.</summary>
public static class BlobShadows
{
    public const string NAME = "Shadow";
    /// <summary>Side of the shadow pictures in pixels; the quads are drawn small and at a slant, so they are mipmapped.</summary>
    public const int PICTURE = 128;

    /// <summary>Height of a creature's shadow in board units: on the water, just over its waves and rope lines.</summary>
    public const float ON_WATER = Models.WaterLevel + 0.1f;

    private static readonly Lazy<Texture> round = new(() => Paint("creature shadow", 2f, 0.75f));
    private static readonly Lazy<Texture> square = new(() => Paint("board shadow", 4f, 0.5f));

    /// <summary>An oval patch, darkest in the middle.</summary>
    public static Texture Round => round.Value;

    /// <summary>A rounded square patch, even in the middle, soft towards its edges.</summary>
    public static Texture Square => square.Value;

    /// <summary>Lays a shadow under <paramref name="creature"/>: <paramref name="size"/> board units long (along the
    /// creature's x) and wide at full size, its middle <paramref name="offset"/> units along the creature's x.</summary>
    public static CreatureShadow Under(SceneObject creature, Vector2 size, float offset = 0)
    {
        var o = new SceneObject(creature.World, NAME, creature.Transform);
        o.Transform.LocalScale = new Vector3(size.X, size.Y, 1);
        var renderer = o.Add<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(Round, PICTURE);
        // Before anything else blended, so a bubble or a glow over the water is never darkened by it.
        renderer.SortingOrder = -1;
        var shadow = o.Add<CreatureShadow>();
        shadow.renderer = renderer;
        shadow.offset = offset;
        shadow.Follow();
        return shadow;
    }

    /// <summary>Lays a shadow under <paramref name="board"/> on the surface its parent stands on.</summary>
    public static BoardShadow UnderBoard(SceneObject board)
    {
        var o = new SceneObject(board.World, NAME, board.Transform.Parent);
        var renderer = o.Add<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(Square, PICTURE);
        renderer.SortingOrder = -1;
        var shadow = o.Add<BoardShadow>();
        shadow.renderer = renderer;
        shadow.board = board.Transform;
        shadow.Follow();
        return shadow;
    }

    // Black, with an alpha that is full up to `plateau` of the way out and falls off smoothly to the edge; the distance
    // is measured as a superellipse of `power` (2 round, more is squarer).
    private static Texture Paint(string name, float power, float softness)
    {
        var t = new Texture(PICTURE, PICTURE, name: name) { Mipmapped = true };
        var px = t.Pixels;
        for (var y = 0; y < PICTURE; y++)
            for (var x = 0; x < PICTURE; x++)
            {
                var u = MathF.Abs((x + 0.5f) / PICTURE * 2 - 1);
                var v = MathF.Abs((y + 0.5f) / PICTURE * 2 - 1);
                var d = MathF.Pow(MathF.Pow(u, power) + MathF.Pow(v, power), 1 / power);
                var a = Math.Clamp((1 - d) / softness, 0f, 1f);
                px[(y * PICTURE + x) * 4 + 3] = (byte)(a * a * (3 - 2 * a) * 255);
            }
        t.MarkChanged();
        return t;
    }

    internal static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    /// <summary>A turn about the vertical that heads the x axis along <paramref name="direction"/>'s level part.</summary>
    internal static Quaternion Heading(Vector3 direction) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-direction.Z, direction.X));
}

/// <summary>Keeps a creature's shadow flat on the water under it, heading its way and growing with it, wherever the
/// creature rides or jumps; it fades out as the creature leaves the water, where nothing lies to fall on.</summary>
/// <remarks>A child of the creature, so it hides, pauses and comes back with it. The creature stands in the board's own
/// space (its pool is a plain child of the board root).</remarks>
public sealed class CreatureShadow : Behaviour
{
    /// <summary>Alpha in the middle of the patch.</summary>
    public const float STRENGTH = 0.45f;
    // The water reaches 6 units out from the middle; over the last of it the shadow fades.
    private const float WATER_HALF = 6f, FADE = 1.4f;

    public SpriteRenderer? renderer;
    public float offset;

    protected override void Update(float deltaTime) => Follow();

    /// <summary>Puts the shadow under the creature as it is now.</summary>
    public void Follow()
    {
        if (renderer is null || Transform.Parent is not { } creature) return;
        var scale = creature.LocalScale.X;
        var turn = creature.LocalRotation;
        var heading = Vector3.Transform(Vector3.UnitX, turn);
        var middle = creature.LocalPosition + heading * (offset * scale);
        var outside = MathF.Max(MathF.Abs(middle.X), MathF.Abs(middle.Z)) - (WATER_HALF - FADE);
        var fade = scale > 1e-3f ? Math.Clamp(1 - outside / FADE, 0f, 1f) : 0f;
        renderer.Color = new Color(1, 1, 1, STRENGTH * fade);
        if (scale <= 1e-3f) return;
        var back = Quaternion.Inverse(turn);
        var target = new Vector3(middle.X, BlobShadows.ON_WATER, middle.Z);
        Transform.LocalPosition = Vector3.Transform(target - creature.LocalPosition, back) / scale;
        Transform.LocalRotation = Quaternion.Concatenate(Quaternion.Concatenate(BlobShadows.Flat, BlobShadows.Heading(heading)), back);
    }
}

/// <summary>Keeps a placed board's shadow on the surface under it: it follows the board's moves, turns and pinches, and
/// pales as the board is raised.</summary>
public sealed class BoardShadow : Behaviour
{
    public const float STRENGTH = 0.6f;
    /// <summary>Side of the shadow against the board's own (the sea block is 13.6 units across and floats 1.5 over the
    /// surface, so the shadow spreads well beyond it).</summary>
    public const float SIZE = 19f;
    // Just over the surface, in board units (2.5 mm at the placed board's scale).
    private const float LIFT = 0.05f;

    public SpriteRenderer? renderer;
    public Transform? board;

    protected override void Update(float deltaTime) => Follow();

    /// <summary>Puts the shadow under the board as it is now.</summary>
    public void Follow()
    {
        if (renderer is null || board is null) return;
        var at = board.LocalPosition;
        var scale = board.LocalScale.X;
        Transform.LocalPosition = new Vector3(at.X, LIFT, at.Z);
        Transform.LocalRotation = Quaternion.Concatenate(BlobShadows.Flat, BlobShadows.Heading(Vector3.Transform(Vector3.UnitX, board.LocalRotation)));
        Transform.LocalScale = new Vector3(SIZE * scale, SIZE * scale, 1);
        // The sea block's bottom is 1.5 units over the surface; raised further, the shadow thins out.
        var height = MathF.Max(0, at.Y / MathF.Max(scale, 1e-3f));
        renderer.Color = new Color(1, 1, 1, STRENGTH / (1 + height / 6));
    }
}
