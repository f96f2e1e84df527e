/*
 * Turns the running game into a row of numbers that a recording can compare. Parts names the slots
 * and Capture fills them in the same order, after the base class has written its own. CreatureHash
 * folds the creatures into the last slot, so a difference there does not tell which one moved.
 */
using Gulpmoor.Engine;

namespace Game;

/// <summary>The game's state as a recording checks it: where the game stands (score, lives, state, tutorial step), what
/// is stored (coins, best score, games played) and where the creatures are.</summary>
public sealed class GameStateProbe : EngineStateProbe
{
    public const string State = "game state", Score = "score", Lives = "lives", Tutorial = "tutorial step",
        Coins = "coins", Best = "best score", GamesPlayed = "games played", Creatures = "creature positions";

    /// <summary>
    /// A name's position here is its index in Capture's array, so the two must change together.
    /// </summary>
    public override IReadOnlyList<string> Parts { get; } =
        [EngineStateProbe.Scene, EngineStateProbe.RandomDraws, State, Score, Lives, Tutorial, Coins, Best, GamesPlayed, Creatures];

    public override void Capture(World world, long[] into)
    {
        base.Capture(world, into);
        var prefs = world.Services.Preferences;
        var game = world.Get<GameController>();
        into[2] = game is null ? -1 : (long)game.GameState;
        into[3] = game?.Score ?? 0;
        into[4] = game?.Life ?? 0;
        // -1 means no controller and -2 a game outside the tutorial; a tutorial at step 3 gives 3.
        into[5] = game is null ? -1 : game.IsTutorial ? game.IndexTutorialProgress : -2;
        into[6] = prefs.GetInt(GamePreferences.KEY_COINS);
        into[7] = prefs.GetInt(GamePreferences.KEY_BEST_SCORE);
        into[8] = prefs.GetInt(GamePreferences.KEY_GAMES_PLAYED);
        into[9] = game is null ? 0 : CreatureHash(game);
    }

    private static long CreatureHash(GameController game)
    {
        var h = new StateHash();
        foreach (var s in game.Sharks) { Add(ref h, s); h.Add((long)s.Jaws); }
        foreach (var b in game.Barrels) Add(ref h, b);
        foreach (var f in game.Blowfishs) Add(ref h, f);
        if (game.Dolphin is { } d) Add(ref h, d);
        return h.Value;
    }

    private static void Add(ref StateHash h, Component c)
    {
        var active = c.Object.ActiveInHierarchy;
        // An inactive creature adds only its flag, so the position it was left at cannot cause a
        // mismatch.
        h.Add(active);
        if (active) h.Add(c.Transform.Position);
    }
}
