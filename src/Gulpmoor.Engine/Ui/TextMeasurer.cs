namespace Gulpmoor.Engine;

/// <summary>Measures text in a font; the desktop supplies one backed by its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels, in the bold
    /// face when <paramref name="bold"/> (it runs wider than the regular one).</summary>
    float MeasureWidth(string text, float fontSize, bool bold = false);

    /// <summary>Distance between baselines in pixels at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless measurer: every character is <see cref="CharacterWidth"/> of the font size wide, and
/// <see cref="BoldWidening"/> times that in bold.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float CharacterWidth { get; init; } = 0.55f;
    public float LineSpacing { get; init; } = 1.2f;
    // DejaVu Sans Bold letters are 10-12 % wider than the regular ones; the wider end keeps fit checks on the safe side.
    public float BoldWidening { get; init; } = 1.12f;

    public float MeasureWidth(string text, float fontSize, bool bold = false) =>
        new System.Globalization.StringInfo(text).LengthInTextElements * CharacterWidth * fontSize * (bold ? BoldWidening : 1);
    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
