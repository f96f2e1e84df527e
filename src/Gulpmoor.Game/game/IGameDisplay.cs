using Gulpmoor.Engine;

namespace Game;

/// <summary>
/// What the game controller shows on the in-game interface. The game interface implements it on a behaviour of
/// the game scene; the controller finds that behaviour in the world, and with none present nothing is shown.
/// </summary>
public interface IGameDisplay
{
    void UpdateUI(GameState gameState);

    void SetActivePauseButtonUI(bool isActive);
    void SetActiveStartButtonUI(bool isActive);

    void SetLifesActive(bool active);
    void InitLifes(int lifes);
    void DowncreaseLifes(int lifes);

    void SetScoreActive(bool isActive);
    void InitScore(int score);
    void IncreaseScore(int score);

    void SetCoinsText(int count);
    void PlayCoinsIncreaseAnimation();
    void SetCoinsRewardText(int count);
    void PlayCoinsRewardAnimation();

    void ClearTextResult();
    void GenerateTextResultSuccess(bool isTutorial);
    void GenerateTextResultFail(bool isTutorial);

    void SetTextTutorial(string text);
    void ClearTextTutorial();
    void SetTextTutorialProgress(int indexTutorialProgress);
    void SetActiveTutorialWelcomeUI(bool isActive);
    void SetActiveScaleInstructionUI(bool isActive);
    void SetActiveRotationInstructionUI(bool isActive);
    void SetActivePositionYInstructionUI(bool isActive);

    void SetActiveSharkUI(bool active, bool isMobile);
    void StartSpeechSharkUI();

    void SetImageScreenshot(Texture? texture);
    void SetImageScreenshotEnabled(bool enabled);
}
