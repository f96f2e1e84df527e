namespace Menu;

/// <summary>The menu's screens. Held in memory only, never stored.</summary>
public enum MenuState
{
    Main = 0,
    Settings = 1,
    Quit = 2,
    Customize = 3,
    DailyReward = 4,
    Loading = 5,
}
