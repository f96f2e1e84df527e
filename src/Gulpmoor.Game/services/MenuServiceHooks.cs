using Game;

namespace Menu;

// The menu's calls into the games service, the daily gift and the rating prompt.
public sealed partial class UIController
{
    partial void UpdateRatePrompt() => RateSystemController.Instance?.UpdateUI();

    partial void GenerateDailyGift() => DailyRewardController.Instance?.GenerateGift();

    partial void ShowHighscore() => PlayServicesController.Instance?.OnClickShowHighscore();

    partial void ShowAchievements() => PlayServicesController.Instance?.OnClickShowAchievements();
}

public sealed partial class MenuController
{
    partial void FindPlayServicesController(ref bool exists) => exists = World.FindObjectOfType<PlayServicesController>() is not null;
}
