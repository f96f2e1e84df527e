namespace Game;

/// <summary>The switches of the board gestures that the tutorial turns on one by one.</summary>
public interface IBoardGestures
{
    bool EnabledScale { get; set; }
    bool EnabledPosition { get; set; }
    bool EnabledRotation { get; set; }
}
