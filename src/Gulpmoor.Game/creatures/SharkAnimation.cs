namespace Game;

/// <summary>Animation requests a shark can make.</summary>
public enum SharkAnimation
{
    JawsOpen = 0,
    JawsClose = 1,
    EatBarrel = 2,
    DestroyBarrel = 3,
    Happy = 4,
    Sad = 5,
}
