namespace Game;

/// <summary>Animation requests the dolphin can make.</summary>
public enum DolphinAnimation
{
    Swim = 0,
    EatBarrel = 1,
    Sad = 2,
}
