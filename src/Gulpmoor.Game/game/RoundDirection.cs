namespace Game;

/// <summary>Layout of a round: <see cref="Vertical"/> has one barrel per row and sharks swim along the rows; <see cref="Horizontal"/> the same with columns.</summary>
public enum RoundDirection
{
    Vertical = 0,
    Horizontal = 1,
}
