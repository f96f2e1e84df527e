using System.Numerics;

namespace Gulpmoor.Engine;

/// <summary>Root of an interface tree: covers the whole screen and scales reference pixels to screen pixels.</summary>
/// <remarks>
/// Interface sizes are authored in reference pixels for <see cref="ReferenceResolution"/>. With
/// <see cref="ScaleWithScreenSize"/> the scale follows the screen, blending the width ratio and the height ratio
/// by <see cref="MatchWidthOrHeight"/> (0 = width, 1 = height) in log space, so halfway stays fair for any aspect.
/// Canvases draw in ascending <see cref="SortOrder"/> (ties in creation order); higher ones are on top.
/// </remarks>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 matches the screen width, 1 the height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>False keeps a constant <see cref="ConstantScale"/>.</summary>
    public bool ScaleWithScreenSize { get; set; } = true;

    public float ConstantScale { get; set; } = 1f;

    public int SortOrder { get; set; }

    protected internal override void OnAttached() => World.Ui.Register(this);

    /// <summary>Screen pixels per reference pixel for the current screen size and the player's interface size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreenSize) return ConstantScale * World.Ui.InterfaceScale;
            var screen = World.Screen;
            var fitted = ScreenScale(screen);
            return fitted * PlayerScale(fitted, screen);
        }
    }

    /// <summary>The smallest area in reference pixels the canvas's panels fit in. A larger interface size is held back
    /// so the canvas never gets smaller than this; null: no limit.</summary>
    public Vector2? MinReferenceSize { get; set; }

    // The player's interface size, grown at most as far as the panels still fit (never below the size as laid out).
    private float PlayerScale(float fitted, Screen screen)
    {
        var f = World.Ui.InterfaceScale;
        if (f <= 1 || MinReferenceSize is not { } min || fitted <= 0) return f;
        var room = MathF.Min(screen.Width / (fitted * MathF.Max(1, min.X)), screen.Height / (fitted * MathF.Max(1, min.Y)));
        return MathF.Min(f, MathF.Max(1, room));
    }

    private float ScreenScale(Screen screen)
    {
        var rw = MathF.Max(1, ReferenceResolution.X);
        var rh = MathF.Max(1, ReferenceResolution.Y);
        var lw = MathF.Log2(screen.Width / rw);
        var lh = MathF.Log2(screen.Height / rh);
        var m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    /// <summary>The whole screen in pixels.</summary>
    public PixelRect ScreenRect => new(0, 0, World.Screen.Width, World.Screen.Height);
}
