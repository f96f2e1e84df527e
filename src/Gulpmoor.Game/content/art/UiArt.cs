/*
 * Draws the interface's pictures in code: icons, buttons, panels, the shark presenter, tutorial
 * overlays and the loading block. A picture method hands Cached a key and a drawing lambda, which
 * runs on the first request, and later requests get the stored texture. The lambdas paint a
 * PixelCanvas from back to front, usually shadow, ink outline, fill and highlights, so the order
 * of calls decides what covers what. Glyphs go through DrawIcon, which works in a 100-unit box and
 * fits it to a place and scale, while SharkSpeech joins two finished textures with Blit. A key
 * must carry each parameter that changes the pixels, or two variants would share one picture.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Icons of the interface.</summary>
public enum UiIcon
{
    /// <summary>
    /// The member names become part of cache keys and texture names. A new member also needs a case
    /// in DrawIcon, whose switch has no default, or its icon stays blank; DefaultColor makes it
    /// blue unless it is listed there.
    /// </summary>
    Play, Pause, Settings, Shop, Gift, Leaderboard, Achievements, Share, Back, Home, Reload,
    SoundOn, SoundOff, MusicOn, MusicOff, TutorialOn, TutorialOff, StarEmpty, StarFull, Heart, HeartEmpty, Coin, Close, Rate,
}

/// <summary>Colour schemes of buttons.</summary>
public enum ButtonColor { Green, Blue, Orange, Red, Purple, Sand }

/// <summary>The gesture overlays of the tutorial: drag up and down (height), drag left and right (turn), mouse wheel (scale).</summary>
public enum GestureOverlay { DragVertical, DragHorizontal, MouseWheel }

/// <summary>
/// Interface pictures, drawn on first use and cached. Panels and buttons are meant for nine-slice drawing with the
/// border given by <see cref="PanelBorder"/> and <see cref="ButtonBorder"/> (pixels). Text is left to the interface's font.
/// </summary>
public static class UiArt
{
    public const int IconSize = 128;
    /// <summary>
    /// Has to cover the rounded corners of the panels, or stretching would distort them. The panel
    /// body ends 12 pixels above the bottom of its picture and has a corner radius of 44, which
    /// makes exactly 56; the inner line, 22 in from the left with radius 34, comes to 56 too.
    /// </summary>
    public const int PanelBorder = 56;
    public const int ButtonBorder = 44;

    /// <summary>Titles of the cross-promoted games in poster order (drawn by the interface, not in the pictures).</summary>
    public static readonly IReadOnlyList<string> PosterTitles = ["GULPMOOR", "BRACKENHOLT", "TESSIVAR", "QUELLMARK", "ORVANDEL", "PELLUCINE", "WYSTREL"];

    /// <summary>
    /// GetOrAdd may call its factory more than once when threads race for a key, but that creates
    /// only unused Lazy objects; the drawing runs in the one that was stored while other threads
    /// wait for it. Entries are never removed. If a drawing throws, its Lazy keeps the exception
    /// and throws it again on later requests for that key.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> cache = new();

    /// <summary>
    /// The drawing is handed on to ContentLibrary under a "ui_" prefix, which sets these keys apart
    /// there. A lambda may ask for other pictures, as SharkSpeech does, but not for its own key,
    /// because Lazy refuses to start itself again.
    /// </summary>
    private static Texture Cached(string key, Func<Texture> make) => cache.GetOrAdd(key, _ => new Lazy<Texture>(() => ContentLibrary.Cached("ui_" + key, make))).Value;

    /// <summary>A 128-pixel icon: white glyph with a dark outline (stars, hearts and the coin in their own colours).</summary>
    public static Texture Icon(UiIcon icon) => Cached("icon_" + icon, () =>
    {
        var c = new PixelCanvas(IconSize, IconSize);
        // Centred at 50 with scale 1, the glyph's coordinates are the canvas coordinates, with no
        // shift.
        DrawIcon(c, icon, 50, 50, 1f);
        return c.ToTexture("icon_" + icon.ToString().ToLowerInvariant());
    });

    /// <summary>A round 160-pixel button with an icon on it.</summary>
    public static Texture IconButton(UiIcon icon, ButtonColor color = ButtonColor.Green) => Cached($"iconbutton_{icon}_{color}", () =>
    {
        var c = new PixelCanvas(160, 160);
        var (light, dark) = Scheme(color);
        // The centre sits at 48 rather than 50 to leave room for the rim below: 48 + 42 + 3 + 4 =
        // 97, still inside the 100 units.
        var disc = new CircleShape(50, 48, 42);
        c.DropShadow(disc, 0, 4, 2);
        // A darker copy, moved down, gives the button its thickness. It is grown by 3, the same as
        // the ink outline painted over it, so it shows only along the lower side, from 93 down to
        // 97 at the bottom.
        c.Fill(disc.Grow(3).Move(0, 4), Palette.Shade(dark, -0.35f));
        // The gradient runs from 6 to 90, the top and bottom of the disc; these numbers must
        // follow if the disc moves or changes size.
        c.Inked(disc, Paints.Vertical(6, light, 90, dark), 3f);
        // Clipping to the disc keeps the gloss off the outline and rim if either shape is resized.
        c.Fill(new EllipseShape(50, 30, 30, 14).Intersect(disc), Color.White.WithAlpha(0.22f));
        DrawIcon(c, icon, 50, 48, 0.62f);
        return c.ToTexture($"button_{icon.ToString().ToLowerInvariant()}_{color.ToString().ToLowerInvariant()}");
    });

    /// <summary>A wide rounded button background (256 × 112), for labels; nine-slice with <see cref="ButtonBorder"/>.</summary>
    public static Texture Button(ButtonColor color = ButtonColor.Green) => Cached("button_" + color, () =>
    {
        // The third argument gives the width in design units. At 256 units for 256 pixels, the
        // coordinates below are pixels.
        var c = new PixelCanvas(256, 112, 256);
        var (light, dark) = Scheme(color);
        var body = new RoundRectShape(8, 6, 240, 90, 40);
        c.DropShadow(body, 0, 5, 3);
        // The rim reaches 96 + 3 + 6 = 105 of the 112 pixels, so a deeper button needs a taller
        // canvas.
        c.Fill(body.Grow(3).Move(0, 6), Palette.Shade(dark, -0.35f));
        c.Inked(body, Paints.Vertical(6, light, 96, dark), 3.5f);
        c.Fill(new RoundRectShape(26, 12, 204, 30, 15), Color.White.WithAlpha(0.25f));
        return c.ToTexture("button_" + color.ToString().ToLowerInvariant());
    });

    /// <summary>A sandy rounded panel (256 × 256), nine-slice with <see cref="PanelBorder"/>.</summary>
    public static Texture Panel() => Cached("panel", () =>
    {
        var c = new PixelCanvas(256, 256, 256);
        // PanelDark repeats this body and inner line, so both panels fit the same border; change
        // the geometry in both places.
        var body = new RoundRectShape(10, 8, 236, 236, 44);
        c.DropShadow(body, 0, 6, 4);
        c.Inked(body, Paints.Vertical(8, Palette.Shell, 244, Palette.Sand), 4.5f);
        c.Fill(new RoundRectShape(22, 20, 212, 212, 34).Outline(3f), Palette.SandDark.WithAlpha(0.6f));
        return c.ToTexture("panel");
    });

    /// <summary>A sea-blue rounded panel (256 × 256) for headers and the HUD, nine-slice with <see cref="PanelBorder"/>.</summary>
    public static Texture PanelDark() => Cached("panel_dark", () =>
    {
        var c = new PixelCanvas(256, 256, 256);
        var body = new RoundRectShape(10, 8, 236, 236, 44);
        c.DropShadow(body, 0, 6, 4);
        c.Inked(body, Paints.Vertical(8, Palette.Sea, 244, Palette.DeepSea), 4.5f);
        c.Fill(new RoundRectShape(22, 20, 212, 212, 34).Outline(3f), Palette.Lagoon.WithAlpha(0.5f));
        return c.ToTexture("panel_dark");
    });

    /// <summary>Costume button backgrounds: entry 0 plain, entry 1 marks the costume the selected shark wears.</summary>
    public static IReadOnlyList<Texture> CostumeButtonBackgrounds => [CostumeBackground(false), CostumeBackground(true)];

    /// <summary>
    /// The flag changes colours, outline width and the extra white line but not the body, so
    /// swapping the two pictures doesn't make a button jump.
    /// </summary>
    private static Texture CostumeBackground(bool selected) => Cached("costume_bg_" + selected, () =>
    {
        var c = new PixelCanvas(160, 160);
        var body = new RoundRectShape(6, 6, 88, 88, 18);
        c.DropShadow(body, 0, 2.5f, 2);
        c.Inked(body, Paints.Vertical(6, selected ? Palette.Sun : Palette.Shell, 94, selected ? Palette.Orange : Palette.Sand), selected ? 3.5f : 2.5f);
        if (selected) c.Fill(new RoundRectShape(11, 11, 78, 78, 14).Outline(2.5f), Color.White.WithAlpha(0.8f));
        return c.ToTexture(selected ? "costume_button_selected" : "costume_button");
    });

    /// <summary>The soft circle shown behind the selected shark in the shop.</summary>
    public static Texture SelectionCircle() => Cached("selection_circle", () =>
    {
        var c = new PixelCanvas(256, 256);
        // The glow fades to full transparency at 46, the radius of the circle itself, so no hard
        // edge shows.
        c.Fill(new CircleShape(50, 50, 46), Paints.Radial(new Vector2(50, 50), 46, Palette.Sun.WithAlpha(0.85f), Palette.Orange.WithAlpha(0.0f)));
        c.Fill(new CircleShape(50, 50, 40).Outline(2f), Color.White.WithAlpha(0.8f));
        return c.ToTexture("selection_circle");
    });

    /// <summary>The presenter of the tutorial and announcements: a cartoon shark, or in its "mobile" pose holding up a phone.</summary>
    public static Texture SharkPresenter(bool mobile) => Cached("presenter_" + mobile, () =>
    {
        var c = new PixelCanvas(256, 256);
        c.Fill(new CircleShape(50, 56, 40), Paints.Radial(new Vector2(50, 50), 44, Palette.Foam.WithAlpha(0.9f), Palette.Lagoon.WithAlpha(0f)));
        // The shark is painted before the phone, so the phone lies in front of it. The mouth is
        // open only when there is no phone.
        CartoonShark.Draw(c, 48, 52, 0.82f, 0, mouthOpen: !mobile, tilt: mobile ? -8 : -4);
        if (mobile)
        {
            // A phone held up in the fin, showing a tiny board.
            var phone = new RoundRectShape(60, 48, 22, 38, 4).Rotate(12, new Vector2(71, 67));
            c.DropShadow(phone, 1, 2, 1.5f);
            c.Inked(phone, Palette.InkSoft, 2.2f);
            // Phone, screen and board cells all turn by 12 degrees about (71, 67), the phone's
            // centre, so they move as one piece. Giving one of them its own pivot would shift it
            // against the others.
            var screen = new RoundRectShape(62.5f, 52, 17, 29, 2).Rotate(12, new Vector2(71, 67));
            c.Fill(screen, Paints.Vertical(50, Palette.Lagoon, 82, Palette.Sea));
            // Cells 4 units wide in steps of 5 leave gaps of 1 and span 64.5 to 78.5, inside the
            // screen's 62.5 to 79.5 before the turn.
            for (var i = 0; i < 3; i++)
                for (var j = 0; j < 3; j++)
                    c.Fill(new RoundRectShape(64.5f + i * 5, 58 + j * 5, 4, 4, 1).Rotate(12, new Vector2(71, 67)), Palette.Foam);
            // The fin comes last so that it overlaps the phone and seems to hold it.
            c.Inked(new EllipseShape(62, 74, 6, 4.5f), Palette.SharkGrey, 2f);
        }
        return c.ToTexture(mobile ? "presenter_mobile" : "presenter");
    });

    /// <summary>The speech bubble (512 × 256) the presenter talks in, its tail pointing down-left; nine-slice with <see cref="PanelBorder"/>.</summary>
    public static Texture SpeechBubble() => Cached("speech_bubble", () =>
    {
        var c = new PixelCanvas(512, 256, 512);
        // Body and tail are joined before inking so that one outline runs around both; inked one
        // by one, a dark line would cross the joint. Two corners of the tail lie inside the body,
        // and the third, at (24, 248), is the tip.
        var bubble = new RoundRectShape(30, 10, 470, 196, 60).Union(Toon.Poly(60, 180, 24, 248, 130, 196));
        c.DropShadow(bubble, 0, 6, 4);
        c.Inked(bubble, Color.White, 5f);
        // A short gloss in the corner: inside the nine-slice corner it keeps its shape and stays clear of the text.
        c.Fill(new RoundRectShape(58, 24, 84, 14, 7), Palette.Foam.WithAlpha(0.8f));
        c.Fill(new CircleShape(154, 31, 7), Palette.Foam.WithAlpha(0.8f));
        return c.ToTexture("speech_bubble");
    });

    /// <summary>The shark speech element as one picture: presenter and bubble side by side (768 × 256).</summary>
    public static Texture SharkSpeech(bool mobile) => Cached("shark_speech_" + mobile, () =>
    {
        var presenter = SharkPresenter(mobile);
        var bubble = SpeechBubble();
        // A new array is all zero, meaning transparent, so uncovered pixels stay see-through. The
        // size must match the 768 by 256 passed to the texture, at four bytes a pixel.
        var px = new byte[768 * 256 * 4];
        // The bubble starts at 240 and the presenter is 256 wide, so they share 16 columns; the
        // presenter is blended second and lies on top there. The bubble ends at 752, inside the
        // 768. Its tail tip lands at 264, just right of the presenter.
        Blit(px, 768, bubble, 240, 0);
        Blit(px, 768, presenter, 0, 0);
        return new Texture(768, 256, px, mobile ? "shark_speech_mobile" : "shark_speech");
    });

    /// <summary>A tutorial gesture overlay (256 × 256).</summary>
    public static Texture Gesture(GestureOverlay gesture) => Cached("gesture_" + gesture, () =>
    {
        var c = new PixelCanvas(256, 256);
        c.Fill(new CircleShape(50, 50, 46), Palette.DeepSea.WithAlpha(0.35f), 2f);
        switch (gesture)
        {
            case GestureOverlay.DragVertical:
                // Y grows downward, so this arrow, from 38 to 8, points up and the next one points
                // down. The hand is drawn after both and covers whatever it overlaps.
                Arrow(c, new Vector2(50, 38), new Vector2(50, 8));
                Arrow(c, new Vector2(50, 62), new Vector2(50, 92));
                Hand(c, 52, 54);
                break;
            case GestureOverlay.DragHorizontal:
                Arrow(c, new Vector2(38, 40), new Vector2(8, 40));
                Arrow(c, new Vector2(62, 40), new Vector2(92, 40));
                Hand(c, 50, 50);
                break;
            default:
                Mouse(c);
                break;
        }
        return c.ToTexture("gesture_" + gesture.ToString().ToLowerInvariant());
    });

    /// <summary>The loading block (512 × 256): a blue panel with bubbles and a shark fin cruising, for the loading screen and its hints.</summary>
    public static Texture LoadingBlock() => Cached("loading", () =>
    {
        // 200 design units span 512 pixels, or 2.56 pixels a unit, which makes the picture 100
        // units high.
        var c = new PixelCanvas(512, 256, 200);
        var panel = new RoundRectShape(4, 4, 192, 92, 24);
        c.DropShadow(panel, 0, 3, 2);
        c.Inked(panel, Paints.Vertical(4, Palette.Lagoon, 96, Palette.Sea), 2.5f);
        // Waves along the bottom and a fin cutting through them.
        Shape waves = new RoundRectShape(6, 70, 188, 24, 18);
        // Circles of radius 11 in steps of 22 just touch and form the crests, from x = 12 to 188,
        // with their tops at 61. The variable is typed as Shape because Union returns that, not
        // the type it started as.
        for (var i = 0; i < 9; i++) waves = waves.Union(new CircleShape(12 + i * 22, 72, 11));
        // The wave bar and its outer circles would stick out at the rounded corners, so the
        // panel's own shape trims them.
        c.Fill(waves.Intersect(panel), Palette.DeepSea.WithAlpha(0.6f));
        var fin = Toon.Poly(92, 66, 104, 40, 114, 66);
        c.Inked(fin, Palette.SharkGrey, 2f);
        // Foam from 64 to 69 is painted over the foot of the fin at 66, so the fin seems to rise
        // out of the water.
        c.Fill(new RoundRectShape(84, 64, 38, 5, 2.5f), Palette.Foam);
        // Loading dots as bubbles of growing size.
        for (var i = 0; i < 5; i++)
        {
            // Radii grow from 4 to 9.2 while the centres stay 30 apart, so the bubbles don't
            // touch.
            var r = 4 + i * 1.3f;
            c.Inked(new CircleShape(40 + i * 30, 34, r), Palette.Foam.WithAlpha(0.9f), 1.6f);
            c.Gloss(40 + i * 30 - r * 0.35f, 34 - r * 0.35f, r * 0.3f, r * 0.2f, 0.9f);
        }
        return c.ToTexture("loading_block");
    });

    /// <summary>Cross-promotion poster <paramref name="index"/> (0 to 6, in the order of <see cref="PosterTitles"/>), 512 × 320, a space left free at the bottom for the title.</summary>
    public static Texture CrossPromoPoster(int index) => Cached("poster_" + index, () => Posters.Draw(index));

    /// <summary>All seven cross-promotion posters in order.</summary>
    public static IReadOnlyList<Texture> CrossPromoPosters => [.. Enumerable.Range(0, PosterTitles.Count).Select(CrossPromoPoster)];

    /// <summary>The game's share picture (1024 × 512): the three sharks at sea with barrels, sun and bubbles.</summary>
    public static Texture SharePoster() => Cached("share", () => Posters.Share());

    /// <summary>Side of the icon a desktop window gets.</summary>
    public const int WindowIconSize = 64;

    /// <summary>The window icon: a grinning shark on a sea-blue rounded square, at <paramref name="size"/> pixels.</summary>
    public static Texture WindowIcon(int size = 256) => Cached("window_" + size, () =>
    {
        var c = new PixelCanvas(size, size);
        var tile = new RoundRectShape(4, 4, 92, 92, 22);
        c.Inked(tile, Paints.Vertical(4, Palette.Lagoon, 96, Palette.Sea), 3f);
        // Most of this circle lies below the tile; its top, at 68, makes the curved sea floor, and
        // the tile's shape cuts off the rest.
        c.Fill(new CircleShape(50, 118, 50).Intersect(tile), Palette.DeepSea.WithAlpha(0.4f));
        CartoonShark.Draw(c, 50, 50, 0.86f, 0, mouthOpen: true, tilt: -10);
        return c.ToTexture("window_icon");
    });

    /// <summary>Every interface picture, for the gallery and reviews.</summary>
    public static IEnumerable<Texture> All()
    {
        // An iterator: a picture is drawn only when the caller reaches it, so stopping early saves
        // the remaining work. The posters are the exception, since their list is built whole
        // before the first is returned. Icon buttons come only in their default colours.
        foreach (var i in Enum.GetValues<UiIcon>()) yield return Icon(i);
        foreach (var i in Enum.GetValues<UiIcon>()) yield return IconButton(i, DefaultColor(i));
        foreach (var col in Enum.GetValues<ButtonColor>()) yield return Button(col);
        yield return Panel();
        yield return PanelDark();
        foreach (var t in CostumeButtonBackgrounds) yield return t;
        yield return SelectionCircle();
        yield return SharkPresenter(false);
        yield return SharkPresenter(true);
        yield return SpeechBubble();
        yield return SharkSpeech(false);
        yield return SharkSpeech(true);
        foreach (var g in Enum.GetValues<GestureOverlay>()) yield return Gesture(g);
        yield return LoadingBlock();
        foreach (var p in CrossPromoPosters) yield return p;
        yield return SharePoster();
        yield return WindowIcon();
    }

    /// <summary>The button colour an icon looks best on (play green, settings blue, off toggles red...).</summary>
    public static ButtonColor DefaultColor(UiIcon icon) => icon switch
    {
        UiIcon.Play or UiIcon.Reload or UiIcon.SoundOn or UiIcon.MusicOn or UiIcon.TutorialOn => ButtonColor.Green,
        UiIcon.SoundOff or UiIcon.MusicOff or UiIcon.TutorialOff or UiIcon.Close => ButtonColor.Red,
        UiIcon.Shop or UiIcon.Gift or UiIcon.Coin or UiIcon.Rate => ButtonColor.Orange,
        UiIcon.Leaderboard or UiIcon.Achievements => ButtonColor.Purple,
        UiIcon.StarEmpty or UiIcon.StarFull or UiIcon.Heart or UiIcon.HeartEmpty => ButtonColor.Sand,
        _ => ButtonColor.Blue,
    };

    /// <summary>
    /// Light goes to the top of a button's gradient and Dark to the bottom; Dark, shaded further,
    /// also colours the rim. The last arm serves Sand and any value not named above it.
    /// </summary>
    internal static (Color Light, Color Dark) Scheme(ButtonColor color) => color switch
    {
        ButtonColor.Green => (Color.FromHex("#7BE08A"), Palette.LeafDark),
        ButtonColor.Blue => (Palette.Lagoon, Color.FromHex("#1668A8")),
        ButtonColor.Orange => (Palette.Sun, Color.FromHex("#F07C12")),
        ButtonColor.Red => (Color.FromHex("#FF7B7B"), Palette.DangerDark),
        ButtonColor.Purple => (Color.FromHex("#B79CFF"), Color.FromHex("#5B3CC4")),
        _ => (Palette.Shell, Palette.SandDark),
    };

    // --- icon glyphs, drawn in a 100-unit box around (cx, cy) scaled by s ---

    internal static void DrawIcon(PixelCanvas c, UiIcon icon, float cx, float cy, float s)
    {
        // Top left corner of the scaled box, chosen so that glyph point 50 lands on the centre.
        // For an icon button, s = 0.62 and cx = 50 give 50 - 31 = 19, so the 100 units cover 19 to
        // 81.
        var o = new Vector2(cx - 50 * s, cy - 50 * s);
        Shape P(Shape shape) => shape.Place(Vector2.Zero, s, o);
        // The outline is added after the shape has been placed, so it isn't scaled with it and
        // needs its own factor. The floor of 0.7 keeps small glyphs readable: at 0.62 the outline
        // is 2.8 instead of 2.48.
        void Glyph(Shape shape, Color? fill = null) => c.Inked(P(shape), fill ?? Color.White, 4f * MathF.Max(s, 0.7f));
        // Details get no ink and must follow the glyph they sit on, which would otherwise cover
        // them.
        void Detail(Shape shape, Color color) => c.Fill(P(shape), color);
        switch (icon)
        {
            case UiIcon.Play:
                Glyph(Rounded(Toon.Poly(34, 20, 82, 50, 34, 80), 5));
                break;
            case UiIcon.Pause:
                Glyph(new RoundRectShape(26, 20, 18, 60, 6).Union(new RoundRectShape(56, 20, 18, 60, 6)));
                break;
            case UiIcon.Settings:
                {
                    Shape gear = new CircleShape(50, 50, 26);
                    // Teeth turn about the wheel's centre, 45 degrees apart. They reach down to y
                    // = 32 while the wheel starts at 24, so the overlap leaves no gap at their
                    // roots.
                    for (var i = 0; i < 8; i++) gear = gear.Union(new RoundRectShape(44, 12, 12, 20, 3).Rotate(i * 45, new Vector2(50, 50)));
                    // The ink grows into the hole as well: at scale 1, a hole of radius 11 keeps
                    // an opening of 7.
                    Glyph(gear.Subtract(new CircleShape(50, 50, 11)));
                    break;
                }
            case UiIcon.Shop:
                {
                    var bag = new RoundRectShape(20, 36, 60, 48, 8);
                    // Angles 180 to 360 form the upper half of the circle, since 90 points down.
                    // The handle's ends at 38 lie just below the bag's top at 36, so the two join.
                    Glyph(bag.Union(new ArcShape(50, 38, 15, 180, 360, 7)));
                    Detail(new CircleShape(50, 60, 8), Palette.Sun);
                    break;
                }
            case UiIcon.Gift:
                Glyph(new RoundRectShape(20, 42, 60, 40, 5).Union(new RoundRectShape(16, 32, 68, 14, 4))
                    .Union(new EllipseShape(39, 25, 11, 8).Rotate(25, new Vector2(39, 25))).Union(new EllipseShape(61, 25, 11, 8).Rotate(-25, new Vector2(61, 25))));
                Detail(new RoundRectShape(45, 32, 10, 50, 2), Palette.Danger);
                Detail(new RoundRectShape(20, 46, 60, 5, 1), Palette.Danger.WithAlpha(0.0f));
                break;
            case UiIcon.Leaderboard:
                Glyph(new RoundRectShape(16, 50, 22, 32, 4).Union(new RoundRectShape(39, 30, 22, 52, 4)).Union(new RoundRectShape(62, 42, 22, 40, 4)));
                Detail(PolygonShape.Star(50, 42, 7, 3, 5), Palette.Sun);
                break;
            case UiIcon.Achievements:
                // The cup is a half circle drawn as a very thick stroke: radius 20 and thickness
                // 30 cover 5 to 35 units from its centre. The handles are the left half (90 to
                // 270) and the right half (-90 to 90) of smaller rings.
                Glyph(new ArcShape(50, 30, 20, 0, 180, 30).Union(new RoundRectShape(44, 46, 12, 18, 2)).Union(new RoundRectShape(32, 64, 36, 14, 4))
                    .Union(new ArcShape(28, 32, 9, 90, 270, 5)).Union(new ArcShape(72, 32, 9, -90, 90, 5)));
                Detail(PolygonShape.Star(50, 32, 8, 3.5f, 5), Palette.Sun);
                break;
            case UiIcon.Share:
                Glyph(new CapsuleShape(30, 50, 70, 28, 7).Union(new CapsuleShape(30, 50, 70, 72, 7))
                    .Union(new CircleShape(30, 50, 12)).Union(new CircleShape(70, 28, 12)).Union(new CircleShape(70, 72, 12)));
                break;
            case UiIcon.Back:
                Glyph(Rounded(Toon.Poly(16, 50, 46, 22, 46, 38, 84, 38, 84, 62, 46, 62, 46, 78), 4));
                break;
            case UiIcon.Home:
                Glyph(Rounded(Toon.Poly(50, 16, 86, 48, 76, 48, 76, 84, 24, 84, 24, 48, 14, 48), 4));
                Detail(new RoundRectShape(42, 58, 16, 26, 3), Palette.Sea);
                break;
            case UiIcon.Reload:
                // The arc sweeps 290 degrees and leaves a gap of 70 at the top. The arrowhead
                // covers the end at -60 degrees, which lies near (63, 29.5).
                Glyph(new ArcShape(50, 52, 26, -60, 230, 12).Union(Toon.Poly(58, 10, 82, 30, 56, 40)));
                break;
            case UiIcon.SoundOn:
            case UiIcon.SoundOff:
                Glyph(Rounded(Toon.Poly(16, 38, 32, 38, 52, 20, 52, 80, 32, 62, 16, 62), 3));
                // Only the right side differs: two sound waves, inked one by one so that each has
                // its own outline, or a red cross in the same place.
                if (icon == UiIcon.SoundOn)
                {
                    Glyph(new ArcShape(54, 50, 16, -50, 50, 6));
                    Glyph(new ArcShape(54, 50, 30, -50, 50, 6));
                }
                else Cross(c, P, 74, 50, 12, s);
                break;
            case UiIcon.MusicOn:
            case UiIcon.MusicOff:
                Glyph(new EllipseShape(32, 72, 12, 9).Union(new EllipseShape(68, 64, 12, 9)).Union(new RoundRectShape(38, 22, 6, 50, 2))
                    .Union(new RoundRectShape(74, 14, 6, 50, 2)).Union(Toon.Poly(38, 22, 80, 14, 80, 28, 38, 36)));
                if (icon == UiIcon.MusicOff) Slash(c, P, s);
                break;
            case UiIcon.TutorialOn:
            case UiIcon.TutorialOff:
                // A pointing hand with a tap ring: "show me how".
                Glyph(new CircleShape(50, 34, 18).Outline(6));
                // Painted after the tap ring, so the finger covers part of it. Hand and forearm
                // are joined first to share one outline.
                Glyph(new RoundRectShape(42, 30, 16, 40, 8).Union(new RoundRectShape(34, 54, 36, 32, 12)));
                if (icon == UiIcon.TutorialOff) Slash(c, P, s);
                break;
            case UiIcon.StarEmpty:
                Glyph(Rounded(PolygonShape.Star(50, 52, 40, 18, 5), 3), Color.FromHex("#C9C2B0"));
                Detail(Rounded(PolygonShape.Star(50, 54, 24, 11, 5), 2), Color.FromHex("#ADA58F"));
                break;
            case UiIcon.StarFull:
                Glyph(Rounded(PolygonShape.Star(50, 52, 40, 18, 5), 3), Palette.Sun);
                Detail(Rounded(PolygonShape.Star(50, 56, 24, 11, 5), 2), Palette.Orange);
                Detail(new EllipseShape(40, 38, 6, 3.5f).Rotate(-30, new Vector2(40, 38)), Color.White.WithAlpha(0.8f));
                break;
            case UiIcon.Heart:
            case UiIcon.HeartEmpty:
                {
                    // Two circles make the lobes, and the four-cornered polygon fills the space
                    // between them and forms the tip at (50, 84).
                    var heart = new CircleShape(34, 38, 19).Union(new CircleShape(66, 38, 19)).Union(Toon.Poly(17, 44, 50, 84, 83, 44, 50, 30));
                    Glyph(heart, icon == UiIcon.Heart ? Palette.Danger : Color.FromHex("#C9C2B0"));
                    if (icon == UiIcon.Heart) Detail(new EllipseShape(32, 33, 7, 4.5f).Rotate(-35, new Vector2(32, 33)), Color.White.WithAlpha(0.75f));
                    break;
                }
            case UiIcon.Coin:
                Glyph(new CircleShape(50, 50, 38), Palette.Sun);
                Detail(new CircleShape(50, 50, 28).Outline(3), Palette.Orange);
                Detail(PolygonShape.Star(50, 51, 16, 7, 5), Palette.Orange);
                Detail(new EllipseShape(36, 34, 8, 4).Rotate(-40, new Vector2(36, 34)), Color.White.WithAlpha(0.8f));
                break;
            case UiIcon.Close:
                Glyph(new CapsuleShape(26, 26, 74, 74, 16).Union(new CapsuleShape(74, 26, 26, 74, 16)));
                break;
            case UiIcon.Rate:
                Glyph(Rounded(PolygonShape.Star(50, 52, 40, 18, 5), 3), Color.White);
                Detail(new CircleShape(50, 54, 8), Palette.Danger);
                break;
        }
    }

    private static Shape Rounded(Shape s, float r) => s.Grow(-r).Grow(r);

    private static void Cross(PixelCanvas c, Func<Shape, Shape> p, float x, float y, float r, float s)
    {
        // Both strokes are joined before inking, so no outline cuts through the middle. Position
        // and r are in the icon's 100-unit box, and p maps them to the canvas; s affects only the
        // ink width.
        var x1 = new CapsuleShape(x - r, y - r, x + r, y + r, 7).Union(new CapsuleShape(x + r, y - r, x - r, y + r, 7));
        c.Inked(p(x1), Palette.Danger, 3.5f * MathF.Max(s, 0.7f));
    }

    /// <summary>
    /// Has to be called after the glyph it strikes out, since it paints over it. The line runs from
    /// 18 to 82 across the icon's box, whatever the glyph's own size.
    /// </summary>
    private static void Slash(PixelCanvas c, Func<Shape, Shape> p, float s) =>
        c.Inked(p(new CapsuleShape(18, 18, 82, 82, 9)), Palette.Danger, 3.5f * MathF.Max(s, 0.7f));

    private static void Arrow(PixelCanvas c, Vector2 from, Vector2 to)
    {
        // Needs two different points, as a zero vector can't be normalised. They should be more
        // than 12 apart, the length of the head, or the shaft would run backwards.
        var dir = Vector2.Normalize(to - from);
        var side = new Vector2(-dir.Y, dir.X);
        // The shaft stops where the head begins, so the tip lands exactly on the target. From (50,
        // 38) to (50, 8) the head's base is at (50, 20) and its corners are at (60, 20) and (40,
        // 20).
        var headBase = to - dir * 12;
        var shaft = new CapsuleShape(from, headBase, 7);
        var head = new PolygonShape(to, headBase + side * 10, headBase - side * 10);
        c.Inked(shaft.Union(head.Grow(-1.5f).Grow(1.5f)), Palette.Sun, 2.6f);
    }

    private static void Hand(PixelCanvas c, float x, float y)
    {
        // A cartoon finger pointing up, with a tap ring at the tip.
        c.Fill(new CircleShape(x - 2, y - 20, 9).Outline(3), Color.White.WithAlpha(0.85f));
        // Positions are relative to (x, y), where the palm begins: the fingertip is 22 above it
        // and the palm ends 26 below. The ring is painted already, so the finger lies over it.
        var finger = new RoundRectShape(x - 7, y - 22, 14, 30, 7);
        var palm = new RoundRectShape(x - 14, y, 30, 26, 10);
        var thumb = new RoundRectShape(x - 22, y + 2, 12, 18, 6).Rotate(-30, new Vector2(x - 16, y + 10));
        var knuckles = new CircleShape(x + 12, y + 4, 6).Union(new CircleShape(x + 6, y + 1, 6));
        // All the parts are joined before inking so that no lines show between finger, palm and
        // thumb.
        c.Inked(finger.Union(palm).Union(thumb).Union(knuckles), Color.FromHex("#FFE0C2"), 2.6f);
        c.Fill(new RoundRectShape(x - 4, y - 19, 8, 8, 3), Color.White.WithAlpha(0.7f));
    }

    private static void Mouse(PixelCanvas c)
    {
        // A mouse with its wheel lit up and a short up/down arrow pair beside the wheel: turn it to zoom.
        var body = new RoundRectShape(26, 28, 36, 58, 18);
        c.Inked(body, Paints.Vertical(28, Color.White, 86, Color.FromHex("#D6E4EC")), 2.6f);
        // These two seams end at 36 and start again at 54, exactly where the wheel painted below
        // begins and ends.
        c.Fill(new CapsuleShape(44, 30, 44, 36, 1.6f), Palette.Ink);
        c.Fill(new CapsuleShape(44, 54, 44, 60, 1.6f), Palette.Ink);
        // The soft glow goes under the wheel; painted later, it would tint the wheel and its
        // ridges.
        c.Fill(new CircleShape(44, 45, 13), Palette.Sun.WithAlpha(0.45f), 5f);
        c.Inked(new RoundRectShape(40, 36, 8, 18, 4), Palette.Sun, 2f);
        for (var i = 0; i < 3; i++) c.Fill(new CapsuleShape(41.5f, 40 + i * 5, 46.5f, 40 + i * 5, 0.9f), Palette.Orange);
        Arrow(c, new Vector2(78, 37), new Vector2(78, 12));
        Arrow(c, new Vector2(78, 53), new Vector2(78, 78));
    }

    /// <summary>
    /// Blends src over dst with its top left corner at (ox, oy). Both hold four bytes a pixel with
    /// alpha last, and colours are not multiplied by alpha. Pixels that fall outside dst are
    /// skipped, so offsets may be negative.
    /// </summary>
    internal static void Blit(byte[] dst, int dstWidth, Texture src, int ox, int oy)
    {
        // The height follows from the array's length, so dstWidth must be the real row width or
        // the rows would shift.
        var dstHeight = dst.Length / 4 / dstWidth;
        for (var y = 0; y < src.Height; y++)
        {
            var ty = oy + y;
            if (ty < 0 || ty >= dstHeight) continue;
            for (var x = 0; x < src.Width; x++)
            {
                var tx = ox + x;
                if (tx < 0 || tx >= dstWidth) continue;
                var s = (y * src.Width + x) * 4;
                var d = (ty * dstWidth + tx) * 4;
                var a = src.Pixels[s + 3] / 255f;
                // The source covers its share, and what was there shows through the rest: about
                // half opaque over half opaque gives 0.5 + 0.5 * 0.5 = 0.75.
                var outA = a + dst[d + 3] / 255f * (1 - a);
                for (var k = 0; k < 3; k++)
                {
                    // Dividing by the new alpha keeps colours from darkening. A half-opaque 200
                    // over an empty pixel gives 200 * 0.5 / 0.5 = 200, and over an opaque 100 it
                    // gives 150. If both are transparent there is nothing to divide by, so the
                    // result is 0.
                    var v = outA > 0 ? (src.Pixels[s + k] * a + dst[d + k] * (dst[d + 3] / 255f) * (1 - a)) / outA : 0;
                    // The cast drops the fraction, so adding 0.5 first rounds to the nearest
                    // value.
                    dst[d + k] = (byte)Math.Clamp(v + 0.5f, 0, 255);
                }
                // Written after the three colours, because their formula still reads the old
                // alpha.
                dst[d + 3] = (byte)Math.Clamp(outA * 255f + 0.5f, 0, 255);
            }
        }
    }
}
