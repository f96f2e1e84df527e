/*
 * Runs the real game and menu scenes in a headless host and lays out label texts with an
 * approximate measurer. Each test builds a host with the wanted language and window, loads a
 * scene, waits for the language controller, and then walks through the interface states or sheets.
 * Texts on screen are checked through DrawnOverflows; texts that take turns in one label are tried
 * in it through Overflow. Misfits are gathered in a list and asserted at the end, so one failure
 * names all that were found.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Tests.GameTests.localization;

namespace Gulpmoor.Tests.GameTests.content;

/// <summary>Every text of both language documents fits the label that shows it, on every panel and screen, at the
/// reference resolution and at the smallest supported window.</summary>
public sealed class TextFitTests
{
    public static TheoryData<string, int, int> Cases => new()
    {
        { "English", 1920, 1080 }, { "Slovak", 1920, 1080 },
        { "English", 1024, 600 }, { "Slovak", 1024, 600 },
    };

    // Closer to the desktop's sans-serif font (DejaVu Sans: lines 1.16 em apart) than the headless default, a little wider.
    private static readonly ITextMeasurer Measurer = new ApproximateTextMeasurer { CharacterWidth = 0.58f, LineSpacing = 1.17f };

    [Theory]
    [MemberData(nameof(Cases))]
    public void GameScreens_TextsFitTheirLabels(string language, int width, int height)
    {
        using var host = Host(language, width, height);
        GameScene.Register(host.World);
        host.LoadScene(GameScene.NAME);
        // The wait is limited, so a language that never finishes loading fails here instead of
        // hanging the test.
        Assert.True(host.StepUntil(() => LanguageController.Instance?.IsInitialized == true, 5));
        var ui = UIController.Instance!;
        var lang = LanguageController.Instance!;
        var overflows = new List<string>();

        foreach (var state in Enum.GetValues<GameState>())
        {
            ui.UpdateUI(state);
            // Gives the scene a step to act on the new state before its drawn labels are measured.
            host.Step();
            overflows.AddRange(DrawnOverflows(host.World, state.ToString()));
        }

        // Texts that come and go in one label: the tutorial speech and the round results.
        ui.UpdateUI(GameState.Playing);
        ui.SetActiveSharkUI(true, false);
        // Keys are picked by prefix, so a new tutorial or result text in LanguageKeys.All is
        // covered without touching the test. The continue text is left out of this label's check.
        foreach (var key in LanguageKeys.All.Where(k => k.StartsWith("game_text_tutorial_", StringComparison.Ordinal) && k != "game_text_tutorial_welcome_continue"))
            overflows.AddRange(Overflow(ui.textTutorial, lang.GetLanguageString(key), key));
        foreach (var key in LanguageKeys.All.Where(k => k.StartsWith("game_text_result_", StringComparison.Ordinal)))
            overflows.AddRange(Overflow(ui.textResult, lang.GetLanguageString(key), key));

        Assert.True(overflows.Count == 0, $"{language} {width}x{height}: " + string.Join("; ", overflows));
    }

    // The menus also at the largest interface size in the smallest window, where the bold button captions are tightest.
    public static TheoryData<string, int, int, int> MenuCases => new()
    {
        { "English", 1920, 1080, 100 }, { "Slovak", 1920, 1080, 100 },
        { "English", 1024, 600, 100 }, { "Slovak", 1024, 600, 100 },
        { "English", 1024, 600, 150 }, { "Slovak", 1024, 600, 150 },
    };

    [Theory]
    [MemberData(nameof(MenuCases))]
    public void MenuScreens_TextsFitTheirLabels(string language, int width, int height, int scale)
    {
        // The scale goes into the preferences before the host is built, so the menu starts with it
        // already set.
        using var host = Host(language, width, height, p => p.SetInt(GameOptions.KEY_INTERFACE_SCALE, scale));
        GameScenes.RegisterAll(host.World);
        host.LoadScene(MenuScene.NAME);
        Assert.True(host.StepUntil(() => LanguageController.Instance?.IsInitialized == true, 5));
        host.Step(3);
        var ui = Menu.UIController.Instance!;
        var overflows = new List<string>();
        foreach (var state in Enum.GetValues<Menu.MenuState>())
        {
            ui.UpdateUI(state);
            host.Step();
            overflows.AddRange(DrawnOverflows(host.World, state.ToString()));
        }
        Assert.True(overflows.Count == 0, $"{language} {width}x{height} {scale} %: " + string.Join("; ", overflows));
    }

    // The options and keys sheets in the smallest window at the smallest and largest interface size, with every message
    // the keys sheet can show (the longest key and action names in it) and every action on its longest key name.
    [Theory]
    [InlineData("English", 100)]
    [InlineData("English", 150)]
    [InlineData("Slovak", 100)]
    [InlineData("Slovak", 150)]
    public void OptionSheets_TextsFitTheirLabels(string language, int scale)
    {
        using var host = Host(language, 1024, 600, p => p.SetInt(GameOptions.KEY_INTERFACE_SCALE, scale));
        GameScenes.RegisterAll(host.World);
        host.LoadScene(MenuScene.NAME);
        Assert.True(host.StepUntil(() => LanguageController.Instance?.IsInitialized == true, 5));
        host.Step(3);
        Menu.UIController.Instance!.UpdateUI(Menu.MenuState.Settings);
        OptionsController.Instance!.Open();
        host.Step();
        // ToList measures the options labels now; left lazy, the query would run only after the
        // keys sheet had opened.
        var overflows = DrawnOverflows(host.World, "options").ToList();
        KeysController.Instance!.Open();
        host.Step();
        overflows.AddRange(DrawnOverflows(host.World, "keys"));

        static string Text(string key) => LanguageController.Instance!.GetLanguageString(key);
        var keyNames = Enum.GetValues<Key>().Select(k => KeysController.KeyName(k)).ToList();
        // Longest here means most characters; the measured width is not consulted.
        var key = keyNames.MaxBy(n => n.Length)!;
        var action = KeyBindings.Actions.Select(KeysController.ActionName).MaxBy(n => n.Length)!;
        // The argument order follows each text's placeholders: KEY_SET takes the action first,
        // KEY_TAKEN the key first.
        string[] messages = [Text(KeysController.KEY_HINT), Text(KeysController.KEY_CANCELLED), Text(KeysController.KEY_DEFAULTS),
            string.Format(Text(KeysController.KEY_LISTENING), action), string.Format(Text(KeysController.KEY_SET), action, key),
            string.Format(Text(KeysController.KEY_TAKEN), key, action), string.Format(Text(KeysController.KEY_KEPT), key)];
        foreach (var m in messages) overflows.AddRange(Overflow(KeysController.Instance.messageText, m, "keys message"));
        // Each caption is tried with the longest key name rather than its current one, so the
        // check does not depend on the default bindings.
        foreach (var caption in KeysController.Instance.keyTexts) overflows.AddRange(Overflow(caption, key, "key"));
        Assert.True(overflows.Count == 0, $"{language} {scale} %: " + string.Join("; ", overflows));
    }

    private static HeadlessHost Host(string language, int width, int height, Action<IPreferences>? seed = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_MUSIC, 0);
        prefs.SetInt(GamePreferences.KEY_SOUND, 0);
        // The seed runs after the two settings above, so it can override them, and before the host
        // receives the preferences.
        seed?.Invoke(prefs);
        return new HeadlessHost(new HeadlessOptions { Language = language, Width = width, Height = height, Preferences = prefs });
    }

    /// <summary>
    /// Labels that are not drawn or hold only white space are skipped, so the result reflects the
    /// screen shown at that moment. The query is lazy: enumerate it before changing the state
    /// again.
    /// </summary>
    private static IEnumerable<string> DrawnOverflows(World world, string where) =>
        world.FindObjectsOfType<Label>()
            .Where(l => l.IsDrawn && !string.IsNullOrWhiteSpace(l.Text))
            .SelectMany(l => Overflow(l, l.Text, where));

    /// <summary>
    /// Yields one message if the text does not fit and nothing if it does. As an iterator it runs
    /// only when enumerated, so even the null check is skipped if a caller drops the result.
    /// </summary>
    private static IEnumerable<string> Overflow(Label? label, string text, string where)
    {
        Assert.NotNull(label);
        // The text is swapped in only for the measurement and put back before anything is yielded,
        // so the label is unchanged when the caller continues.
        var old = label.Text;
        label.Text = text;
        var layout = label.Layout(Measurer);
        label.Text = old;
        if (!layout.Fits) yield return $"{where}: '{label.Object.Name}' overflows with \"{text}\"";
    }
}
