using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The look of a plate: fill, rounded corners and outline. Plates that only decorate let clicks through.</summary>
public sealed record PanelStyle(Color Fill, float CornerRadius = 0, float OutlineWidth = 0, Color? Outline = null, bool CatchesClicks = true);

/// <summary>The look of a line of text; the defaults are the label's own.</summary>
public sealed record TextStyle(
    float Size,
    Color Color,
    bool Bold = false,
    bool AutoShrink = false,
    float MinSize = 12,
    bool WordWrap = true,
    HorizontalAlign Align = HorizontalAlign.Center);

/// <summary>A flat button face: a rounded plate in the button colour's fill, outlined in its edge colour.</summary>
public readonly record struct FlatFace(float CornerRadius, float OutlineWidth);

/// <summary>The look of a text button. Without <see cref="Flat"/> the face is the painted button picture of its colour.</summary>
/// <param name="CaptionShrink">How much narrower and lower the caption is than the button, in reference pixels.</param>
/// <param name="CaptionRaise">How far the caption sits above the button's centre.</param>
public sealed record ButtonStyle(TextStyle Caption, Vector2 CaptionShrink, float CaptionRaise = 0, FlatFace? Flat = null);

/// <summary>The look of a counter: a plate with an icon on the left and the count beside it, spaced from the plate's edges.</summary>
public sealed record CounterStyle(
    PanelStyle Plate,
    TextStyle Count,
    float IconLeft,
    float IconWidth,
    float IconInsetY,
    float CountLeft,
    float CountRight,
    float CountInsetY);

/// <summary>The look of a slider: its track, the filled part up to the value and the handle, <see cref="HandleSize"/> across.</summary>
public sealed record SliderStyle(PanelStyle Track, PanelStyle Fill, PanelStyle Handle, float HandleSize);
