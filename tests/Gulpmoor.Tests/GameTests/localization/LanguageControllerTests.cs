/*
 * Checks how the game picks, stores, switches and looks up its language, and that the shipped
 * string documents are complete. Most tests call Start, which builds a headless host with a device
 * language, an optional stored choice and optional documents, then step one frame so that the
 * controller initialises. Others read the shipped XML directly and compare its names with the keys
 * the game, the platform texts and the games listing use. TooltipTests loads the real menu and
 * game scenes to gather tooltip keys and checks them against the same documents.
 */
using System.Xml;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.localization;

public sealed class LanguageControllerTests : IDisposable
{
    /// <summary>
    /// Kept outside the host so that a test can put a choice in before the start and read back what
    /// the controller stored.
    /// </summary>
    private readonly MemoryPreferences store = new();
    private readonly ListReporter reports = new();
    /// <summary>
    /// Stays null in the tests that only read documents, which is why Dispose checks for null.
    /// </summary>
    private HeadlessHost host = null!;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Holds one key that the Slovak sample lacks and one key twice, to test the fallback and the
    /// rule that the first entry wins.
    /// </summary>
    private const string English = """
        <?xml version="1.0" encoding="utf-8"?>
        <resources>
          <string name="greeting">Hello</string>
          <string name="only_english">Only in English</string>
          <string name="dup">first</string>
          <string name="dup">second</string>
        </resources>
        """;

    /// <summary>
    /// Each entry but the real greeting is a trap: another element name, a nested string, a later
    /// duplicate and a string without a name. The real one has markup inside its text.
    /// </summary>
    private const string Slovak = """
        <resources>
          <note name="greeting">not an entry</note>
          <group><string name="greeting">nested, not an entry</string></group>
          <string name="greeting">Ahoj <b>veľký</b> svet</string>
          <string name="greeting">later duplicate</string>
          <string>no key</string>
        </resources>
        """;

    /// <summary>
    /// The order matters: the stored choice goes in before the host exists, the preferences object
    /// is added before the language controller, and the documents are replaced before the first
    /// frame. The caller must step the host before looking up texts.
    /// </summary>
    private LanguageController Start(string device, int? storedLanguage = null, string[]? documents = null)
    {
        if (storedLanguage is { } stored) store.SetInt("language", stored);
        host = new HeadlessHost(new HeadlessOptions { Preferences = store, Language = device, Reporter = reports });
        new SceneObject(host.World, "Preferences").Add<GamePreferences>();
        var language = new SceneObject(host.World, "Language").Add<LanguageController>();
        if (documents is not null) language.stringsXml = documents;
        return language;
    }

    /// <summary>
    /// Index 0 is English and 1 is Slovak. A device language that is neither, or is empty, ends up
    /// at English.
    /// </summary>
    [Theory]
    [InlineData("English", 0, "Pause")]
    [InlineData("Slovak", 1, "Pauza")]
    [InlineData("German", 0, "Pause")]
    [InlineData("", 0, "Pause")]
    public void FirstStartChoosesFromTheDeviceLanguageAndStoresIt(string device, int expected, string pauseText)
    {
        var language = Start(device);
        Assert.False(language.IsInitialized);

        host.Step();

        Assert.True(language.IsInitialized);
        Assert.Equal(expected, language.ActualLanguage);
        // The choice is written back at once, so the next start finds it stored.
        Assert.Equal(expected, store.GetInt("language"));
        Assert.Equal(pauseText, language.GetLanguageString("game_ui_pause"));
    }

    [Theory]
    [InlineData("English", 1, 1)] // a valid stored choice wins over the device
    [InlineData("Slovak", 0, 0)]
    [InlineData("Slovak", 2, 1)] // no longer a valid index: chosen again from the device
    [InlineData("German", 9, 0)]
    [InlineData("Slovak", -5, 1)]
    public void LaterStartUsesTheStoredLanguageWhileItIsValid(string device, int stored, int expected)
    {
        var language = Start(device, stored);
        host.Step();

        Assert.Equal(expected, language.ActualLanguage);
        Assert.Equal(expected, store.GetInt("language"));
        // Checks a real text as well as the index, so a right index with the wrong document loaded
        // would still fail.
        Assert.Equal(expected == 1 ? "Štart" : "Start", language.GetLanguageString("game_ui_playing_start"));
    }

    [Fact]
    public void SwitchingAlternatesAndStoresEachChoice()
    {
        var language = Start("English");
        host.Step();

        // From English the index goes 1, 0, 1: with two languages the third switch is back where
        // the first one landed. The stored value is read after each switch, so a late save would
        // show.
        var seen = new List<(int Index, int Stored, string Text)>();
        for (var i = 0; i < 3; i++)
        {
            language.SwitchToNextLanguage();
            seen.Add((language.ActualLanguage, store.GetInt("language"), language.GetLanguageString("menu_ui_settings")));
        }

        Assert.Equal([(1, 1, "Nastavenia"), (0, 0, "Settings"), (1, 1, "Nastavenia")], seen);
    }

    [Fact]
    public void LookupTakesTheFirstDirectEntryWithItsWholeTextAndFallsBackToEnglishThenTheKey()
    {
        // The position in the array is the language index: English at 0, Slovak at 1.
        var language = Start("Slovak", documents: [English, Slovak]);
        host.Step();

        Assert.Equal(1, language.ActualLanguage);
        // The text inside the bold element is kept and joined with its surroundings: "Ahoj ",
        // "veľký" and " svet" become one string without the tags.
        Assert.Equal("Ahoj veľký svet", language.GetLanguageString("greeting"));
        Assert.Equal("Only in English", language.GetLanguageString("only_english"));
        // The Slovak sample has no such key, so this comes from the English one, where "first"
        // stands before "second".
        Assert.Equal("first", language.GetLanguageString("dup"));
        // A key that neither document has is returned as it is, so the caller gets a visible text
        // and not null.
        Assert.Equal("no_such_key", language.GetLanguageString("no_such_key"));
    }

    /// <summary>
    /// The four cases are an unclosed element, an empty document, a wrong root element and a
    /// document that declares an entity. The last is well-formed XML but must be turned down as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("<resources><string name=\"greeting\">Ahoj</resources>")]
    [InlineData("")]
    [InlineData("<strings><string name=\"greeting\">Ahoj</string></strings>")]
    [InlineData("<!DOCTYPE resources [<!ENTITY a \"aaaa\">]><resources><string name=\"greeting\">&a;</string></resources>")]
    public void BrokenDocumentIsReportedAndFallsBackToEnglish(string broken)
    {
        var language = Start("Slovak", documents: [English, broken]);
        host.Step();

        Assert.True(language.IsInitialized);
        Assert.Equal("Hello", language.GetLanguageString("greeting"));
        // The report has to name the index of the broken document, here 1 for Slovak.
        Assert.Contains(reports.Messages, m => m.Contains("Language document 1", StringComparison.Ordinal));

        // With English broken as well, the key itself comes back.
        language.stringsXml = [broken, broken];
        // The switch is needed for the new array to be used; it goes to index 0, whose document is
        // now broken too.
        language.SwitchToNextLanguage();
        Assert.Equal("greeting", language.GetLanguageString("greeting"));
    }

    public static TheoryData<int> ShippedDocuments => new() { 0, 1 };

    [Theory]
    [MemberData(nameof(ShippedDocuments))]
    public void ShippedDocumentHoldsEveryKeyTheGameLooksUp(int index)
    {
        var document = new XmlDocument();
        document.LoadXml(LanguageDocuments.Load()[index]);

        // An entry with an empty text counts as missing, because the pattern asks for an inner
        // text longer than zero.
        var missing = LanguageKeys.All.Concat(PlatformTexts.English.Keys)
            .Where(key => document.SelectSingleNode("resources/string[@name='" + key + "']") is not { InnerText.Length: > 0 })
            .ToList();
        Assert.Empty(missing);

        var names = document.SelectNodes("resources/string/@name")!.Cast<XmlNode>().Select(n => n.Value!).ToList();
        // A repeated name would be hidden at run time, as lookup takes the first entry, so the
        // document must not have any.
        Assert.Equal(names.Count, names.Distinct().Count());
        // The reverse check: a name that no key list knows is a leftover or a misspelling, and
        // fails here.
        Assert.Empty(names.Except(LanguageKeys.All).Except(PlatformTexts.English.Keys).Except(ListingKeys()));
    }

    // Every text of the share sheet, the games service's dialog and screens, the toasts and the window title is in both
    // documents, fills in the same blanks as the English one, and the platform speaks it once the strings are loaded.
    [Theory]
    [MemberData(nameof(ShippedDocuments))]
    public void EveryPlatformTextIsInTheDocument_WithTheSameBlanks(int index)
    {
        var document = new XmlDocument();
        document.LoadXml(LanguageDocuments.Load()[index]);
        foreach (var (key, english) in PlatformTexts.English)
        {
            var text = document.SelectSingleNode("resources/string[@name='" + key + "']")?.InnerText;
            Assert.False(string.IsNullOrEmpty(text), $"{key} missing");
            // Blanks are compared, not words: a translation that lacks a {0}, or has one too many,
            // would lose or misplace a value when filled in.
            Assert.Equal(Blanks(english), Blanks(text!));
        }

        // Sorts the blanks so that a translation may change their order: "{1} of {0}" and "{0} /
        // {1}" both give "{0},{1}". Repeats are kept and so must match in number.
        static string Blanks(string s) => string.Join(",", System.Text.RegularExpressions.Regex.Matches(s, @"\{\d\}").Select(m => m.Value).Order());
    }

    // The leaderboard's and every achievement's title and description, as the games screens show them.
    private static IEnumerable<string> ListingKeys() =>
        GamesListingCatalog.Listing.Leaderboards.Select(l => PlatformTexts.ListingKey(l.Id, "title"))
            .Concat(GamesListingCatalog.Listing.Achievements.SelectMany(a => new[]
                { PlatformTexts.ListingKey(a.Id, "title"), PlatformTexts.ListingKey(a.Id, "description") }));

    [Fact]
    public void TheGamesListingIsInBothDocuments_AndTheScreensShowItInTheGamesLanguage()
    {
        // Both documents are parsed once, before the loop over the keys.
        var documents = LanguageDocuments.Load().Select(d => { var x = new XmlDocument(); x.LoadXml(d); return x; }).ToList();
        foreach (var key in ListingKeys())
            foreach (var doc in documents)
                Assert.False(string.IsNullOrEmpty(doc.SelectSingleNode("resources/string[@name='" + key + "']")?.InnerText), key);

        var language = Start("Slovak");
        host.Step();
        var board = GamesListingCatalog.Listing.Leaderboards[0];
        Assert.Equal(language.GetLanguageString(PlatformTexts.ListingKey(board.Id, "title")), host.World.Services.Texts.Listing(board.Id, "title", board.Title));
        // The listing's own title is also the fallback passed in, so a different result proves
        // that the text came from the Slovak document.
        Assert.NotEqual(board.Title, host.World.Services.Texts.Listing(board.Id, "title", board.Title));
        // A new PlatformTexts that isn't connected to a game's strings gives back the fallback it
        // was handed.
        Assert.Equal("listed", new PlatformTexts().Listing(board.Id, "title", "listed"));
    }

    [Fact]
    public void ThePlatformSpeaksTheGamesLanguage()
    {
        var language = Start("Slovak");
        host.Step();
        // The same object is asked again after the switch below, so it has to look texts up at
        // each call and not keep the Slovak ones.
        var texts = host.World.Services.Texts;
        Assert.Equal(language.GetLanguageString("platform_games_leaderboard"), texts.Get("platform_games_leaderboard"));
        Assert.NotEqual(PlatformTexts.English["platform_games_leaderboard"], texts.Get("platform_games_leaderboard"));
        // The share service reaches its texts by its own property, which must speak the same
        // language.
        Assert.Equal(language.GetLanguageString("platform_share_copied"), host.World.Services.Share.Texts.Get("platform_share_copied"));

        language.SwitchToNextLanguage();
        Assert.Equal(PlatformTexts.English["platform_games_leaderboard"], texts.Get("platform_games_leaderboard"));
    }

    [Fact]
    public void SlovakDocumentIsATranslation()
    {
        var language = Start("Slovak");
        host.Step();
        // The dictionary is filled completely here, before the switch, so it keeps the Slovak
        // texts while the next one reads English.
        var slovak = LanguageKeys.All.ToDictionary(k => k, language.GetLanguageString);
        language.SwitchToNextLanguage();
        var english = LanguageKeys.All.ToDictionary(k => k, language.GetLanguageString);

        // Names and shared words ("Menu", "Robot", the title) may match; nearly everything else must differ.
        var same = LanguageKeys.All.Count(k => slovak[k] == english[k]);
        // Lookup falls back to English, so an untranslated entry shows up as an equal pair; up to
        // 14 of those are accepted.
        Assert.True(same < 15, $"{same} Slovak texts equal the English ones");
        Assert.Equal("Tvoj denný darček!", slovak["menu_ui_daily_reward"]);
    }

    [Fact]
    public void LoadingBlockFillsItsFourLabelsInTheCurrentLanguage()
    {
        var language = Start("Slovak");
        // The panel and its labels are built by hand, since only the loading block is under test
        // and no scene is loaded.
        var panel = new SceneObject(host.World, "Loading");
        var loading = panel.Add<UILoading>();
        loading.textLoadingBlockQuestion = panel.CreateChild("Question").Add<Label>();
        loading.textLoadingBlockAnswer1 = panel.CreateChild("Answer1").Add<Label>();
        loading.textLoadingBlockAnswer2 = panel.CreateChild("Answer2").Add<Label>();
        loading.textLoadingGoods = panel.CreateChild("Goods").Add<Label>();
        host.Step();

        loading.SetTextsLoading();

        string[] keys = ["game_ui_loading_block_question", "game_ui_loading_block_answer_1", "game_ui_loading_block_answer_2", "game_ui_loading_goods"];
        // The expected keys stand in the same order as the labels, so two texts swapped between
        // labels would fail.
        Assert.Equal(keys.Select(language.GetLanguageString),
            [loading.textLoadingBlockQuestion.Text, loading.textLoadingBlockAnswer1.Text, loading.textLoadingBlockAnswer2.Text, loading.textLoadingGoods.Text]);
        // A literal text is needed too: if lookup returned bare keys, both sides of the comparison
        // above would still agree.
        Assert.Equal("Ako urobiť žraloky šťastnými?", loading.textLoadingBlockQuestion.Text);
    }
}

public sealed class TooltipTests
{
    // Every picture-only button of the menu and the game scene names itself under the pointer, with a text both documents have.
    [Fact]
    public void EveryIconButtonHasATooltipInBothLanguages_ShownOnceThePointerRests()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 0);
        using var host = new HeadlessHost(new HeadlessOptions { Preferences = prefs });
        GameScenes.RegisterAll(host.World);
        host.LoadScene(GameScenes.START);
        host.Step(3);
        var keys = new List<string>();
        // Runs once for each loaded scene. It insists on a tooltip for each named button, then
        // adds the keys of all tooltips in the scene, inactive ones included, so that hidden
        // panels are checked as well.
        void Collect(params string[] iconButtons)
        {
            foreach (var name in iconButtons) Assert.True(host.GetObject(name).Get<Tooltip>() is not null, $"{name} has no tooltip");
            keys.AddRange(host.FindAll<Tooltip>(includeInactive: true).Select(t => t.Key));
        }
        Collect("SettingsButton", "CustomizeButton", "PlayButton", "HighscoreButton", "AchievementsButton", "SocialButton1");
        host.LoadScene(GameScene.NAME);
        host.Step(3);
        Collect(GameUiBuilder.PAUSE_BUTTON, GameUiBuilder.SHARE_BUTTON, PlacementBuilder.BACK_BUTTON);
        var documents = LanguageDocuments.Load().Select(d => { var x = new XmlDocument(); x.LoadXml(d); return x; }).ToList();
        // The same key may be met in both scenes, so each is looked up just once per document.
        foreach (var key in keys.Distinct())
            foreach (var doc in documents)
                Assert.False(string.IsNullOrEmpty(doc.SelectSingleNode("resources/string[@name='" + key + "']")?.InnerText), key);

        var back = host.GetObject(PlacementBuilder.BACK_BUTTON);
        var at = back.Get<UiRect>()!.Rect.Center;
        host.World.Input.PointerPosition = at;
        host.Step();
        // One frame on the button is too short; the tooltip may appear only after the pointer has
        // rested for the delay.
        Assert.Null(host.World.Ui.ShownTooltip);
        // The extra 0.1 seconds keeps the check clear of the exact moment the delay runs out.
        host.StepSeconds(EventSystem.TOOLTIP_DELAY + 0.1f);
        Assert.Equal(SceneKit.TooltipKey(UiIcon.Back), host.World.Ui.ShownTooltip?.Key);
        // Resolves the shown key through the platform's own lookup, which must agree with the
        // game's current language.
        Assert.Equal(LanguageController.Instance!.GetLanguageString("ui_tooltip_back"), host.World.Services.Texts.Lookup!(host.World.Ui.ShownTooltip!.Key));
    }
}
