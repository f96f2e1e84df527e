using Game;
using Gulpmoor.Engine;
using Gulpmoor.Soak;
using Menu;

namespace Gulpmoor.Tests.GameTests.replay;

/// <summary>A whole headless session recorded as a player plays it, replayed from the file.</summary>
public sealed class GameReplayTests
{
    // Presses what keeps a game going and nothing else, so the sharks eat what comes and lives run out.
    private sealed class IdleBot : IBot
    {
        public void BeforeFrame(GameSession s)
        {
            if (s.Host.Script.IsIdle && s.Game is { GameState: not GameState.GameOver } game) PerfectBot.PressButtons(s, game);
        }
    }

    private static GameSession NewSession(int coins, int tutorial)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(GamePreferences.KEY_DAILY_REWARD_DATE, "2026/12/22");
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 0);
        prefs.SetInt(GamePreferences.KEY_COINS, coins);
        prefs.SetInt(GamePreferences.KEY_TUTORIAL, tutorial);
        // Thirty frames a second: the tutorial and the lost rounds take minutes of game time.
        return new GameSession(new SessionOptions { Seed = 11, FrameTime = 1f / 30, AllScenes = true, PlaceBoard = false, Record = true, Preferences = prefs });
    }

    /// <summary>Menu, a purchase in the shop, the tutorial round played right, then normal rounds left alone to game over.</summary>
    private static (byte[] Recording, string Hash, int Score, int Coins, int Best, List<string> Log) PlayWholeSession()
    {
        using var s = NewSession(coins: 60, tutorial: 1);
        var host = s.Host;
        var log = new List<string>();
        s.Start(GameScenes.START);
        host.StepUntil(() => host.Find<LanguageController>() is { IsInitialized: true }, 2);
        host.Step(2);
        host.Click("CustomizeButton");
        host.Step();
        var shop = host.Find<CustomizeController>()!;
        var costume = shop.costumeButtons[3].Object.Get<Button>()!;
        for (var i = 0; i < 20 && !host.CanClick(costume); i++) host.Scroll(host.GetObject("Costumes").Get<UiRect>()!.Rect.Center, -1);
        host.Click(costume);
        Assert.Equal(10, host.Preferences.GetInt(GamePreferences.KEY_COINS));
        host.Click("BackButton");
        host.Click("PlayButton");
        host.StepUntil(() => host.FindObject(PlacementBuilder.STATIC_GAME_BUTTON) is { ActiveInHierarchy: true }, 5);
        host.Step(30);
        host.Click(PlacementBuilder.STATIC_GAME_BUTTON);

        IBot bot = new PerfectBot();
        var sawTutorial = false;
        for (var frame = 0; frame < 30 * 60 * 6; frame++)
        {
            if (s.Game is { } g)
            {
                if (g.IsTutorial) sawTutorial = true;
                else if (sawTutorial && bot is PerfectBot) { bot = new IdleBot(); log.Add($"tutorial over at frame {frame}"); }
                if (g.GameState == GameState.GameOver && !g.IsTutorial) break;
            }
            s.Frame(bot);
        }
        var game = s.Game!;
        log.Add($"state {game.GameState} score {game.Score} tutorial seen {sawTutorial}");
        Assert.Equal(GameState.GameOver, game.GameState);
        var bytes = s.FinishRecording()!;
        return (bytes, StateSnapshot.Take(s.World).Hash, game.Score, host.Preferences.GetInt(GamePreferences.KEY_COINS), host.Preferences.GetInt(GamePreferences.KEY_BEST_SCORE), log);
    }

    [Fact]
    public void A_recorded_session_through_menu_shop_tutorial_and_rounds_to_game_over_replays_to_the_same_states()
    {
        var (recording, hash, score, coins, best, log) = PlayWholeSession();

        var replay = GameReplay.Run(new MemoryStream(recording));

        Assert.True(replay.Replay.Matches, replay.Replay.Divergence?.Message + "\n" + string.Join("\n", log));
        Assert.True(replay.Replay.Complete);
        // A check every 60 frames over minutes of play, the shop's purchase and the tutorial among them.
        Assert.True(replay.Replay.ChecksPassed > 60, $"{replay.Replay.ChecksPassed} checks");
        Assert.Equal(hash, replay.Replay.FinalHash);
        Assert.Equal(score, replay.FinalScore);
        Assert.Single(replay.GameOvers);
        Assert.Equal((coins, best), (replay.Coins, replay.Best));
        Assert.Equal(60, replay.Replay.Header.Preferences.Single(p => p.Key == GamePreferences.KEY_COINS).Value);
    }
}
