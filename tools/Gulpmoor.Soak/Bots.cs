using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>Plays every round right: reads the barrels, sets each shark's jaws, puffs every landed blowfish and taps
/// the dolphin, all by taps at the creatures' places on screen; presses start, continue and restart when they show.</summary>
public sealed class PerfectBot : IBot
{
    public void BeforeFrame(GameSession s)
    {
        if (!s.Host.Script.IsIdle || s.Game is not { } game) return;
        if (PressButtons(s, game)) return;
        if (game.GameState != GameState.Playing) return;

        if (game.Dolphin is { IsMove: true, IsHit: false, IsEat: false } dolphin && s.TapPointOn(dolphin) is { } d)
        {
            s.TryTap(d);
            return;
        }
        for (var i = 0; i < Math.Min(game.MaxBlowfishs, game.Blowfishs.Count); i++)
        {
            var fish = game.Blowfishs[i];
            if (!fish.Object.ActiveInHierarchy || fish.IsFalling || fish.IsHit) continue;
            if (s.TapPointOn(fish) is { } f) { s.TryTap(f); return; }
        }
        for (var i = 0; i < Math.Min(game.MaxSharksAndBarrels, game.Sharks.Count); i++)
        {
            var shark = game.Sharks[i];
            if (!shark.Object.ActiveInHierarchy || !shark.IsMove || shark.IsHit) continue;
            if (shark.Jaws == RightJaws(game.Barrels[i])) continue;
            if (s.TapPointOn(shark) is { } p) { s.TryTap(p); return; }
        }
    }

    /// <summary>Open for good food, closed for bad.</summary>
    public static Jaws RightJaws(Barrel barrel) => barrel.FoodType == FoodType.Good ? Jaws.Open : Jaws.Close;

    /// <summary>Start, tutorial continue and restart: the buttons that keep a session playing.</summary>
    public static bool PressButtons(GameSession s, GameController game)
    {
        string? button = game.GameState switch
        {
            GameState.Playing when !game.IsStart => GameUiBuilder.START_BUTTON,
            // The continue button shows only before the tutorial's first round; a hidden one gives no point.
            GameState.Playing when game.IsTutorial => GameUiBuilder.CONTINUE_BUTTON,
            GameState.GameOver when !AnyMoving(game) => GameUiBuilder.RESTART_BUTTON,
            _ => null,
        };
        return button is not null && s.ButtonPoint(button) is { } at && s.TryTap(at);
    }

    private static bool AnyMoving(GameController game)
    {
        foreach (var shark in game.Sharks) if (shark.Object.ActiveInHierarchy && shark.IsMove) return true;
        return false;
    }
}

/// <summary>Taps now and then at random: on a creature, or anywhere over the board; presses start and restart so games go on.</summary>
public sealed class RandomBot(int seed, float tapsPerSecond = 4) : IBot
{
    private readonly Random random = new(seed);

    public void BeforeFrame(GameSession s)
    {
        if (!s.Host.Script.IsIdle || s.Game is not { } game) return;
        if (PerfectBot.PressButtons(s, game)) return;
        if (random.NextDouble() > tapsPerSecond * s.Options.FrameTime) return;

        if (random.Next(3) > 0)
        {
            var creatures = Creatures(game);
            if (creatures.Count > 0 && s.TapPointOn(creatures[random.Next(creatures.Count)]) is { } p)
            {
                s.TryTap(p);
                return;
            }
        }
        // Anywhere in the middle of the screen where no interface element is.
        var w = s.Host.Screen.Width;
        var h = s.Host.Screen.Height;
        var at = new System.Numerics.Vector2((float)(w * (0.15 + 0.7 * random.NextDouble())), (float)(h * (0.15 + 0.7 * random.NextDouble())));
        if (!s.World.Ui.IsPointerOverUi(at)) s.TryTap(at);
    }

    private readonly List<Component> creatures = [];

    private List<Component> Creatures(GameController game)
    {
        creatures.Clear();
        foreach (var c in game.Sharks) if (c.Object.ActiveInHierarchy) creatures.Add(c);
        foreach (var c in game.Blowfishs) if (c.Object.ActiveInHierarchy) creatures.Add(c);
        foreach (var c in game.Barrels) if (c.Object.ActiveInHierarchy) creatures.Add(c);
        if (game.Dolphin is { } d && d.Object.ActiveInHierarchy) creatures.Add(d);
        return creatures;
    }
}
