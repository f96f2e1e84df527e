using Gulpmoor.Engine;

namespace Game;

/// <summary>The once-per-round screen capture: the round timeline asks for it, the game-over screen shows the last one.</summary>
public interface IScreenCapture
{
    /// <summary>Capture the screen at the end of this frame.</summary>
    void RequestCapture();

    /// <summary>The last capture, or null before the first.</summary>
    Texture? Screenshot { get; }
}
