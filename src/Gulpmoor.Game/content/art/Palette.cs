/*
 * Holds the game's named colours as fixed values, so that drawing code picks a shared tone by name
 * instead of repeating hex strings. The fields are static and readonly, so changing one recolours
 * whatever draws with it. Shade derives further tones by blending towards white or black while
 * keeping the input's alpha, so a see-through colour stays equally see-through. An amount of 0.35
 * goes 35% of the way to white, -0.2 goes 20% of the way to black, and 0 returns the colour's own
 * tone.
 */
using Gulpmoor.Engine;

namespace Game;

/// <summary>The sea-and-sand cartoon palette every generated picture and model draws from.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromHex("#1B2A41");
    public static readonly Color InkSoft = Color.FromHex("#2E4766");
    /// <summary>
    /// Given as float channels because it carries its own transparency: at alpha 0.35 a
    /// full-coverage fill keeps 65% of what lies beneath.
    /// </summary>
    public static readonly Color Shadow = new(0.06f, 0.12f, 0.22f, 0.35f);

    public static readonly Color DeepSea = Color.FromHex("#0B4F6C");
    public static readonly Color Sea = Color.FromHex("#1C8FB8");
    public static readonly Color Lagoon = Color.FromHex("#3CC4DD");
    public static readonly Color Foam = Color.FromHex("#BDF1F6");

    public static readonly Color Sand = Color.FromHex("#F6DFAE");
    public static readonly Color SandDark = Color.FromHex("#E2B572");
    public static readonly Color Shell = Color.FromHex("#FFF6E6");

    public static readonly Color Coral = Color.FromHex("#FF6F61");
    public static readonly Color Sun = Color.FromHex("#FFD23F");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color Leaf = Color.FromHex("#4CC36B");
    public static readonly Color LeafDark = Color.FromHex("#2A8C4A");
    public static readonly Color Danger = Color.FromHex("#E63946");
    public static readonly Color DangerDark = Color.FromHex("#9E1B32");
    public static readonly Color Violet = Color.FromHex("#8E6CEF");
    public static readonly Color Pink = Color.FromHex("#FF8FC7");
    public static readonly Color Murk = Color.FromHex("#6B7B3A");

    public static readonly Color Wood = Color.FromHex("#B5703A");
    public static readonly Color WoodDark = Color.FromHex("#7A4520");
    public static readonly Color Metal = Color.FromHex("#8A9BA8");

    public static readonly Color SharkGrey = Color.FromHex("#7F9DB5");
    public static readonly Color Belly = Color.FromHex("#F3F7FA");
    public static readonly Color White = Color.White;

    /// <summary>Lighter (t &gt; 0, towards white) or darker (t &lt; 0, towards black) version of a colour.</summary>
    public static Color Shade(Color c, float t) =>
        t >= 0 ? Color.Lerp(c, Color.White.WithAlpha(c.A), t) : Color.Lerp(c, Color.Black.WithAlpha(c.A), -t);
}
