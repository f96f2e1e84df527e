using Gulpmoor.Soak;

namespace Gulpmoor.Load;

/// <summary>Plays games headless with a bot and keeps each one's recording, closed at its game over, as the game
/// sends it to the games server.</summary>
public static class GameRecorder
{
    /// <summary>Longest game played before giving up on a bot that never loses.</summary>
    public const int MaxFrames = 60 * 60 * 20;

    /// <summary>One game for each seed from <paramref name="firstSeed"/> on; a bot that taps at random now and then
    /// scores a little, one that taps often scores more, so the scores differ.</summary>
    public static List<RecordedGame> RecordMany(int count, int firstSeed, string? version = null) =>
        [.. Enumerable.Range(firstSeed, count).Select(seed => Record(seed, version))];

    /// <param name="version">The game version the recording claims (another one for a recording the server must refuse).</param>
    /// <param name="framesAfter">Frames recorded past the game over (a recording that does not end at its game over).</param>
    /// <param name="stopAfter">Stop recording after this many frames, game over or not.</param>
    public static RecordedGame Record(int seed, string? version = null, int framesAfter = 0, int stopAfter = MaxFrames)
    {
        using var session = new GameSession(new SessionOptions { Seed = seed, Record = true, AllScenes = true });
        if (version is not null) session.World.GameVersion = version;
        long? over = null;
        session.Host.Games.GameOver += score => over ??= score;
        session.LoadGame();
        var bot = new RandomBot(seed, tapsPerSecond: 1 + seed % 7);
        for (var frame = 0; frame < stopAfter && over is null; frame++) session.Frame(bot);
        if (stopAfter < MaxFrames) return new RecordedGame(session.FinishRecording()!, over ?? 0);
        if (over is not { } score) throw new InvalidOperationException($"the game of seed {seed} did not end in {MaxFrames} frames");
        for (var frame = 0; frame < framesAfter; frame++) session.Frame(bot);
        return new RecordedGame(session.FinishRecording()!, score);
    }
}
