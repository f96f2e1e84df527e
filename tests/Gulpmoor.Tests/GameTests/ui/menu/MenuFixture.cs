using Game;
using Gulpmoor.Engine;
using Menu;
using UIController = Menu.UIController;

namespace Gulpmoor.Tests.GameTests.ui.menu;

/// <summary>The game's own menu scene in a headless host. By default today's gift is already collected (so the play button
/// shows) and the games service does not ask to sign in at start, so nothing covers the menu.</summary>
public sealed class MenuFixture : IDisposable
{
    public static readonly DateTime Today = new(2026, 12, 22, 12, 0, 0, DateTimeKind.Local);

    public MenuFixture(Action<IPreferences>? seed = null, bool giftCollected = true, string? dataFolder = null, int width = 1280, int height = 720)
    {
        var prefs = new MemoryPreferences();
        if (giftCollected) prefs.SetString(GamePreferences.KEY_DAILY_REWARD_DATE, Today.ToString("yyyy/MM/dd", System.Globalization.CultureInfo.InvariantCulture));
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 0);
        seed?.Invoke(prefs);
        Host = new HeadlessHost(new HeadlessOptions { Preferences = prefs, Clock = () => Today, DataFolder = dataFolder, Width = width, Height = height });
        GameScenes.RegisterAll(Host.World);
        Host.LoadScene(GameScenes.START);
        Host.StepUntil(() => LanguageController.Instance is { IsInitialized: true }, 2);
        Host.Step(2);
    }

    public HeadlessHost Host { get; }
    public IPreferences Prefs => Host.Preferences;
    public UIController Ui => UIController.Instance!;
    public MenuController Menu => MenuController.Instance!;
    public CustomizeController Shop => CustomizeController.Instance!;

    public static string Text(string key) => LanguageController.Instance!.GetLanguageString(key);

    /// <summary>The button clicks heard since <paramref name="from"/> (an index into the played voices).</summary>
    public int ClicksSince(int from) => Host.Audio.Played.Skip(from).Count(v => v.Clip == "ui_button");

    public int PlayedCount => Host.Audio.Played.Count;

    /// <summary>Names of the menu panels that are active now.</summary>
    public string[] ShownPanels() =>
        [.. new[] { "UIMain", "UISettings", "UIQuit", "UICustomize", "UIDailyReward", "UILoading" }
            .Where(n => Host.GetObject(n).ActiveSelf)];

    /// <summary>A new run on this run's store, as a restart gives; this one is disposed.</summary>
    public MenuFixture Restart()
    {
        var store = Host.Preferences;
        // A key holding a string reads as the default when asked for an int, and the other way round.
        var values = store.Keys.Select(k => (k, s: store.GetString(k, "\0"), i: store.GetInt(k))).ToList();
        Dispose();
        return new MenuFixture(p =>
        {
            foreach (var (k, s, i) in values)
                if (s == "\0") p.SetInt(k, i);
                else p.SetString(k, s);
        });
    }

    public void Dispose() => Host.Dispose();
}
