/*
 * Runs the preference component against an in-memory store that the test and the headless host
 * share. Adding the component is what writes the defaults, so a test seeds the store first, calls
 * CreateStore, then reads the store directly. The later tests follow the other duties: properties
 * that pass straight through to their keys, one instance kept across scene loads, and a save on
 * pause and quit. The component publishes itself through GamePreferences.Instance, which the
 * sign-in recorder below depends on.
 */
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.progress;

public sealed class GamePreferencesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this store exists when the host is
    /// built around it.
    /// </summary>
    private readonly MemoryPreferences store = new();
    private readonly HeadlessHost host;

    public GamePreferencesTests() => host = new HeadlessHost(new HeadlessOptions { Preferences = store });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The tests read the store right after this call without stepping a frame, so the defaults
    /// have to be written while Add runs.
    /// </summary>
    private GamePreferences CreateStore() => new SceneObject(host.World, "Preferences").Add<GamePreferences>();

    /// <summary>
    /// Range takes a start and a count, so the keys run from materialShark0 to materialShark34.
    /// </summary>
    private static readonly string[] CostumeKeys = Enumerable.Range(0, 35).Select(i => "materialShark" + i).ToArray();

    [Fact]
    public void WrongTypedValuesAreNamedAndGetTheirDefaults_RightOnesStay()
    {
        var reporter = new ListReporter();
        // Needs a host of its own, because the reporter can only be handed over in the options and
        // the shared host was built without one.
        var typed = new MemoryPreferences();
        typed.SetString("coins", "lots");
        typed.SetString("materialShark5", "free");
        // The reverse mismatch: a number stored under a key that should hold text.
        typed.SetInt("dailyrewarddate", 20240307);
        typed.SetInt("bestscore", 42);
        using var h = new HeadlessHost(new HeadlessOptions { Preferences = typed, Reporter = reporter });

        new SceneObject(h.World, "Preferences").Add<GamePreferences>();

        // The fallback of -1 differs from the expected 0, so an absent key cannot pass for a
        // default that was written.
        Assert.Equal(0, typed.GetInt("coins", -1));
        Assert.Equal(50, typed.GetInt("materialShark5", -1));
        Assert.Equal("", typed.GetString("dailyrewarddate", "missing"));
        Assert.Equal(42, typed.GetInt("bestscore"));
        // Three bad values give one message that names them all, not one message for each.
        var report = Assert.Single(reporter.Messages);
        foreach (var named in new[] { "\"coins\" (\"lots\"", "\"materialShark5\"", "\"dailyrewarddate\"" }) Assert.Contains(named, report);
        Assert.DoesNotContain("bestscore", report);
    }

    [Fact]
    public void FreshStoreHoldsEveryDefault()
    {
        var prefs = CreateStore();

        Assert.Same(prefs, GamePreferences.Instance);
        var expectedInts = new Dictionary<string, int>
        {
            ["sound"] = 1,
            ["music"] = 1,
            ["bestscore"] = 0,
            ["gamesplayed"] = 0,
            ["coins"] = 0,
            ["language"] = -1,
            ["googleplayserviceslogin"] = 1,
            ["tutorial"] = 1,
            ["materialByba"] = 0,
            ["materialByby"] = 0,
            ["materialBybo"] = 0,
        };
        // The key is passed as the failure message, so a missing one is named. The fallback is
        // int.MinValue because -1 is itself a valid default here, for language.
        foreach (var (key, value) in expectedInts)
        {
            Assert.True(store.HasKey(key), key);
            Assert.Equal(value, store.GetInt(key, int.MinValue));
        }
        Assert.True(store.HasKey("dailyrewarddate"));
        Assert.Equal("", store.GetString("dailyrewarddate", "missing"));

        // An absent key becomes -1, so a gap shows up at its own position in the comparison
        // instead of passing as a price.
        var prices = CostumeKeys.Select(k => store.HasKey(k) ? store.GetInt(k) : -1).ToArray();
        // One free costume, then 8 at 50, 8 at 60, 11 at 70 and 7 at 80, which makes 35. By index
        // that is 0, 1 to 8, 9 to 16, 17 to 27 and 28 to 34.
        int[] expectedPrices =
        [
            0,
            50, 50, 50, 50, 50, 50, 50, 50,
            60, 60, 60, 60, 60, 60, 60, 60,
            70, 70, 70, 70, 70, 70, 70, 70, 70, 70, 70,
            80, 80, 80, 80, 80, 80, 80,
        ];
        Assert.Equal(expectedPrices, prices);
        Assert.False(store.HasKey("materialShark35"));
        Assert.False(store.HasKey("rating"));
    }

    [Fact]
    public void ExistingValuesAreNeverOverwritten()
    {
        store.SetInt("coins", 120);
        // Zero differs from this costume's default of 50, so the presence of the key must decide,
        // not whether its value is zero.
        store.SetInt("materialShark5", 0);
        store.SetInt("language", 1);
        store.SetInt("tutorial", 7);
        store.SetInt("materialBybo", 12);
        store.SetString("dailyrewarddate", "2026/12/21");

        CreateStore();

        Assert.Equal(120, store.GetInt("coins"));
        Assert.Equal(0, store.GetInt("materialShark5"));
        Assert.Equal(1, store.GetInt("language"));
        Assert.Equal(7, store.GetInt("tutorial"));
        Assert.Equal(12, store.GetInt("materialBybo"));
        Assert.Equal("2026/12/21", store.GetString("dailyrewarddate"));
        // Missing neighbours still get their defaults.
        Assert.Equal(50, store.GetInt("materialShark4"));
        Assert.Equal(0, store.GetInt("materialByba"));
    }

    [Fact]
    public void PropertiesReadAndWriteTheirOwnKeys()
    {
        var prefs = CreateStore();
        // Pairs each key with the property or method that should use it. A new integer preference
        // needs a row here to be covered.
        var cases = new (string Key, Func<int> Get, Action<int> Set)[]
        {
            ("sound", () => prefs.Sound, v => prefs.Sound = v),
            ("music", () => prefs.Music, v => prefs.Music = v),
            ("bestscore", () => prefs.BestScore, v => prefs.BestScore = v),
            ("gamesplayed", () => prefs.GamesPlayed, v => prefs.GamesPlayed = v),
            ("coins", () => prefs.Coins, v => prefs.Coins = v),
            ("language", () => prefs.Language, v => prefs.Language = v),
            ("googleplayserviceslogin", () => prefs.GooglePlayServicesLogIn, v => prefs.GooglePlayServicesLogIn = v),
            ("tutorial", () => prefs.Tutorial, v => prefs.Tutorial = v),
            ("materialBybo", () => prefs.GetMaterialForShark(SharksNames.Bybo), v => prefs.SetMaterialForShark(SharksNames.Bybo, v)),
            ("materialShark12", () => prefs.GetMaterialShark(12), v => prefs.SetMaterialShark(12, v)),
        };
        // Each row gets its own number, 1001 for sound up to 1010 for materialShark12, so an
        // accessor that uses a neighbour's key reads or leaves the wrong value. The negative is
        // written behind the property's back, which fails if the getter returns a cached copy.
        var marker = 1000;
        foreach (var (key, get, set) in cases)
        {
            set(++marker);
            Assert.Equal(marker, store.GetInt(key));
            store.SetInt(key, -marker);
            Assert.Equal(-marker, get());
        }
        prefs.DailyRewardDate = "2026/12/22";
        Assert.Equal("2026/12/22", store.GetString("dailyrewarddate"));
        // Writes go through at once but do not flush.
        Assert.Equal(0, store.SaveCount);
    }

    [Fact]
    public void EnsuredStoreIsCreatedOnceAndOutlivesSceneLoads()
    {
        // Both scenes ask for the store, so each later load would add a second one if Ensure did
        // not find the first.
        host.World.RegisterScene("Menu", w => GamePreferences.Ensure(w));
        host.World.RegisterScene("GameAR", w => GamePreferences.Ensure(w));
        host.LoadScene("Menu");
        var first = GamePreferences.Instance;
        first!.Coins = 42;

        host.LoadScene("GameAR");
        host.LoadScene("Menu");

        // The three checks cover different failures: a replaced instance, a static reference left
        // pointing at a destroyed object, and a duplicate beside the first.
        Assert.Same(first, GamePreferences.Instance);
        Assert.False(first.Object.IsDestroyed);
        Assert.Single(host.World.FindObjectsOfType<GamePreferences>());
        Assert.Equal(42, first.Coins);
    }

    /// <summary>
    /// Stands in for the games service. The test only adds it to the world and never hands it to
    /// the preferences, so it has to be found there through its interface. It notes how many saves
    /// had happened when it was called, which shows the order of recording and saving.
    /// </summary>
    private sealed class SignInRecorder : Behaviour, ISignInStatusRecorder
    {
        public bool SignedIn;
        /// <summary>
        /// Stays at -1 until the first call, since 0 is a real save count.
        /// </summary>
        public int SaveCountSeen = -1;

        public void SaveGPServicesLogInStatus()
        {
            // The cast holds because the host was given a MemoryPreferences.
            SaveCountSeen = ((MemoryPreferences)World.Services.Preferences).SaveCount;
            GamePreferences.Instance!.GooglePlayServicesLogIn = SignedIn ? 1 : 0;
        }
    }

    [Fact]
    public void PauseAndQuitRecordSignInThenSave_ResumeDoesNothing()
    {
        // Has to come first: the recorder writes through GamePreferences.Instance.
        CreateStore();
        var recorder = new SceneObject(host.World, "Services").Add<SignInRecorder>();

        // False means resuming, which must neither save nor call the recorder.
        host.World.SendApplicationPause(false);
        Assert.Equal(0, store.SaveCount);
        Assert.Equal(-1, recorder.SaveCountSeen);

        host.World.SendApplicationPause(true);
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(0, recorder.SaveCountSeen); // recorded before the save
        Assert.Equal(0, store.GetInt("googleplayserviceslogin"));

        // Changes the answer so that quitting has to record again: the stored 0 becomes 1. The
        // recorder then sees a count of 1, the save made by the pause, before the second save
        // happens.
        recorder.SignedIn = true;
        host.World.SendApplicationQuit();
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(1, recorder.SaveCountSeen);
        Assert.Equal(1, store.GetInt("googleplayserviceslogin"));
    }
}
