namespace Menu;

/// <summary>The commands a menu offers, in the order its buttons are listed.</summary>
public interface InterfaceMenuUI
{
    void BackButton();
    void CheckSound();
    void CheckMusic();
    void CheckTutorial();
    void OnClickBack();
    void OnClickPlay();
    void OnClickSettings();
    void OnClickBrand();
    void OnClickHighscore();
    void OnClickAchievements();
    void OnClickCustomize();
    void OnClickQuit();
    void OnClickGameCrossPromotion();
    void OnClickSound();
    void OnClickMusic();
    void OnClickTutorial();
    void OnClickShareGame();
    void OnClickSocialMedia(int indexSocialMedia);
}
