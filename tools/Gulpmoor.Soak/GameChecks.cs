using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>The rules that must hold after every frame of play, checked from outside the game: lives within 0..5,
/// the score equal to the rounds won in this game, stored coins falling only by a costume purchase, the best score
/// never falling, and each round closing exactly once.</summary>
public sealed class GameChecks(GameSession session)
{
    private const int MaxLives = 5;
    private const int MaxReported = 20;

    private readonly List<string> violations = [];
    private int lastSuccesses;
    private int lastCloses;
    private int wonInGame;
    private int? coins;
    private int? bestScore;
    private int? gamesPlayed;
    private static readonly string[] PriceKeys =
        Enumerable.Range(0, GamePreferences.COSTUMES_COUNT).Select(GamePreferences.MaterialSharkKey).ToArray();
    private readonly int[] prices = new int[GamePreferences.COSTUMES_COUNT];
    private bool pricesRead;
    private bool wasTutorial;
    private int sceneLoads;
    // Round starts seen by the first barrel dropping anew, and the closes since the last start.
    private bool barrelWasFalling;
    private float barrelLastY;
    private int closesAtRoundStart = -1;

    /// <summary>One more rule, checked after every frame: a message when it is broken (how a test plants a fault).</summary>
    public Func<GameSession, string?>? Planted { get; init; }

    /// <summary>The first violations, each with its frame.</summary>
    public IReadOnlyList<string> Violations => violations;
    public int ViolationCount { get; private set; }
    public int RoundStarts { get; private set; }
    public long FramesChecked { get; private set; }

    /// <summary>Call before the frame: what the game was then decides what the frame's closes mean.</summary>
    public void BeforeFrame() => wasTutorial = session.Game is { IsTutorial: true };

    /// <summary>Call after the frame.</summary>
    public void AfterFrame()
    {
        FramesChecked++;
        if (Planted?.Invoke(session) is { } broken) Fail(broken);
        var log = session.Log;
        var prefs = session.World.Services.Preferences;
        var game = session.Game;

        if (session.GameSceneLoads != sceneLoads)
        {
            // A new scene: the old game is gone, with its half-played round.
            sceneLoads = session.GameSceneLoads;
            wonInGame = 0;
            closesAtRoundStart = -1;
            barrelWasFalling = false;
        }

        var played = prefs.GetInt(GamePreferences.KEY_GAMES_PLAYED);
        if (gamesPlayed is { } before && played != before)
        {
            if (played != before + 1) Fail($"games played went from {before} to {played}");
            wonInGame = 0;
        }
        gamesPlayed = played;

        var newSuccesses = log.Successes - lastSuccesses;
        if (!wasTutorial) wonInGame += newSuccesses;
        lastSuccesses = log.Successes;
        if (log.MostClosesInOneFrame > 1) Fail($"{log.MostClosesInOneFrame} rounds closed in one frame");

        if (game is not null)
        {
            if (game.Life is < 0 or > MaxLives) Fail($"lives {game.Life} outside 0..{MaxLives}");
            if (!game.IsTutorial && game.Score != wonInGame) Fail($"score {game.Score} but {wonInGame} rounds won in this game");
            CheckRoundStart(game, log);
        }
        CheckCoins(prefs);

        var best = prefs.GetInt(GamePreferences.KEY_BEST_SCORE);
        if (bestScore is { } b && best < b) Fail($"best score fell from {b} to {best}");
        bestScore = best;
        if (game is { GameState: GameState.GameOver } && log.Closes > lastCloses && log.GameOvers > 0 && best < game.Score)
            Fail($"game over with score {game.Score} but best score {best}");
        lastCloses = log.Closes;
    }

    private void CheckRoundStart(GameController game, RoundLog log)
    {
        if (game.Barrels.Count == 0) return;
        var barrel = game.Barrels[0];
        var falling = barrel.Object.ActiveInHierarchy && barrel.IsFalling;
        var y = barrel.Transform.LocalPosition.Y;
        // A drop begins from the top: the barrel is falling now and was not, or it jumped back up.
        if (falling && (!barrelWasFalling || y > barrelLastY + 1e-3f))
        {
            RoundStarts++;
            // A restart's first round follows the game over's close; the first round of a scene follows nothing.
            if (closesAtRoundStart >= 0 && log.Closes - closesAtRoundStart != 1)
                Fail($"{log.Closes - closesAtRoundStart} round closes between two round starts");
            closesAtRoundStart = log.Closes;
        }
        barrelWasFalling = falling;
        barrelLastY = y;
    }

    private void CheckCoins(IPreferences prefs)
    {
        var now = prefs.GetInt(GamePreferences.KEY_COINS);
        var spent = 0;
        for (var i = 0; i < prices.Length; i++)
        {
            var price = prefs.GetInt(PriceKeys[i]);
            if (pricesRead && prices[i] > 0 && price == 0) spent += prices[i];
            prices[i] = price;
        }
        pricesRead = true;
        if (coins is { } before && now < before && before - now != spent)
            Fail($"stored coins fell from {before} to {now} with {spent} spent on costumes");
        coins = now;
    }

    private void Fail(string what)
    {
        ViolationCount++;
        if (violations.Count < MaxReported) violations.Add($"frame {session.World.Time.FrameCount}: {what}");
    }
}
