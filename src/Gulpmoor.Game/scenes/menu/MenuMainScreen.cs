using Gulpmoor.Engine;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The main menu: the title and poster, the player's stats, the play (or gift) button in the middle of a row
/// of round buttons along the bottom.</summary>
internal static class MenuMainScreen
{
    private static readonly TextStyle TitleText = new(54, MenuLooks.Title, Bold: true);
    private static readonly TextStyle StatText = new(24, MenuLooks.Title, Bold: true, AutoShrink: true);
    private static readonly TextStyle StatusText = new(18, Palette.Foam);

    private const float TITLE_TOP = 10, TITLE_HEIGHT = 64, TITLE_SIDE_MARGIN = 40;
    // The poster fills the middle between the title and the stats, at most this wide.
    private const float POSTER_HALF_WIDTH = 320, POSTER_BOTTOM = 212, POSTER_TOP_GAP = 84;
    // Two stat lines either side of the middle, above the games-service status line.
    private const float SIDE_MARGIN = 40, STATS_BOTTOM = 160, STATS_TOP = 200, STATS_GAP = 16;
    private const float STATUS_BOTTOM = 134, STATUS_TOP = 160;

    // The bottom row: the big play button in the middle, two smaller buttons either side of it.
    private const float BIG_BUTTON = 124, BIG_BUTTON_Y = 10;
    private const float SMALL_BUTTON = 92, SMALL_BUTTON_Y = 20, NEAR_X = 150, FAR_X = 262;

    public static void Build(SceneObject root, MenuUI ui)
    {
        var panel = root.Group("UIMain");
        ui.UIMain = panel;

        var title = panel.Text("Title", TitleText, GameInfo.Title);
        Layout.TopBand(title.UiRect!, TITLE_TOP, TITLE_HEIGHT, TITLE_SIDE_MARGIN);

        var poster = panel.Picture("Poster", UiArt.SharePoster());
        Layout.Offsets(poster.UiRect!, new(0.5f, 0), new(0.5f, 1), new(-POSTER_HALF_WIDTH, POSTER_BOTTOM), new(POSTER_HALF_WIDTH, -POSTER_TOP_GAP));

        var stats = panel.CreateUiObject("Stats");
        Layout.Offsets(stats, new(0, 0), new(1, 0), new(SIDE_MARGIN, STATS_BOTTOM), new(-SIDE_MARGIN, STATS_TOP));
        ui.mainBestScoreText = stats.Object.Text("BestScore", StatText with { Align = HorizontalAlign.Right });
        Layout.Offsets(ui.mainBestScoreText.UiRect!, new(0, 0), new(0.5f, 1), new(0, 0), new(-STATS_GAP, 0));
        ui.mainGamesPlayedText = stats.Object.Text("GamesPlayed", StatText with { Align = HorizontalAlign.Left });
        Layout.Offsets(ui.mainGamesPlayedText.UiRect!, new(0.5f, 0), new(1, 1), new(STATS_GAP, 0), new(0, 0));

        ui.mainGpsStatusText = panel.Text("GpsStatus", StatusText);
        Layout.Offsets(ui.mainGpsStatusText.UiRect!, new(0, 0), new(1, 0), new(SIDE_MARGIN, STATUS_BOTTOM), new(-SIDE_MARGIN, STATUS_TOP));

        var play = panel.IconButton("PlayButton", UiIcon.Play, ButtonColor.Green, BIG_BUTTON, ui.OnClickPlay);
        Layout.Bottom(play.Rect(), 0, BIG_BUTTON_Y);
        ui.playButton = play.Object;
        var gift = panel.IconButton("DailyRewardButton", UiIcon.Gift, ButtonColor.Orange, BIG_BUTTON, ui.OnClickDailyReward);
        Layout.Bottom(gift.Rect(), 0, BIG_BUTTON_Y);
        gift.Object.Add<Animator>().Pulse();
        ui.dailyRewardButton = gift.Object;
        gift.Object.SetActive(false);

        (string Name, UiIcon Icon, ButtonColor Color, float X, Action OnClick)[] row =
        [
            ("CustomizeButton", UiIcon.Shop, ButtonColor.Orange, -NEAR_X, ui.OnClickCustomize),
            ("SettingsButton", UiIcon.Settings, ButtonColor.Blue, -FAR_X, ui.OnClickSettings),
            ("HighscoreButton", UiIcon.Leaderboard, ButtonColor.Purple, NEAR_X, ui.OnClickHighscore),
            ("AchievementsButton", UiIcon.Achievements, ButtonColor.Purple, FAR_X, ui.OnClickAchievements),
        ];
        foreach (var (name, icon, color, x, onClick) in row)
            Layout.Bottom(panel.IconButton(name, icon, color, SMALL_BUTTON, onClick).Rect(), x, SMALL_BUTTON_Y);
    }
}
