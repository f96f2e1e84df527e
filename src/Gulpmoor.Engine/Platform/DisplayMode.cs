namespace Gulpmoor.Engine;

/// <summary>How the window is shown, as the player chose it: the game sets it, the desktop applies it before each frame.</summary>
/// <remarks>A host without a window (tests, the score service) keeps the values and shows nothing.</remarks>
public sealed class DisplayMode
{
    public bool Fullscreen { get; set; }

    /// <summary>Frames wait for the display's refresh.</summary>
    public bool VSync { get; set; } = true;
}
