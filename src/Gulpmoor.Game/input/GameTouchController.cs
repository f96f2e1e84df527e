using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Turns a tap on a creature into its reaction: a shark toggles its jaws, a blowfish puffs, the dolphin is stopped.</summary>
/// <remarks>
/// A tap is matched against the creatures' outlines on screen rather than a thin ray: it counts within
/// <see cref="HIT_TOLERANCE"/> of the window height around a creature, the creature nearest the tap wins, and nothing of
/// the board in front shields one. With a mouse, the creature under the pointer lights up and the pointer becomes a hand.
/// </remarks>
public sealed class GameTouchController : Behaviour
{
    public const string TAG_SHARK = "Shark";
    public const string TAG_BLOWFISH = "Blowfish";
    public const string TAG_DOLPHIN = "Dolphin";

    /// <summary>How far outside its outline a tap still reaches a creature, as a fraction of the screen height.</summary>
    public const float HIT_TOLERANCE = 0.03f;

    /// <summary>Name of the light ring under each creature that shows while the pointer is over it.</summary>
    public const string HOVER_GLOW = "HoverGlow";

    private readonly List<SceneObject> candidates = [];
    private SceneObject? hovered;

    /// <summary>The creature the pointer is over (within the tolerance), or null.</summary>
    public SceneObject? Hovered => hovered;

    protected override void Update(float deltaTime)
    {
        var input = World.Input;
        UpdateHover(input);
        if (KeyTapped(input) is { } keyed) OnHitObject(keyed.Tag, HitOn(keyed));
        // Only the first finger taps, and only on the frame it lands.
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        if (touch.Phase != TouchPhase.Began) return;
        if (FindCreature(touch.Position) is not { } creature) return;
        OnHitObject(creature.Tag, HitOn(creature));
    }

    /// <summary>The number keys of a round: 1 to 3 the sharks from left to right as they are seen now, 4 and 5 the
    /// blowfish the same way, 6 the dolphin.</summary>
    public static readonly Key[] SharkKeys = [Key.One, Key.Two, Key.Three];
    public static readonly Key[] BlowfishKeys = [Key.Four, Key.Five];
    public static readonly Key DolphinKey = Key.Six;

    private readonly List<(float X, SceneObject Creature)> inView = [];

    // The creature a number key pressed this frame stands for, counted left to right on screen among those that could be tapped.
    private SceneObject? KeyTapped(Input input)
    {
        for (var i = 0; i < SharkKeys.Length; i++)
            if (input.GetKeyDown(SharkKeys[i])) return NthFromLeft(TAG_SHARK, i);
        for (var i = 0; i < BlowfishKeys.Length; i++)
            if (input.GetKeyDown(BlowfishKeys[i])) return NthFromLeft(TAG_BLOWFISH, i);
        return input.GetKeyDown(DolphinKey) ? NthFromLeft(TAG_DOLPHIN, 0) : null;
    }

    /// <summary>The <paramref name="index"/>-th creature tagged <paramref name="tag"/> from the left of the screen, among
    /// those that could take a tap and are in view; null when there are fewer.</summary>
    public SceneObject? NthFromLeft(string tag, int index)
    {
        if (Camera.Main(World) is not { } camera) return null;
        inView.Clear();
        foreach (var c in Candidates())
            if (c.Tag == tag && ScreenOutline.Of(c, camera) is { } r) inView.Add((r.Center.X, c));
        inView.Sort(static (a, b) => a.X.CompareTo(b.X));
        return index < inView.Count ? inView[index].Creature : null;
    }

    /// <summary>Dispatches a hit to the creature behind <paramref name="tag"/>; taps count only while playing.</summary>
    public void OnHitObject(string tag, RaycastHit hit)
    {
        if (GameController.Instance is not { GameState: GameState.Playing }) return;
        switch (tag)
        {
            case TAG_BLOWFISH: hit.Object.Get<Blowfish>()?.PuffOnTouch(); break;
            case TAG_DOLPHIN: hit.Object.Get<Dolphin>()?.HitOnTouch(); break;
            case TAG_SHARK: hit.Object.Get<Shark>()?.ChangeJaws(); break;
        }
    }

    /// <summary>The creature whose outline lies nearest <paramref name="screenPoint"/> (pixels, origin lower-left) and
    /// within the tolerance; among outlines that all contain the point, the one whose middle is nearest.</summary>
    public SceneObject? FindCreature(Vector2 screenPoint)
    {
        if (Camera.Main(World) is not { } camera) return null;
        var reach = HIT_TOLERANCE * World.Screen.Height;
        SceneObject? best = null;
        var bestGap = float.PositiveInfinity;
        var bestCentre = float.PositiveInfinity;
        foreach (var c in Candidates())
        {
            if (ScreenOutline.Of(c, camera) is not { } r) continue;
            var gap = Gap(r, screenPoint);
            if (gap > reach) continue;
            var centre = Vector2.Distance(r.Center, screenPoint);
            if (gap > bestGap || (gap == bestGap && centre >= bestCentre)) continue;
            best = c;
            bestGap = gap;
            bestCentre = centre;
        }
        return best;
    }

    // Distance from a point to a rectangle: 0 inside it.
    private static float Gap(PixelRect r, Vector2 p)
    {
        var dx = MathF.Max(MathF.Max(r.XMin - p.X, p.X - r.XMax), 0);
        var dy = MathF.Max(MathF.Max(r.YMin - p.Y, p.Y - r.YMax), 0);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // The creatures that can take a tap now: active, with their behaviour, and grown in enough to be seen.
    private List<SceneObject> Candidates()
    {
        candidates.Clear();
        if (GameController.Instance is not { } game) return candidates;
        for (var i = 0; i < game.Sharks.Count; i++) Consider(game.Sharks[i]);
        for (var i = 0; i < game.Blowfishs.Count; i++) Consider(game.Blowfishs[i]);
        if (game.Dolphin is { } d) Consider(d);
        return candidates;
    }

    private void Consider(Behaviour creature)
    {
        if (creature is { Object.ActiveInHierarchy: true } && creature.Transform.LocalScale.X > 0.05f) candidates.Add(creature.Object);
    }

    private static RaycastHit HitOn(SceneObject creature)
    {
        var collider = creature.Get<Collider>();
        var at = collider?.WorldBounds is { } b ? (b.Min + b.Max) / 2 : creature.Transform.Position;
        return new RaycastHit(collider!, at, 0);
    }

    // The light ring follows the pointer while a game is on; anything that takes a tap shows the hand.
    private void UpdateHover(Input input)
    {
        SceneObject? now = null;
        if (GameController.Instance is { GameState: GameState.Playing } && input.PointerPosition is { } at &&
            !World.Ui.IsPointerOverUi(at))
            now = FindCreature(at);
        if (now != hovered)
        {
            SetGlow(hovered, false);
            SetGlow(now, true);
            hovered = now;
        }
        if (now is not null) input.HandCursor = true;
    }

    private static void SetGlow(SceneObject? creature, bool on)
    {
        if (creature?.Find(HOVER_GLOW)?.Get<SpriteRenderer>() is { } glow) glow.Enabled = on;
    }

    protected override void OnDestroy()
    {
        SetGlow(hovered, false);
        hovered = null;
    }
}
