namespace Game;

/// <summary>A shark's jaws; <see cref="None"/> asks the shark to choose at random.</summary>
public enum Jaws
{
    None = 0,
    Open = 1,
    Close = 2,
}
