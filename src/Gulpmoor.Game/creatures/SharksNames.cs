namespace Game;

/// <summary>The three sharks, in the order of the board's shark pool; the name is also part of their preference keys.</summary>
public enum SharksNames
{
    Byba = 0,
    Byby = 1,
    Bybo = 2,
}
