namespace Gulpmoor.Engine;

/// <summary>Measures text in a font; the desktop supplies one backed by its real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(string text, float fontSize);

    /// <summary>Distance between baselines in pixels at <paramref name="fontSize"/> pixels.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless measurer: every character is <see cref="CharacterWidth"/> of the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float CharacterWidth { get; init; } = 0.55f;
    public float LineSpacing { get; init; } = 1.2f;

    public float MeasureWidth(string text, float fontSize) =>
        new System.Globalization.StringInfo(text).LengthInTextElements * CharacterWidth * fontSize;
    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
