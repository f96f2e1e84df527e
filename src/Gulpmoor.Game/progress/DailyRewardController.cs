using System.Globalization;
using Game;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>The coin gift handed out once per calendar day: decides on creation whether one is due, draws it when the
/// gift screen opens and credits it two seconds later, counting only while that screen shows.</summary>
public sealed class DailyRewardController : SingletonBehaviour<DailyRewardController>
{
    public const string DATE_FORMAT = "yyyy/MM/dd";
    public const int GIFT_STEP = 5;
    public const int GIFT_STEPS = 20;
    public const float CREDIT_DELAY = 2.0f;
    public const float SOUND_WINDOW_START = 0.1f;
    public const float SOUND_WINDOW_END = 0.15f;

    internal bool isDailyReward;
    internal int coins;
    private bool isTimerToUpdateCoins;
    private bool isSoundCoinsPlay;
    private float timerToUpdateCoins;

    public bool IsDailyReward => isDailyReward;

    /// <summary>The gift being handed out (or last handed out) in coins.</summary>
    public int Coins => coins;

    public bool IsTimerToUpdateCoins => isTimerToUpdateCoins;

    protected override void Awake()
    {
        base.Awake();
        // Any difference counts, an earlier date too: setting the clock back makes a gift due again.
        isDailyReward = GamePreferences.Instance is { } prefs && Today() != prefs.DailyRewardDate;
    }

    protected override void Start()
    {
        if (UIController.Instance is not { } ui) return;
        ui.UpdatePlayButton(!isDailyReward);
        ui.UpdateDailyRewardButton(isDailyReward);
    }

    /// <summary>Hands out today's gift: stores the date first, so ending the run during the count-up never gives a second one.</summary>
    public void GenerateGift()
    {
        var ui = UIController.Instance;
        if (GamePreferences.Instance is not { } prefs) return;
        // Only a due gift is handed out; a stray second call shows the stored coins and gives nothing.
        if (!isDailyReward)
        {
            if (!isTimerToUpdateCoins) ui?.SetDailyRewardCoinsText(prefs.Coins);
            return;
        }
        prefs.DailyRewardDate = Today();
        coins = GIFT_STEP * World.Random.Range(1, GIFT_STEPS + 1);
        isTimerToUpdateCoins = true;
        isDailyReward = false;
        isSoundCoinsPlay = false;
        timerToUpdateCoins = CREDIT_DELAY;
        if (ui is null) return;
        ui.SetDailyRewardCoinsRewardBubbleText(coins);
        ui.SetDailyRewardCoinsText(prefs.Coins);
        ui.UpdatePlayButton(true);
        ui.UpdateDailyRewardButton(false);
        ui.PlayDailyRewardCoinsRewarBubbleAnimation();
    }

    protected override void Update(float deltaTime)
    {
        // Held, not lost, while another screen shows.
        if (!isTimerToUpdateCoins || MenuController.Instance is not { MenuState: MenuState.DailyReward }) return;
        if (timerToUpdateCoins > 0)
        {
            timerToUpdateCoins -= deltaTime;
            if (timerToUpdateCoins is >= SOUND_WINDOW_START and <= SOUND_WINDOW_END)
            {
                UIController.Instance?.CoinsRewardBubblesParticlesPlay();
                if (!isSoundCoinsPlay)
                {
                    SoundController.Instance?.PlayCoinsSound(SoundController.CoinsSounds.CoinsReward);
                    isSoundCoinsPlay = true;
                }
            }
            return;
        }
        if (GamePreferences.Instance is { } prefs)
        {
            prefs.Coins = Saturating.Add(prefs.Coins, coins);
            prefs.SaveSoon();
            var ui = UIController.Instance;
            ui?.SetDailyRewardCoinsText(prefs.Coins);
            ui?.PlayDailyRewardCoinsIncreaseAnimation();
            ui?.CoinsCrossRewardParticlesPlay();
        }
        timerToUpdateCoins = 0;
        isTimerToUpdateCoins = false;
    }

    private string Today() => World.Services.Device.Now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
}
