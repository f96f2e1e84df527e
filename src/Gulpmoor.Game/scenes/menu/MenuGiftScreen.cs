using System.Numerics;
using Gulpmoor.Engine;
using Menu;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The daily gift: a bubble with the amount in the middle, the player's coins under it, counted up when the
/// gift is credited, with bubbles and a burst of coins.</summary>
internal static class MenuGiftScreen
{
    private static readonly PanelStyle BubbleStyle = new(Palette.Foam.WithAlpha(0.92f), BUBBLE_SIZE / 2, 5, Color.White, CatchesClicks: false);
    private static readonly TextStyle AmountText = new(54, MenuLooks.Ink, Bold: true);
    private const float BUBBLE_SIZE = 190, BUBBLE_HEIGHT = 0.56f, AMOUNT_INSET = 20;
    // The coin over the amount, as wide as the amount's two digits.
    private const float COIN_BOTTOM = 0.52f, COIN_HALF_WIDTH = 34, AMOUNT_TOP = 0.55f;

    private static readonly CounterStyle Coins = MenuLooks.CoinCounter(34, 24);
    private static readonly Vector2 CoinsSize = new(220, 64);
    private const float COINS_BOTTOM = 40;

    public static void Build(SceneObject root, MenuUI ui)
    {
        var panel = root.Group("UIDailyReward");
        ui.UIDailyReward = panel;
        ui.dailyRewardText = MenuLooks.ScreenTitle(panel, ui);
        var gift = root.Add<DailyRewardController>();
        // The way back shows once the gift is credited: the count-up only runs on this screen, and after the gift
        // is handed out nothing leads back here until tomorrow, so leaving early would lose the coins.
        var showBack = panel.Add<ShowWhile>();
        showBack.target = panel.Find("BackButton");
        showBack.condition = () => !gift.IsTimerToUpdateCoins;

        // The gift: a bubble with the amount, popping up when the gift is handed out.
        var bubble = panel.Plate("RewardBubble", BubbleStyle);
        bubble.UiRect!.SetAnchor(new Vector2(0.5f, BUBBLE_HEIGHT), Vector2.Zero, new Vector2(BUBBLE_SIZE), new Vector2(0.5f));
        var amount = bubble.Object.CreateUiObject("Amount");
        amount.Stretch(AMOUNT_INSET);
        var coin = amount.Object.Picture("Coin", MenuLooks.Coin.Value);
        Layout.Offsets(coin.UiRect!, new(0.5f, COIN_BOTTOM), new(0.5f, 1), new(-COIN_HALF_WIDTH, 0), new(COIN_HALF_WIDTH, 0));
        ui.dailyRewardCoinsRewardBubbleText = amount.Object.Text("Text", AmountText);
        Layout.Fraction(ui.dailyRewardCoinsRewardBubbleText.UiRect!, new(0, 0), new(1, AMOUNT_TOP));
        ui.animatorDailyRewardCoinsRewardBubble = bubble.Object.Add<Animator>().Bubble();

        var coins = panel.Counter("DailyRewardCoins", Coins, MenuLooks.Coin.Value);
        coins.Plate.UiRect!.SetAnchor(new Vector2(0.5f, 0), new Vector2(0, COINS_BOTTOM), CoinsSize, new Vector2(0.5f, 0));
        ui.dailyRewardCoinsText = coins.Count;
        ui.animatorDailyRewardCoins = coins.Plate.Object.Add<Animator>().CoinCounter(withError: false);

        ui.coinsRewardBubblesParticleSystem = RewardBubbles(panel, bubble.UiRect!);
        ui.coinsCrossRewardParticleSystem = CreditBurst(panel, coins.Plate.UiRect!);
    }

    // Rings rising from the gift bubble when it pops up.
    private static ParticleEffect RewardBubbles(SceneObject panel, UiRect at)
    {
        var o = panel.CreateChild("CoinsRewardBubbles");
        var anchor = o.Add<ScreenAnchor>();
        anchor.target = at;
        anchor.depth = 9f;
        anchor.modelSize = 1f;
        anchor.fill = new Vector2(1f, 1f);
        var e = o.Add<ParticleEffect>();
        e.Looping = false;
        e.Duration = 0.6f;
        e.EmissionRate = 40f;
        e.Lifetime = new FloatRange(0.8f, 1.4f);
        e.StartSpeed = new FloatRange(0.5f, 1.1f);
        e.StartSize = new FloatRange(0.05f, 0.14f);
        e.Shape = ParticleShape.Sphere(0.55f, fromShell: true);
        e.Gravity = new Vector3(0, 0.8f, 0);
        e.StartColor = Color.White.WithAlpha(0.9f);
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Ring;
        return e;
    }

    // Golden stars bursting from the counter as the coins are credited.
    private static ParticleEffect CreditBurst(SceneObject panel, UiRect at)
    {
        var o = panel.CreateChild("CoinsCrossReward");
        var anchor = o.Add<ScreenAnchor>();
        anchor.target = at;
        anchor.depth = 9f;
        anchor.modelSize = 1f;
        anchor.fill = new Vector2(0.4f, 1f);
        var e = o.Add<ParticleEffect>();
        e.Looping = false;
        e.Duration = 0.3f;
        e.EmissionRate = 0;
        e.Bursts.Add(new ParticleBurst(0, 24));
        e.Lifetime = new FloatRange(0.6f, 1.0f);
        e.StartSpeed = new FloatRange(2.5f, 4.5f);
        e.StartSize = new FloatRange(0.1f, 0.22f);
        e.Shape = ParticleShape.Sphere(0.2f);
        e.Gravity = new Vector3(0, -3f, 0);
        e.StartColor = Palette.Sun;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Star;
        return e;
    }
}
