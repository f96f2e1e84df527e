/*
 * Runs the board from scene start to game over. Start builds the grid and the creature pools, and
 * InitGame then opens either the tutorial or a normal game. Settings chosen by tutorial step or
 * difficulty level feed StartNewRound, which marks cells, drops the items, prepares one start slot
 * per shark and arms the timers that Update counts down while playing. The sharks report back
 * through CheckIsRoundEnd, and the last to finish pays the reward, picks the next settings and
 * starts another round, or closes the game. The layout code relies on the grid being cleared
 * between rounds.
 */
using System.Collections;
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
    /// <summary>
    /// The number of the last step, not a count: the steps run from 0 to 8, and the tutorial ends
    /// when the index reaches 9.
    /// </summary>
    public const int MAX_TUTORIAL_STEPS = 8;
    public const float TIME_TO_MOVE_ON_DESTINATION_FOR_ITEMS_IN_SECONDS = 1.0f;
    public const float TIME_TO_DELAY_MOVE_BY_DOLPHIN = 0.9f;
    public const float TIME_TO_HIDE_FOOD_BUBBLE = 2.0f;
    public const float TIME_TO_CHANGE_SCALE_SIZE = 0.5f;

    internal const int START_LIFES = 5;
    /// <summary>
    /// Warnings appear at 1 s and stay up for Warning.TIME_TO_HIDE, 2 s, so in a round without a
    /// dolphin they vanish at about the 3 s mark, when the sharks come in.
    /// </summary>
    internal const float TIME_TO_SHOW_WARNINGS = 1.0f;
    internal const float TIME_TO_RELEASE_SHARKS = 3.0f;
    internal const float TIME_TO_SCREENSHOT = 5.5f;
    internal const float TUTORIAL_SPEED_SHARKS = 1.5f;
    /// <summary>
    /// Steps below this are instruction panels advanced by ContinueTutorial; from here on, steps
    /// are played as rounds and advance only through a successful CheckIsRoundEnd. It has to match
    /// the first TutorialRound case in SetTutorialGameValues.
    /// </summary>
    internal const int TUTORIAL_FIRST_ROUND_STEP = 5;
    internal const string KEY_START_TUTORIAL = "game_text_playing_start_tutorial";
    internal const string KEY_GAME_OVER = "game_text_playing_game_over";

    private static readonly Vector3 UnfoldStartPosition = new(0, UNFOLD_START_POSITION_Y, 0);

    // Set by the board template.
    public SceneObject? parentBarrels;
    public SceneObject? parentWarnings;
    public SceneObject? parentSharks;
    public SceneObject? parentBlowfishs;
    public SceneObject? parentDolphin;

    /// <summary>
    /// The pools are parallel: barrels[i], starters[i], warnings[i] and sharks[i] all belong to the
    /// same lane of a round. Reordering one of them alone would send a shark to another barrel's
    /// lane and blame the wrong shark when the dolphin eats a barrel.
    /// </summary>
    private Barrel[] barrels = [];
    private Warning[] warnings = [];
    private Shark[] sharks = [];
    private Blowfish[] blowfishs = [];
    private Dolphin? dolphin;
    private Starter[] starters = [];
    private Field[,] gameField = new Field[GAME_FIELD_ROWS, GAME_FIELD_COLUMNS];
    internal GameState gameState;
    private RoundDirection actualRoundDirection;
    /// <summary>
    /// Keeps the timeline still until InitGame has run, because the state already turns to Playing
    /// on the first update, possibly while the start button is still waiting.
    /// </summary>
    private bool isStart;
    private bool isTutorial;
    internal int indexTutorialProgress;
    private FoodType foodTypeTutorial;
    private Jaws sharkJawsTutorial;
    /// <summary>
    /// Number of lanes in play, used for barrels, warnings and sharks alike. It must not exceed 3,
    /// since each barrel needs a row or column of its own.
    /// </summary>
    internal int maxSharksAndBarrels;
    internal int maxBlowfishs;
    internal int score;
    internal int levelDifficulty;
    internal int life;
    /// <summary>
    /// Coins paid for the next success. Above level 10 it builds on its previous value, so it is
    /// running state and not just a setting.
    /// </summary>
    internal int coinIncreaser;
    private float speedSharks;
    private bool isShowWarnings;
    private bool isReleaseSharks;
    /// <summary>
    /// Has two roles: StartNewRound reads it to choose the timings of a dolphin round, and
    /// afterwards it marks the release as still pending, until the timer fires and clears it.
    /// </summary>
    private bool isReleaseDolphin;
    private bool isScreenshot;
    private float timerToShowWarnings;
    private float timerToReleaseSharks;
    private float timerToReleaseDolphin;
    private float timerToScreenshot;

    // The counts the running round was laid out with; after a success the next level's settings are already in force
    // when the finished round is cleared.
    private int roundSharksAndBarrels;
    private int roundBlowfishs;
    /// <summary>
    /// One list refilled by each RoundBodies call, so a result must be used up before the next
    /// call.
    /// </summary>
    private readonly List<CreatureBody> roundBodies = [];

    /// <summary>
    /// InitGame leaves the state as it is, and Update counts the timers only in Playing, so a
    /// restart after GameOver also needs the state set back.
    /// </summary>
    public GameState GameState { get => gameState; set => gameState = value; }
    public bool IsStart => isStart;
    public bool IsTutorial => isTutorial;
    public int IndexTutorialProgress => indexTutorialProgress;

    // ---- read-outs for the interface and tests ----

    public int Score => score;

    /// <summary>The game that just ended beat the stored best score (set at game over).</summary>
    public bool IsNewBestScore => isNewBestScore;
    private bool isNewBestScore;
    public int Life => life;
    public int LevelDifficulty => levelDifficulty;
    public int CoinIncreaser => coinIncreaser;
    public float SpeedSharks => speedSharks;
    public int MaxSharksAndBarrels => maxSharksAndBarrels;
    public int MaxBlowfishs => maxBlowfishs;
    public RoundDirection ActualRoundDirection => actualRoundDirection;
    public bool IsReleaseDolphin => isReleaseDolphin;
    public bool IsShowWarnings => isShowWarnings;
    public bool IsReleaseSharks => isReleaseSharks;
    public bool IsScreenshot => isScreenshot;
    public float TimerToShowWarnings => timerToShowWarnings;
    public float TimerToReleaseSharks => timerToReleaseSharks;
    public float TimerToReleaseDolphin => timerToReleaseDolphin;
    public float TimerToScreenshot => timerToScreenshot;
    public IReadOnlyList<Shark> Sharks => sharks;
    public IReadOnlyList<Barrel> Barrels => barrels;
    public IReadOnlyList<Warning> Warnings => warnings;
    public IReadOnlyList<Blowfish> Blowfishs => blowfishs;
    public Dolphin? Dolphin => dolphin;
    public IReadOnlyList<Starter> Starters => starters;

    /// <summary>Cell (<paramref name="row"/>, <paramref name="column"/>) of the board.</summary>
    public Field GetField(int row, int column) => gameField[row, column];

    // ---- the seams to the interface, the gestures, the capture and the games service ----

    /// <summary>The in-game interface, or null while none is in the scene.</summary>
    /// <remarks>Each seam is the one the world was given last (a stand-in added after the scene's own takes over).</remarks>
    public IGameDisplay? Display => World.Get<IGameDisplay>();

    internal IBoardGestures? Gestures => World.Get<IBoardGestures>();
    internal IScreenCapture? Capture => World.Get<IScreenCapture>();
    internal IBestScoreReporter? BestScoreReporter => World.Get<IBestScoreReporter>();

    // ---- life cycle ----

    protected override void Awake()
    {
        base.Awake();
        gameState = GameState.Loading;
        isStart = false;
    }

    /// <summary>
    /// The pools must exist before the routine runs, because InitGame hides their members and lays
    /// out rounds from them.
    /// </summary>
    protected override void Start()
    {
        InitGameField();
        InitBarrels();
        InitWarnings();
        InitSharks();
        InitBlowfishs();
        InitDolphin();
        StartRoutine(WaitForStringsThenStart());
    }

    // The sounds a pause held belong to this game and end with it.
    protected override void OnDestroy()
    {
        base.OnDestroy();
        SoundController.Instance?.ReleaseHeldChannels();
    }

    private IEnumerator WaitForStringsThenStart()
    {
        // A board built without a language controller (tests of the board alone) goes on at once.
        yield return Wait.Until(() => LanguageController.Instance is not { IsInitialized: false });

        Display?.SetActivePauseButtonUI(false);
        Display?.SetLifesActive(false);
        Display?.ClearTextResult();
        Display?.SetCoinsText(StoredCoins);

        // 1, also the value without a preferences store, goes straight into the tutorial. 0,
        // written when the tutorial is completed, shows the start button and leaves InitGame to a
        // later call.
        if (StoredTutorial != 0)
        {
            Display?.SetActiveStartButtonUI(false);
            InitGame();
        }
        else
        {
            Display?.ClearTextResult();
            Display?.SetTextTutorial(GetString(KEY_START_TUTORIAL));
            Display?.SetActiveStartButtonUI(true);
        }
    }

    protected override void Update(float deltaTime)
    {
        // Passes through Loading once, on the first update. The check below is separate, so a game
        // that has already started begins counting in that same update.
        if (gameState == GameState.Loading)
        {
            Display?.UpdateUI(GameState.Loading);
            gameState = GameState.Playing;
        }
        if (gameState == GameState.Playing && isStart)
        {
            TimingToShowWarning(deltaTime);
            TimingToReleaseSharks(deltaTime);
            TimingToReleaseDolphin(deltaTime);
            TimingToScreenshot(deltaTime);
        }
    }

    // ---- board and pools ----

    internal void InitGameField()
    {
        gameField = new Field[GAME_FIELD_ROWS, GAME_FIELD_COLUMNS];
        for (var row = 0; row < GAME_FIELD_ROWS; row++)
            for (var column = 0; column < GAME_FIELD_COLUMNS; column++)
                gameField[row, column] = new Field(false, CellPosition(row, column));
    }

    /// <summary>
    /// Column 1 and row 1 are the centre. Columns grow towards +X while rows grow towards -Z: cell
    /// (0, 0) lies at (-4, 3.5, 4), cell (1, 1) at (0, 3.5, 0) and cell (2, 2) at (4, 3.5, -4).
    /// </summary>
    internal static Vector3 CellPosition(int row, int column) =>
        new((column - 1) * GAME_FIELD_DISTANCE, GAME_FIELD_PLANE_OFFSET_Y, (1 - row) * GAME_FIELD_DISTANCE);

    internal void InitBarrels() => barrels = BuildPool<Barrel>(parentBarrels);

    internal void InitWarnings() => warnings = BuildPool<Warning>(parentWarnings);

    internal void InitBlowfishs() => blowfishs = BuildPool<Blowfish>(parentBlowfishs);

    /// <summary>
    /// Makes one starter per shark, so any valid shark index is also a valid starter index. The
    /// starters are created once here and overwritten by each round.
    /// </summary>
    internal void InitSharks()
    {
        var count = parentSharks?.Transform.ChildCount ?? 0;
        sharks = new Shark[count];
        starters = new Starter[count];
        for (var i = 0; i < count; i++)
        {
            var child = parentSharks!.Transform.GetChild(i).Object;
            sharks[i] = child.Get<Shark>() ?? throw MissingCreature<Shark>(child);
            // The name comes from the child's position under the parent, so reordering the
            // children in the template would swap the sharks' names and with them the preference
            // keys built from those names.
            sharks[i].SharkName = (SharksNames)i;
            child.SetActive(false);
            starters[i] = new Starter();
        }
    }

    internal void InitDolphin()
    {
        // The dolphin is optional: without one the field stays null, and the code that uses it
        // checks for that. Only the first child is taken.
        if (parentDolphin is null || parentDolphin.Transform.ChildCount == 0) return;
        var child = parentDolphin.Transform.GetChild(0).Object;
        dolphin = child.Get<Dolphin>() ?? throw MissingCreature<Dolphin>(child);
        child.SetActive(false);
    }

    /// <summary>
    /// Fills the pool in child order and leaves each object inactive until a round activates it. A
    /// missing parent gives an empty pool, which the Math.Min limits in the round code tolerate.
    /// </summary>
    private static T[] BuildPool<T>(SceneObject? parent) where T : Behaviour
    {
        var count = parent?.Transform.ChildCount ?? 0;
        var pool = new T[count];
        for (var i = 0; i < count; i++)
        {
            var child = parent!.Transform.GetChild(i).Object;
            pool[i] = child.Get<T>() ?? throw MissingCreature<T>(child);
            child.SetActive(false);
        }
        return pool;
    }

    // A board template without its creature behaviours is broken authoring data, not a game state.
    private static InvalidOperationException MissingCreature<T>(SceneObject child) =>
        new($"Board object '{child.Name}' has no {typeof(T).Name}.");

    internal bool IsTakenRowInGameField(int row)
    {
        for (var column = 0; column < GAME_FIELD_COLUMNS; column++)
            if (gameField[row, column].IsTaken) return true;
        return false;
    }

    internal bool IsTakenColumnInGameField(int column)
    {
        for (var row = 0; row < GAME_FIELD_ROWS; row++)
            if (gameField[row, column].IsTaken) return true;
        return false;
    }

    /// <summary>
    /// Resets only the taken flags and keeps the cell objects and their positions. It has to run
    /// before each new layout, since UnfoldBarrels rerolls until it finds a free lane and would
    /// loop forever if all three were still taken.
    /// </summary>
    internal void ClearGameField()
    {
        for (var row = 0; row < GAME_FIELD_ROWS; row++)
            for (var column = 0; column < GAME_FIELD_COLUMNS; column++)
                gameField[row, column].IsTaken = false;
    }

    // ---- start of a game ----

    /// <summary>Starts a new game in this scene: the tutorial if it is still due, otherwise a normal game at level 0.</summary>
    public void InitGame()
    {
        ClearGameField();
        // Hidden with their effects, so a restart shows nothing of the last game's final round.
        foreach (var w in warnings) w.Body.Hide();
        // Goes through the whole pools, not just the last round's counts, so that leftovers of any
        // earlier round are hidden too.
        foreach (var b in barrels) b.Hide();
        foreach (var s in sharks) s.Hide();
        foreach (var b in blowfishs) b.Hide();
        dolphin?.Body.Hide();
        // A restart must not fire events still pending from the previous game's last round.
        isShowWarnings = isReleaseSharks = isReleaseDolphin = isScreenshot = false;

        // Set before any round is armed. In the tutorial the timers still do nothing at first,
        // because the four event flags were just cleared and stay false until the first round.
        isStart = true;
        indexTutorialProgress = 0;
        isTutorial = StoredTutorial == 1;
        score = 0;
        levelDifficulty = 0;
        life = START_LIFES;
        coinIncreaser = 0;

        Display?.ClearTextResult();
        Display?.SetCoinsText(StoredCoins);

        // The tutorial branch starts no round: it only shows step 0, and ContinueTutorial starts
        // the first round once step 5 is reached.
        if (isTutorial)
        {
            Display?.SetActiveSharkUI(true, false);
            Display?.SetScoreActive(false);
            Display?.SetLifesActive(false);
            Display?.SetActivePauseButtonUI(false);
            SetTutorialGameValues();
        }
        else
        {
            Display?.ClearTextTutorial();
            Display?.SetActiveSharkUI(false, false);
            Display?.SetScoreActive(true);
            Display?.InitLifes(START_LIFES);
            Display?.SetLifesActive(true);
            Display?.SetActivePauseButtonUI(true);
            Display?.InitScore(0);
            SetGameValuesByDifficulty();
            StartNewRound();
        }

        // Counted at the start, so tutorial runs and games that are abandoned count as well.
        if (GamePreferences.Instance is { } prefs) prefs.GamesPlayed = Saturating.Add(prefs.GamesPlayed, 1);
    }

    /// <summary>
    /// What the tutorial welcome panel's continue button does: steps 0 to 4 advance one at a time, and reaching step 5
    /// hides the panel and plays the first tutorial round. Refused outside <see cref="GameState.Playing"/> and once
    /// the tutorial's rounds have begun. Returns whether the press was taken.
    /// </summary>
    public bool ContinueTutorial()
    {
        if (gameState != GameState.Playing || !isTutorial || indexTutorialProgress >= TUTORIAL_FIRST_ROUND_STEP) return false;
        IncreaseTutorialProgess();
        // Must come before StartNewRound, which reads the food, counts and dolphin flag set here.
        // A press at step 4, for example, moves to step 5, applies one barrel with good food and
        // closed jaws, and then starts the round.
        SetTutorialGameValues();
        if (indexTutorialProgress == TUTORIAL_FIRST_ROUND_STEP)
        {
            Display?.SetActiveTutorialWelcomeUI(false);
            StartNewRound();
        }
        return true;
    }

    // ---- settings ----

    /// <summary>Applies the settings of the current difficulty level.</summary>
    public void SetGameValuesByDifficulty()
    {
        switch (levelDifficulty)
        {
            case 0: case 1: Apply(1, 0, 1, 1.5f); break;
            case 2: Apply(1, 1, 1, 1.5f); break;
            case 3: Apply(2, 0, 2, 1.75f); break;
            case 4: Apply(2, 1, 2, 1.75f); break;
            case 5: Apply(2, 2, 2, 1.75f); break;
            case 6: Apply(3, 0, 3, 2.0f); break;
            case 7: Apply(3, 1, 3, 2.0f); break;
            case 8: Apply(3, 2, 4, 2.25f); break;
            case 9: Apply(3, 3, 4, 2.25f); break;
            case 10: Apply(3, 3, 5, 2.5f); break;
            default:
                // Above level 10 the reward is raised, not set: one more coin at every even level.
                maxSharksAndBarrels = 3;
                // Draws from 1 up to the pool size: with three blowfish in the pool the draw is 0,
                // 1 or 2, giving 1, 2 or 3.
                maxBlowfishs = 1 + World.Random.Range(0, blowfishs.Length);
                speedSharks = 2.5f;
                // Level 10 sets 5 coins, level 11 keeps 5, level 12 raises it to 6, level 13 keeps
                // 6 and level 14 gives 7.
                if (levelDifficulty % 2 == 0) coinIncreaser++;
                break;
        }

        void Apply(int sharksAndBarrels, int blowfish, int coins, float speed)
        {
            maxSharksAndBarrels = sharksAndBarrels;
            maxBlowfishs = blowfish;
            coinIncreaser = coins;
            speedSharks = speed;
        }
    }

    /// <summary>Applies the current tutorial step: its instruction panel and gestures, or its round settings; then its text.</summary>
    public void SetTutorialGameValues()
    {
        switch (indexTutorialProgress)
        {
            // Gestures are unlocked step by step: none at step 0, scale at 1, rotation as well at
            // 2, and all three at 3. Later steps do not touch them, so they stay enabled for the
            // tutorial rounds.
            case 0:
                ShowInstruction(scale: false, rotation: false, position: false);
                Display?.SetActiveTutorialWelcomeUI(true);
                SetGestures(scale: false, position: false, rotation: false);
                break;
            case 1:
                ShowInstruction(scale: true, rotation: false, position: false);
                if (Gestures is { } g1) g1.EnabledScale = true;
                break;
            case 2:
                ShowInstruction(scale: false, rotation: true, position: false);
                if (Gestures is { } g2) { g2.EnabledScale = true; g2.EnabledRotation = true; }
                break;
            case 3:
                ShowInstruction(scale: false, rotation: false, position: true);
                SetGestures(scale: true, position: true, rotation: true);
                break;
            case 4:
                ShowInstruction(scale: false, rotation: false, position: false);
                break;
            // The rounds teach one thing each: good food with closed jaws, bad food with open
            // jaws, then the dolphin, then a blowfish. None lets the barrel pick its own food.
            case 5: TutorialRound(FoodType.Good, Jaws.Close, dolphin: false, blowfish: 0); break;
            case 6: TutorialRound(FoodType.Bad, Jaws.Open, dolphin: false, blowfish: 0); break;
            case 7: TutorialRound(FoodType.None, Jaws.None, dolphin: true, blowfish: 0); break;
            case 8: TutorialRound(FoodType.None, Jaws.None, dolphin: false, blowfish: 1); break;
        }
        Display?.SetTextTutorialProgress(indexTutorialProgress);
        Display?.StartSpeechSharkUI();

        void TutorialRound(FoodType food, Jaws jaws, bool dolphin, int blowfish)
        {
            speedSharks = TUTORIAL_SPEED_SHARKS;
            maxSharksAndBarrels = 1;
            maxBlowfishs = blowfish;
            // In the tutorial StartNewRound does not set this flag but reads it to choose the
            // timings, so it has to be set before the round starts.
            isReleaseDolphin = dolphin;
            foodTypeTutorial = food;
            sharkJawsTutorial = jaws;
        }
    }

    private void ShowInstruction(bool scale, bool rotation, bool position)
    {
        Display?.SetActiveScaleInstructionUI(scale);
        Display?.SetActiveRotationInstructionUI(rotation);
        Display?.SetActivePositionYInstructionUI(position);
    }

    /// <summary>
    /// The order of the parameters differs from ShowInstruction, which takes rotation before
    /// position. All are bools, so a mix-up would compile; the calls name their arguments for that
    /// reason.
    /// </summary>
    private void SetGestures(bool scale, bool position, bool rotation)
    {
        if (Gestures is not { } g) return;
        g.EnabledScale = scale;
        g.EnabledPosition = position;
        g.EnabledRotation = rotation;
    }

    public void IncreaseTutorialProgess() => indexTutorialProgress++;

    private void IncreaseLevelDifficulty() => levelDifficulty++;

    // ---- round generation ----

    /// <summary>Lays out a new round (barrels, blowfish, dolphin, start slots) and arms its timeline.</summary>
    public void StartNewRound()
    {
        if (isTutorial)
        {
            actualRoundDirection = RoundDirection.Vertical;
            UnfoldBarrelTutorial();
            UnfoldBlowfishsTutorial();
        }
        else
        {
            // Vertical gives each barrel its own row and sends the sharks along X; Horizontal
            // gives each its own column and sends them along Z. Level 0 is fixed to Vertical
            // without using a random draw.
            actualRoundDirection = levelDifficulty == 0 || World.Random.Range(0, 2) == 0
                ? RoundDirection.Vertical
                : RoundDirection.Horizontal;
            UnfoldBarrels();
            // In a normal game score and level start at 0 and rise together, so level 5 has an odd
            // score and the first possible dolphin round is level 6. From there, even levels have
            // an even chance of a dolphin, which then replaces the blowfish.
            if (levelDifficulty < 5 || score % 2 != 0)
            {
                isReleaseDolphin = false;
                UnfoldBlowfishs();
            }
            else if (World.Random.Range(0, 2) != 0)
            {
                isReleaseDolphin = true;
            }
            else
            {
                isReleaseDolphin = false;
                UnfoldBlowfishs();
            }
        }
        PrepareStarters();
        // Kept for the clean-up. Above level 10 the blowfish count is drawn afresh, so it can fall
        // from 3 to 1; clearing by the new count would then leave two of the old fish on the
        // board.
        roundSharksAndBarrels = maxSharksAndBarrels;
        roundBlowfishs = maxBlowfishs;

        timerToShowWarnings = TIME_TO_SHOW_WARNINGS;
        // The dolphin enters at 3.0 s and pushes the sharks back to 3.9 s and the capture to 6.4
        // s; without it they stay at 3.0 s and 5.5 s.
        if (isReleaseDolphin)
        {
            timerToReleaseDolphin = TIME_TO_RELEASE_SHARKS;
            timerToReleaseSharks = TIME_TO_RELEASE_SHARKS + TIME_TO_DELAY_MOVE_BY_DOLPHIN;
            timerToScreenshot = TIME_TO_SCREENSHOT + TIME_TO_DELAY_MOVE_BY_DOLPHIN;
        }
        else
        {
            timerToReleaseSharks = TIME_TO_RELEASE_SHARKS;
            timerToScreenshot = TIME_TO_SCREENSHOT;
        }
        isShowWarnings = true;
        isReleaseSharks = true;
        isScreenshot = true;

        SoundController.Instance?.PlaySwimSound(SoundController.SwimSounds.ItemsDrop);
    }

    /// <summary>
    /// Only the lane along the sharks' path has to be unique. In a Vertical round two barrels may
    /// share a column, but a row that is already taken is rerolled until a free one turns up, which
    /// needs at most three barrels.
    /// </summary>
    private void UnfoldBarrels()
    {
        var count = Math.Min(maxSharksAndBarrels, barrels.Length);
        for (var i = 0; i < count; i++)
        {
            var row = World.Random.Range(0, GAME_FIELD_ROWS);
            var column = World.Random.Range(0, GAME_FIELD_COLUMNS);
            if (actualRoundDirection == RoundDirection.Vertical)
                while (IsTakenRowInGameField(row)) row = World.Random.Range(0, GAME_FIELD_ROWS);
            else
                while (IsTakenColumnInGameField(column)) column = World.Random.Range(0, GAME_FIELD_COLUMNS);
            DropBarrel(i, row, column, FoodType.None);
        }
    }

    // Reused by every round's layout, so starting a round allocates nothing.
    private readonly List<int> freeCells = new(GAME_FIELD_COLUMNS);

    /// <summary>
    /// Puts blowfish only into lanes that hold a barrel, at most one per lane, so that each lies in
    /// some shark's way. With a barrel at row 1, column 2 in a Vertical round, the choice for that
    /// lane is column 0 or 1. Lanes are filled from 0 upwards, and the number of barrels caps the
    /// number of fish whatever maxBlowfishs says.
    /// </summary>
    private void UnfoldBlowfishs()
    {
        var placed = 0;
        var free = freeCells;
        var vertical = actualRoundDirection == RoundDirection.Vertical;
        for (var lane = 0; lane < 3; lane++)
        {
            if (vertical ? !IsTakenRowInGameField(lane) : !IsTakenColumnInGameField(lane)) continue;
            free.Clear();
            for (var k = 0; k < 3; k++)
            {
                var cell = vertical ? gameField[lane, k] : gameField[k, lane];
                if (!cell.IsTaken) free.Add(k);
            }
            // Drawn before the limit check, so the lane that ends the loop still uses up a random
            // number; moving the line would shift the later draws.
            var j = World.Random.Range(0, free.Count);
            if (placed >= maxBlowfishs || placed >= blowfishs.Length) return;
            if (free.Count == 0) continue;
            if (vertical) DropBlowfish(placed, lane, free[j]);
            else DropBlowfish(placed, free[j], lane);
            placed++;
        }
    }

    /// <summary>
    /// The barrel goes into the middle row, so with the fixed Vertical direction the shark swims
    /// along Z = 0. Only the column is random.
    /// </summary>
    private void UnfoldBarrelTutorial()
    {
        var column = World.Random.Range(0, GAME_FIELD_COLUMNS);
        DropBarrel(0, 1, column, foodTypeTutorial);
    }

    private void UnfoldBlowfishsTutorial()
    {
        // Only step 8 asks for a blowfish. It shares row 1 with the barrel, and the reroll below
        // ends because the barrel takes just one of the three cells.
        if (maxBlowfishs != 1 || blowfishs.Length == 0) return;
        var column = World.Random.Range(0, GAME_FIELD_COLUMNS);
        while (gameField[1, column].IsTaken) column = World.Random.Range(0, GAME_FIELD_COLUMNS);
        DropBlowfish(0, 1, column);
    }

    private void DropBarrel(int index, int row, int column, FoodType food)
    {
        var cell = gameField[row, column];
        // This mark is what the lane checks and the blowfish placement read, so it has to be set
        // before the next item is placed.
        cell.IsTaken = true;
        barrels[index].Object.SetActive(true);
        barrels[index].StartMoveToDestinationPosition(UnfoldStartPosition, cell.Position, food);
    }

    private void DropBlowfish(int index, int row, int column)
    {
        var cell = gameField[row, column];
        cell.IsTaken = true;
        blowfishs[index].Object.SetActive(true);
        blowfishs[index].StartMoveToDestinationPosition(UnfoldStartPosition, cell.Position);
    }

    /// <summary>
    /// Each shark starts at a random end of its barrel's lane and moves inwards. For a barrel in
    /// row 0 of a Vertical round, Z is 4 and the start is either X = -edge moving Right or X =
    /// +edge moving Left.
    /// </summary>
    private void PrepareStarters()
    {
        var count = Math.Min(maxSharksAndBarrels, Math.Min(starters.Length, barrels.Length));
        const float edge = Shark.START_POSITION_DISTANCE;
        for (var i = 0; i < count; i++)
        {
            var fromStart = World.Random.Range(0, 2) != 0;
            var target = barrels[i].DestinationPosition;
            var starter = starters[i];
            if (actualRoundDirection == RoundDirection.Vertical)
            {
                starter.StartPosition = new Vector3(fromStart ? -edge : edge, GAME_FIELD_PLANE_OFFSET_Y, target.Z);
                starter.MoveDirection = fromStart ? MoveDirection.Right : MoveDirection.Left;
            }
            else
            {
                starter.StartPosition = new Vector3(target.X, GAME_FIELD_PLANE_OFFSET_Y, fromStart ? edge : -edge);
                starter.MoveDirection = fromStart ? MoveDirection.Down : MoveDirection.Up;
            }
        }
    }

    // ---- round timeline ----

    private void TimingToShowWarning(float deltaTime)
    {
        if (!isShowWarnings) return;
        // The event fires on the update after the timer has run out, not on the one that uses it
        // up. With steps of 0.4 s, 1.0 goes to 0.6, 0.2 and -0.2, and the fourth update fires. The
        // other three timers work the same way.
        if (timerToShowWarnings > 0) { timerToShowWarnings -= deltaTime; return; }
        ShowWarnings();
        timerToShowWarnings = 0;
        isShowWarnings = false;
    }

    private void TimingToReleaseSharks(float deltaTime)
    {
        if (!isReleaseSharks) return;
        if (timerToReleaseSharks > 0) { timerToReleaseSharks -= deltaTime; return; }
        ReleaseSharks();
        timerToReleaseSharks = 0;
        isReleaseSharks = false;
    }

    private void TimingToReleaseDolphin(float deltaTime)
    {
        if (!isReleaseDolphin) return;
        if (timerToReleaseDolphin > 0) { timerToReleaseDolphin -= deltaTime; return; }
        ReleaseDolphin();
        timerToReleaseDolphin = 0;
        isReleaseDolphin = false;
    }

    private void TimingToScreenshot(float deltaTime)
    {
        if (!isScreenshot) return;
        if (timerToScreenshot > 0) { timerToScreenshot -= deltaTime; return; }
        Capture?.RequestCapture();
        timerToScreenshot = 0;
        isScreenshot = false;
    }

    private void ShowWarnings()
    {
        var count = Math.Min(maxSharksAndBarrels, Math.Min(warnings.Length, starters.Length));
        for (var i = 0; i < count; i++)
        {
            warnings[i].Object.SetActive(true);
            warnings[i].StartShowOnDestinationPosition(starters[i].StartPosition);
        }
    }

    private void ReleaseSharks()
    {
        var count = Math.Min(maxSharksAndBarrels, sharks.Length);
        // Outside the tutorial no jaw state is imposed. The tutorial rounds pass their own, which
        // is None for steps 7 and 8.
        var jaws = isTutorial ? sharkJawsTutorial : Jaws.None;
        for (var i = 0; i < count; i++)
        {
            sharks[i].Object.SetActive(true);
            sharks[i].StartMoveFromPosition(starters[i].StartPosition, starters[i].MoveDirection, speedSharks, jaws);
        }
    }

    private void ReleaseDolphin()
    {
        // On a board without a dolphin the round still keeps its 0.9 s delay; just nothing is
        // released.
        if (!isReleaseDolphin || dolphin is null) return;
        // The dolphin takes over the start and direction of a random shark in play and swims one
        // unit faster, ahead of that shark in its lane.
        var a = World.Random.Range(0, Math.Min(maxSharksAndBarrels, starters.Length));
        dolphin.Object.SetActive(true);
        dolphin.StartMoveFromPosition(starters[a].StartPosition, starters[a].MoveDirection, speedSharks + 1);
    }

    // ---- lives and the round's end ----

    /// <summary>Takes one life for a failure; the last one ends the game, though the round plays out. Free in the tutorial.</summary>
    public void DowncreaseLife()
    {
        // The check on life keeps the game-over steps to a single run: with one life left and two
        // failing sharks, the first call ends the game and the second returns here.
        if (isTutorial || life <= 0) return;
        life--;
        Display?.DowncreaseLifes(life);
        if (life != 0) return;
        // Leaving Playing also stops the timers in Update. The results are shown later, when
        // CheckIsRoundEnd sees that the last shark has stopped.
        gameState = GameState.GameOver;
        Display?.SetTextTutorial(GetString(KEY_GAME_OVER));
        Display?.SetActiveSharkUI(true, false);
        Display?.SetActivePauseButtonUI(false);
    }

    /// <summary>The dolphin ate <paramref name="barrel"/>: the shark of that barrel's lane fails.</summary>
    public void DolphinAteBarrelForShark(Barrel barrel)
    {
        // Finds the shark through the shared index, since barrel i and shark i are paired for the
        // round. A barrel outside the current round matches nothing and costs no life.
        var count = Math.Min(maxSharksAndBarrels, Math.Min(barrels.Length, sharks.Length));
        for (var i = 0; i < count; i++)
        {
            if (!ReferenceEquals(barrels[i], barrel)) continue;
            sharks[i].SetSadness();
            DowncreaseLife();
        }
    }

    internal bool IsRoundDone()
    {
        var count = Math.Min(maxSharksAndBarrels, sharks.Length);
        for (var i = 0; i < count; i++)
            if (sharks[i].IsMove) return false;
        return true;
    }

    /// <summary>
    /// One unhappy shark fails the whole round. It uses the current shark count, so it has to be
    /// asked before the next level's settings replace that count.
    /// </summary>
    internal bool IsRoundSuccesfull()
    {
        var count = Math.Min(maxSharksAndBarrels, sharks.Length);
        for (var i = 0; i < count; i++)
            if (!sharks[i].IsHappy) return false;
        return true;
    }

    /// <summary>Called by each shark at the end of its swim; the last one closes the round and starts the next.</summary>
    public void CheckIsRoundEnd()
    {
        // Calls from sharks that finish early end here while another is still moving, so a shark's
        // IsMove must already be false when it calls.
        if (!IsRoundDone()) return;

        if (gameState == GameState.GameOver)
        {
            ClearItemsOnGameField();
            SetBestScore();
            // The game's coins, games played and best score go to the disk now, not at the next pause.
            GamePreferences.Instance?.SaveSoon();
            Display?.SetActiveSharkUI(false, false);
            Display?.ClearTextTutorial();
            Display?.SetImageScreenshot(Capture?.Screenshot);
            Display?.SetImageScreenshotEnabled(true);
            Display?.UpdateUI(GameState.GameOver);
            return;
        }
        if (gameState != GameState.Playing) return;

        if (IsRoundSuccesfull())
        {
            if (isTutorial)
            {
                IncreaseTutorialProgess();
                // Passing step 8 makes the index 9 and turns straight into a normal game. Score,
                // level and lives are still those set by InitGame, because tutorial rounds change
                // none of them.
                if (indexTutorialProgress > MAX_TUTORIAL_STEPS)
                {
                    if (GamePreferences.Instance is { } prefs) prefs.Tutorial = 0;
                    isTutorial = false;
                    SetGameValuesByDifficulty();
                    Display?.ClearTextTutorial();
                    Display?.SetActiveSharkUI(false, false);
                    Display?.SetActivePauseButtonUI(true);
                    Display?.SetScoreActive(true);
                    Display?.SetLifesActive(true);
                    Display?.InitScore(score);
                    Display?.InitLifes(life);
                }
                else
                {
                    SetTutorialGameValues();
                }
            }
            else
            {
                score++;
                Display?.IncreaseScore(score);
                // The reward is paid before the level goes up, so it is that of the level just
                // played: success at level 2 pays 1 coin, and only then does level 3 set it to 2.
                SetCoinsRewardWithAnimation();
                IncreaseCoinsWithAnimation();
                IncreaseLevelDifficulty();
                SetGameValuesByDifficulty();
            }
            // After the last tutorial step isTutorial is already false here, so that success is
            // announced as one of the normal game.
            Display?.GenerateTextResultSuccess(isTutorial);
        }
        else
        {
            // A failure changes neither score nor level: in a normal game the next round keeps the
            // same settings with a fresh layout.
            Display?.GenerateTextResultFail(isTutorial);
            if (isTutorial)
            {
                // Applying the step again sets the dolphin flag, which was cleared when the
                // dolphin was released; without this a repeated step 7 would have no dolphin.
                SetTutorialGameValues();
                Display?.StartSpeechSharkUI();
            }
        }

        ClearGameField();
        // Must come before StartNewRound, which overwrites the round counts used for hiding and
        // takes its items from the same pools.
        ClearItemsOnGameField();
        StartNewRound();
    }

    private void SetCoinsRewardWithAnimation()
    {
        Display?.SetCoinsRewardText(coinIncreaser);
        Display?.PlayCoinsRewardAnimation();
    }

    private void IncreaseCoinsWithAnimation()
    {
        var coins = Saturating.Add(StoredCoins, coinIncreaser);
        if (GamePreferences.Instance is { } prefs) prefs.Coins = coins;
        Display?.SetCoinsText(coins);
        Display?.PlayCoinsIncreaseAnimation();
        SoundController.Instance?.PlayCoinsSound(SoundController.CoinsSounds.Coins);
    }

    private void SetBestScore()
    {
        // Compared before the stored value is overwritten, otherwise it would never be true.
        // Equalling the best score does not count as a new one, and without a preferences store
        // the result is false.
        isNewBestScore = GamePreferences.Instance is { } p && p.BestScore < score;
        if (GamePreferences.Instance is { } prefs && prefs.BestScore < score) prefs.BestScore = score;
        BestScoreReporter?.CheckAndUpdateBestScoreData();
        World.Services.Games.ReportGameOver(score);
    }

    /// <summary>Hides the barrels, sharks and blowfish of the round that just ended.</summary>
    public void ClearItemsOnGameField()
    {
        for (var i = 0; i < Math.Min(roundSharksAndBarrels, barrels.Length); i++) barrels[i].Hide();
        for (var i = 0; i < Math.Min(roundSharksAndBarrels, sharks.Length); i++) sharks[i].Hide();
        for (var i = 0; i < Math.Min(roundBlowfishs, blowfishs.Length); i++) blowfishs[i].Hide();
    }

    // ---- pause ----

    /// <summary>Shows and runs (true) or hides and freezes (false) the creatures of the current round.</summary>
    public void EnabledObjectsForPauseResume(bool enabled)
    {
        foreach (var body in RoundBodies())
        {
            if (enabled) body.Resume();
            else body.Pause();
        }
    }

    // The bodies the round's settings use: sharks, barrels and warnings up to the round's count, the dolphin, the blowfish.
    private List<CreatureBody> RoundBodies()
    {
        roundBodies.Clear();
        var count = Math.Min(maxSharksAndBarrels, Math.Min(Math.Min(sharks.Length, barrels.Length), warnings.Length));
        for (var i = 0; i < count; i++)
        {
            roundBodies.Add(sharks[i].Body);
            roundBodies.Add(barrels[i].Body);
            roundBodies.Add(warnings[i].Body);
        }
        if (dolphin is not null) roundBodies.Add(dolphin.Body);
        for (var i = 0; i < Math.Min(maxBlowfishs, blowfishs.Length); i++) roundBodies.Add(blowfishs[i].Body);
        return roundBodies;
    }

    public void HideFoodBubblesOnPause()
    {
        foreach (var b in barrels) if (b.IsActiveTimerForFoodBubble) b.HideFoodBubble();
    }

    public void ShowFoodBubblesAfterPause()
    {
        foreach (var b in barrels) if (b.IsActiveTimerForFoodBubble) b.ShowFoodBubble();
    }

    /// <summary>
    /// Hiding leaves the warning's timer as it is, and an inactive warning does not count down, so
    /// ShowWarningsAfterPause finds the same ones with the same test and they finish their
    /// remaining time.
    /// </summary>
    public void HideWarningsOnPause()
    {
        foreach (var w in warnings) if (w.IsActiveTimerForHide) w.Hide();
    }

    public void ShowWarningsAfterPause()
    {
        foreach (var w in warnings) if (w.IsActiveTimerForHide) w.Show();
    }

    public void HideTutorialTouchInstructions()
    {
        if (!isTutorial) return;
        ShowInstruction(scale: false, rotation: false, position: false);
    }

    /// <summary>
    /// Repeats the panel choice of steps 1 to 3 from SetTutorialGameValues, so a change there has
    /// to be made here too. Other steps have no touch panel to bring back.
    /// </summary>
    public void ShowTutorialTouchInstructions()
    {
        if (!isTutorial) return;
        switch (indexTutorialProgress)
        {
            case 1: Display?.SetActiveScaleInstructionUI(true); break;
            case 2: Display?.SetActiveRotationInstructionUI(true); break;
            case 3: Display?.SetActivePositionYInstructionUI(true); break;
        }
    }

    // ---- stored values and strings ----

    // Without a preferences store (a board built on its own) the game plays as on a fresh install and stores nothing.
    private static int StoredTutorial => GamePreferences.Instance?.Tutorial ?? 1;
    /// <summary>
    /// Without a store nothing accumulates, so the total shown after a success is just the last
    /// reward: 2 coins earned show as 2, whatever came before.
    /// </summary>
    private static int StoredCoins => GamePreferences.Instance?.Coins ?? 0;

    /// <summary>
    /// Falls back to the key itself when there is no language controller or it returns null, so the
    /// display still receives a text.
    /// </summary>
    private static string GetString(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;
}
