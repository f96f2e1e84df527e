using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>Stands between the game controller and the game's interface: passes every display call on and counts
/// the ones that close a round, so the harness sees round ends without reaching into the game.</summary>
/// <remarks>The game controller takes the display the world was given last, so this must be added after the interface
/// and before the board's start-up; <see cref="GameSession"/> does that on every load of the game scene.</remarks>
public sealed class RoundObserver : Behaviour, IGameDisplay
{
    private IGameDisplay? inner;

    /// <summary>Where the closes are counted; it outlives the scene.</summary>
    public RoundLog Log { get; set; } = new();

    protected override void Awake()
    {
        // The scene's own interface, then this in front of it.
        inner = World.Get<IGameDisplay>();
        World.Provide<IGameDisplay>(this);
    }

    private void Closed() => Log.Closed(World.Time.FrameCount);

    public void GenerateTextResultSuccess(bool isTutorial)
    {
        Log.Successes++;
        Closed();
        inner?.GenerateTextResultSuccess(isTutorial);
    }

    public void GenerateTextResultFail(bool isTutorial)
    {
        Log.Failures++;
        Closed();
        inner?.GenerateTextResultFail(isTutorial);
    }

    public void UpdateUI(GameState gameState)
    {
        // The game controller shows the game-over panel exactly when the last round of a game closes.
        if (gameState == GameState.GameOver)
        {
            Log.GameOvers++;
            Closed();
        }
        inner?.UpdateUI(gameState);
    }

    public void SetActivePauseButtonUI(bool isActive) => inner?.SetActivePauseButtonUI(isActive);
    public void SetActiveStartButtonUI(bool isActive) => inner?.SetActiveStartButtonUI(isActive);
    public void SetLifesActive(bool active) => inner?.SetLifesActive(active);
    public void InitLifes(int lifes) => inner?.InitLifes(lifes);
    public void DowncreaseLifes(int lifes) => inner?.DowncreaseLifes(lifes);
    public void SetScoreActive(bool isActive) => inner?.SetScoreActive(isActive);
    public void InitScore(int score) => inner?.InitScore(score);
    public void IncreaseScore(int score) => inner?.IncreaseScore(score);
    public void SetCoinsText(int count) => inner?.SetCoinsText(count);
    public void PlayCoinsIncreaseAnimation() => inner?.PlayCoinsIncreaseAnimation();
    public void SetCoinsRewardText(int count) => inner?.SetCoinsRewardText(count);
    public void PlayCoinsRewardAnimation() => inner?.PlayCoinsRewardAnimation();
    public void ClearTextResult() => inner?.ClearTextResult();
    public void SetTextTutorial(string text) => inner?.SetTextTutorial(text);
    public void ClearTextTutorial() => inner?.ClearTextTutorial();
    public void SetTextTutorialProgress(int indexTutorialProgress) => inner?.SetTextTutorialProgress(indexTutorialProgress);
    public void SetActiveTutorialWelcomeUI(bool isActive) => inner?.SetActiveTutorialWelcomeUI(isActive);
    public void SetActiveScaleInstructionUI(bool isActive) => inner?.SetActiveScaleInstructionUI(isActive);
    public void SetActiveRotationInstructionUI(bool isActive) => inner?.SetActiveRotationInstructionUI(isActive);
    public void SetActivePositionYInstructionUI(bool isActive) => inner?.SetActivePositionYInstructionUI(isActive);
    public void SetActiveSharkUI(bool active, bool isMobile) => inner?.SetActiveSharkUI(active, isMobile);
    public void StartSpeechSharkUI() => inner?.StartSpeechSharkUI();
    public void SetImageScreenshot(Texture? texture) => inner?.SetImageScreenshot(texture);
    public void SetImageScreenshotEnabled(bool enabled) => inner?.SetImageScreenshotEnabled(enabled);
}

/// <summary>Round closes seen by <see cref="RoundObserver"/> across scene loads.</summary>
public sealed class RoundLog
{
    /// <summary>Rounds closed with every shark happy (tutorial rounds included).</summary>
    public int Successes { get; set; }
    public int Failures { get; set; }
    public int GameOvers { get; set; }

    /// <summary>Every round close so far: success, failure or the round that ended the game.</summary>
    public int Closes => Successes + Failures + GameOvers;

    /// <summary>The most closes seen in one frame (more than one is a fault).</summary>
    public int MostClosesInOneFrame { get; private set; }

    private long lastFrame = -1;
    private int inLastFrame;

    internal void Closed(long frame)
    {
        inLastFrame = frame == lastFrame ? inLastFrame + 1 : 1;
        lastFrame = frame;
        MostClosesInOneFrame = Math.Max(MostClosesInOneFrame, inLastFrame);
    }
}
