namespace Game;

/// <summary>State of the game scene; <see cref="PauseInvisible"/> is the pause forced when the board leaves the view.</summary>
public enum GameState
{
    Loading = 0,
    Playing = 1,
    Pause = 2,
    PauseInvisible = 3,
    GameOver = 4,
}
