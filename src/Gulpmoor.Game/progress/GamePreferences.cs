using System.Globalization;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Typed front over the persistent preferences: settings, progress, daily gift date and costumes.</summary>
/// <remarks>Every property reads or writes its key directly; nothing is cached. Missing keys get their defaults on creation.</remarks>
public sealed class GamePreferences : SingletonBehaviour<GamePreferences>
{
    public const string KEY_SOUND = "sound";
    public const string KEY_MUSIC = "music";
    public const string KEY_BEST_SCORE = "bestscore";
    public const string KEY_GAMES_PLAYED = "gamesplayed";
    public const string KEY_COINS = "coins";
    public const string KEY_LANGUAGE = "language";
    public const string KEY_GOOGLE_PLAY_SERVICES_LOGIN = "googleplayserviceslogin";
    public const string KEY_TUTORIAL = "tutorial";
    public const string KEY_DAILY_REWARD_DATE = "dailyrewarddate";
    public const string KEY_MATERIAL_FOR_SHARK = "material";
    public const string KEY_MATERIAL_SHARK = "materialShark";

    public const int COSTUMES_COUNT = 35;

    // Integer keys with their defaults, in the order they are written.
    private static readonly (string Key, int Default)[] IntDefaults =
    [
        (KEY_SOUND, 1),
        (KEY_MUSIC, 1),
        (KEY_BEST_SCORE, 0),
        (KEY_GAMES_PLAYED, 0),
        (KEY_COINS, 0),
        (KEY_LANGUAGE, -1),
        (KEY_GOOGLE_PLAY_SERVICES_LOGIN, 1),
        (KEY_TUTORIAL, 1),
    ];

    private IPreferences Store => World.Services.Preferences;

    public int Sound { get => Store.GetInt(KEY_SOUND); set => Store.SetInt(KEY_SOUND, value); }
    public int Music { get => Store.GetInt(KEY_MUSIC); set => Store.SetInt(KEY_MUSIC, value); }
    public int BestScore { get => Store.GetInt(KEY_BEST_SCORE); set => Store.SetInt(KEY_BEST_SCORE, value); }
    public int GamesPlayed { get => Store.GetInt(KEY_GAMES_PLAYED); set => Store.SetInt(KEY_GAMES_PLAYED, value); }
    public int Coins { get => Store.GetInt(KEY_COINS); set => Store.SetInt(KEY_COINS, value); }
    public int Language { get => Store.GetInt(KEY_LANGUAGE); set => Store.SetInt(KEY_LANGUAGE, value); }
    public int GooglePlayServicesLogIn { get => Store.GetInt(KEY_GOOGLE_PLAY_SERVICES_LOGIN); set => Store.SetInt(KEY_GOOGLE_PLAY_SERVICES_LOGIN, value); }
    public int Tutorial { get => Store.GetInt(KEY_TUTORIAL); set => Store.SetInt(KEY_TUTORIAL, value); }
    public string DailyRewardDate { get => Store.GetString(KEY_DAILY_REWARD_DATE); set => Store.SetString(KEY_DAILY_REWARD_DATE, value); }

    /// <summary>Costume index the shark wears.</summary>
    public int GetMaterialForShark(SharksNames sharkName) => Store.GetInt(MaterialForSharkKey(sharkName));

    /// <summary>The costume the shark is shown in: the stored index, or the first costume when the stored one is outside
    /// the list (a damaged or hand-edited store). The stored value is left as it is.</summary>
    public int WornCostume(SharksNames sharkName) => GetMaterialForShark(sharkName) is var i and >= 0 and < COSTUMES_COUNT ? i : 0;

    public void SetMaterialForShark(SharksNames sharkName, int value) => Store.SetInt(MaterialForSharkKey(sharkName), value);

    /// <summary>Price of the costume in coins; 0 once owned.</summary>
    public int GetMaterialShark(int index) => Store.GetInt(MaterialSharkKey(index));

    public void SetMaterialShark(int index, int value) => Store.SetInt(MaterialSharkKey(index), value);

    public static string MaterialForSharkKey(SharksNames sharkName) =>
        (uint)sharkName < (uint)MaterialForSharkKeys.Length ? MaterialForSharkKeys[(int)sharkName] : KEY_MATERIAL_FOR_SHARK + sharkName.ToString();

    // Built once: every shark reads its costume at the start of each swim, and a frame of play must not allocate.
    private static readonly string[] MaterialForSharkKeys =
        Enum.GetValues<SharksNames>().Select(n => KEY_MATERIAL_FOR_SHARK + n.ToString()).ToArray();

    public static string MaterialSharkKey(int index) => KEY_MATERIAL_SHARK + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Price of a costume before it is bought.</summary>
    public static int InitialCostumePrice(int index) => index switch
    {
        0 => 0,
        <= 8 => 50,
        <= 16 => 60,
        <= 27 => 70,
        _ => 80,
    };

    /// <summary>The live store, or a new one on its own object kept across scene loads; scenes call this before anything reads a preference.</summary>
    public static GamePreferences Ensure(World world)
    {
        if (Instance is { } live && live.World == world && !live.Object.IsDestroyed) return live;
        var holder = new SceneObject(world, nameof(GamePreferences));
        var store = holder.Add<GamePreferences>();
        world.KeepAcrossLoads(holder);
        return store;
    }

    protected override void Awake()
    {
        base.Awake();
        WriteDefaults();
    }

    // Only missing keys are written: stored progress and settings survive every start. A value of the wrong type
    // (text where a number belongs) would read as 0 and be saved back unchanged; it is named and gets its default.
    private void WriteDefaults()
    {
        var store = Store;
        var wrong = new List<string>();
        void Int(string key, int value)
        {
            if (store.HasInt(key)) return;
            if (store.HasKey(key)) wrong.Add($"\"{key}\" (\"{store.GetString(key)}\", set to {value})");
            store.SetInt(key, value);
        }
        foreach (var (key, value) in IntDefaults) Int(key, value);
        if (!store.HasString(KEY_DAILY_REWARD_DATE))
        {
            if (store.HasKey(KEY_DAILY_REWARD_DATE)) wrong.Add($"\"{KEY_DAILY_REWARD_DATE}\" ({store.GetInt(KEY_DAILY_REWARD_DATE)}, set to no gift yet)");
            store.SetString(KEY_DAILY_REWARD_DATE, "");
        }
        foreach (var shark in Enum.GetValues<SharksNames>()) Int(MaterialForSharkKey(shark), 0);
        for (var i = 0; i < COSTUMES_COUNT; i++) Int(MaterialSharkKey(i), InitialCostumePrice(i));
        if (wrong.Count > 0)
            World.Services.Reporter.Report($"stored values of the wrong type replaced by their defaults: {string.Join(", ", wrong)}.");
    }

    /// <summary>Puts the store on the disk soon without holding up the frame: after a purchase, a credited gift, a game over.</summary>
    public void SaveSoon() => Store.RequestSave();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Flush();
    }

    protected override void OnApplicationQuit() => Flush();

    // The sign-in status goes in first so the saved copy carries it.
    private void Flush()
    {
        foreach (var behaviour in World.Behaviours)
        {
            if (behaviour is ISignInStatusRecorder recorder && !behaviour.Object.IsDestroyed)
            {
                recorder.SaveGPServicesLogInStatus();
                break;
            }
        }
        Store.Save();
    }
}
