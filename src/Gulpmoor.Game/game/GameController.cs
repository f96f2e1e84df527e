using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The board and the current game: cells, creature pools, state, round settings, score, lives and the round timeline.</summary>
public sealed class GameController : SingletonBehaviour<GameController>
{
    public const int GAME_FIELD_ROWS = 3;
    public const int GAME_FIELD_COLUMNS = 3;
    public const float GAME_FIELD_DISTANCE = 4.0f;
    public const float GAME_FIELD_PLANE_OFFSET_Y = 3.5f;
    public const float UNFOLD_START_POSITION_Y = 7.0f;
    public const int MAX_TUTORIAL_STEPS = 8;
    public const float TIME_TO_MOVE_ON_DESTINATION_FOR_ITEMS_IN_SECONDS = 1.0f;
    public const float TIME_TO_DELAY_MOVE_BY_DOLPHIN = 0.9f;
    public const float TIME_TO_HIDE_FOOD_BUBBLE = 2.0f;
    public const float TIME_TO_CHANGE_SCALE_SIZE = 0.5f;

    // Set by the board template.
    public SceneObject? parentBarrels;
    public SceneObject? parentWarnings;
    public SceneObject? parentSharks;
    public SceneObject? parentBlowfishs;
    public SceneObject? parentDolphin;

    internal Starter[] starters = [];
    internal Field[,] gameField = new Field[GAME_FIELD_ROWS, GAME_FIELD_COLUMNS];
    internal GameState gameState;
    internal RoundDirection actualRoundDirection;
    internal bool isStart;
    internal bool isTutorial;
    internal int indexTutorialProgress;
    internal FoodType foodTypeTutorial;
    internal Jaws sharkJawsTutorial;
    internal int maxSharksAndBarrels;
    internal int maxBlowfishs;
    internal int score;
    internal int levelDifficulty;
    internal int life;
    internal int coinIncreaser;
    internal float speedSharks;
    internal bool isShowWarnings;
    internal bool isReleaseSharks;
    internal bool isReleaseDolphin;
    internal bool isScreenshot;
    internal float timerToShowWarnings;
    internal float timerToReleaseSharks;
    internal float timerToReleaseDolphin;
    internal float timerToScreenshot;

    public GameState GameState { get => gameState; set => gameState = value; }
    public bool IsStart => isStart;
    public bool IsTutorial => isTutorial;
    public int IndexTutorialProgress => indexTutorialProgress;

    protected override void Awake()
    {
        base.Awake();
        gameState = GameState.Loading;
        isStart = false;
    }

    public void InitGame() { }
    public void StartNewRound() { }
    public void SetTutorialGameValues() { }
    public void SetGameValuesByDifficulty() { }
    public void IncreaseTutorialProgess() => indexTutorialProgress++;
    public void CheckIsRoundEnd() { }
    public void DowncreaseLife() { }
    public void ClearItemsOnGameField() { }
    public void EnabledObjectsForPauseResume(bool enabled) { }
    public void HideFoodBubblesOnPause() { }
    public void HideWarningsOnPause() { }
    public void ShowFoodBubblesAfterPause() { }
    public void ShowWarningsAfterPause() { }
    public void HideTutorialTouchInstructions() { }
    public void ShowTutorialTouchInstructions() { }

    internal static Vector3 CellPosition(int row, int column) =>
        new((column - 1) * GAME_FIELD_DISTANCE, GAME_FIELD_PLANE_OFFSET_Y, (1 - row) * GAME_FIELD_DISTANCE);
}
