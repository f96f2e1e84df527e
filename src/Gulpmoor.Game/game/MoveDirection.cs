namespace Game;

/// <summary>Swim direction across the board: Left/Right along local x, Up/Down along local z.</summary>
public enum MoveDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
