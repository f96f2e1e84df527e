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

    /// <summary>Screen pixels per reference pixel for the current screen size and the player's interface size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!ScaleWithScreenSize) return ConstantScale * World.Ui.InterfaceScale;
            var screen = World.Screen;
            var rw = MathF.Max(1, ReferenceResolution.X);
            var rh = MathF.Max(1, ReferenceResolution.Y);
            var lw = MathF.Log2(screen.Width / rw);
            var lh = MathF.Log2(screen.Height / rh);
            var m = Math.Clamp(MatchWidthOrHeight, 0, 1);
            return MathF.Pow(2, lw + (lh - lw) * m) * World.Ui.InterfaceScale;
        }
    }

    /// <summary>The whole screen in pixels.</summary>
    public PixelRect ScreenRect => new(0, 0, World.Screen.Width, World.Screen.Height);
}
