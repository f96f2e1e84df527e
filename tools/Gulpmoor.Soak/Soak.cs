using System.Diagnostics;
using System.Globalization;
using Game;

namespace Gulpmoor.Soak;

/// <summary>What one bot's soak found.</summary>
public sealed record SoakResult(
    string Bot, int Rounds, int Won, int Lost, int Games, long Frames, int Exceptions, int Violations,
    IReadOnlyList<string> Problems, double FirstThousandMb, double LastThousandMb, int MemoryWindow, TimeSpan Elapsed,
    IReadOnlyList<string>? Recordings = null, bool Finished = true, bool LosesNothing = false)
{
    /// <summary>Managed memory of the last window against the first may move this much either way.</summary>
    public const double MemoryTolerance = 0.05;

    /// <summary>Fewer rounds per window than this are too few to judge memory by.</summary>
    public const int SmallestJudgedWindow = 100;

    public double MemoryGrowth => FirstThousandMb > 0 ? (LastThousandMb - FirstThousandMb) / FirstThousandMb : 0;

    public bool MemoryJudged => MemoryWindow >= SmallestJudgedWindow && FirstThousandMb > 0;

    /// <summary>What the figures themselves say is wrong: a run that did not finish, a perfect bot that lost, memory
    /// that grew or shrank beyond <see cref="MemoryTolerance"/>.</summary>
    /// <summary>Faults the workers found in their own figures (a run shared out to processes).</summary>
    public IReadOnlyList<string> WorkerFaults { get; init; } = [];

    public IReadOnlyList<string> Faults()
    {
        var faults = new List<string>(WorkerFaults);
        if (!Finished) faults.Add($"{Bot}: the run stopped before it finished ({Rounds} rounds, {Games} games)");
        if (LosesNothing && Lost > 0) faults.Add($"{Bot}: lost {Lost} rounds but plays every round right");
        if (MemoryJudged && Math.Abs(MemoryGrowth) > MemoryTolerance)
            faults.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Bot}: managed memory changed by {MemoryGrowth * 100:+0.0;-0.0} % between the first and the last {MemoryWindow} rounds (limit ±{MemoryTolerance * 100:0} %)"));
        return faults;
    }

    public bool Clean => Exceptions == 0 && Violations == 0 && Faults().Count == 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"{Bot}: {Rounds} rounds ({Won} won, {Lost} lost), {Games} games, {Frames} frames{(Finished ? "" : " (not finished)")}, {Exceptions} exceptions, " +
        $"{Violations} invariant violations, managed memory first {MemoryWindow} rounds {FirstThousandMb:F1} MB, " +
        $"last {MemoryWindow} rounds {LastThousandMb:F1} MB ({MemoryGrowth * 100:+0.0;-0.0;0.0} %{(MemoryJudged ? "" : ", too few rounds to judge")}), {Elapsed.TotalSeconds:F0} s");
}

/// <summary>Long runs of the bots with the checks after every frame.</summary>
public static class SoakRunner
{

    /// <summary>The perfect bot plays one game of <paramref name="rounds"/> rounds (it should never lose).</summary>
    public static SoakResult Perfect(int rounds, int seed = 1, Action<string>? progress = null, float frameTime = 1f / 60f, FaultOptions? faults = null, IBot? bot = null) =>
        Run("perfect bot", bot ?? new PerfectBot(), seed, frameTime, log => log.Closes >= rounds, rounds, progress, faults ?? new FaultOptions()) with { LosesNothing = true };

    /// <summary>The random bot plays <paramref name="games"/> games to their end, restarting each.</summary>
    public static SoakResult Random(int games, int seed = 1, Action<string>? progress = null, float frameTime = 1f / 60f, FaultOptions? faults = null, long? frameLimit = null) =>
        Run("random bot", new RandomBot(seed), seed, frameTime, log => log.GameOvers >= games, games, progress, faults ?? new FaultOptions(), frameLimit);

    private const float StuckSeconds = 90;

    /// <summary>The state of a game, for a report of a stuck round.</summary>
    public static string Describe(GameController game)
    {
        var parts = new List<string>
        {
            $"state {game.GameState}, tutorial {game.IsTutorial}, level {game.LevelDifficulty}, score {game.Score}, lives {game.Life}, " +
            $"sharks in round {game.MaxSharksAndBarrels}, blowfish {game.MaxBlowfishs}, dolphin round {game.IsReleaseDolphin}",
        };
        for (var i = 0; i < game.Sharks.Count; i++)
        {
            var s = game.Sharks[i];
            parts.Add($"shark {i}: active {s.Object.ActiveSelf}, moving {s.IsMove}, at {s.Transform.LocalPosition}, {s.MoveDirection}, hit {s.IsHit}, happy {s.IsHappy}");
        }
        for (var i = 0; i < game.Barrels.Count; i++)
        {
            var b = game.Barrels[i];
            parts.Add($"barrel {i}: active {b.Object.ActiveSelf}, falling {b.IsFalling}, at {b.Transform.LocalPosition}, hit {b.IsHit}");
        }
        if (game.Dolphin is { } d) parts.Add($"dolphin: active {d.Object.ActiveSelf}, moving {d.IsMove}, at {d.Transform.LocalPosition}, hit {d.IsHit}, ate {d.IsEat}");
        return string.Join("; ", parts);
    }

    private static SoakResult Run(string name, IBot bot, int seed, float frameTime, Func<RoundLog, bool> done, int target, Action<string>? progress,
        FaultOptions faults, long? limit = null)
    {
        var clock = Stopwatch.StartNew();
        using var session = new GameSession(new SessionOptions { Seed = seed, FrameTime = frameTime, Record = faults.Record });
        var checks = new GameChecks(session) { Planted = faults.Invariant };
        var problems = new List<string>();
        var exceptions = 0;
        var samples = new List<(int Round, double Mb)>();
        var lastSampled = -1;
        var lastReport = clock.Elapsed;
        // A round takes well under 2000 frames; far more means the bot or the game is stuck.
        var frameLimit = limit ?? Math.Max(10_000L, (long)target * 20_000);
        var gamesAtStart = 0;
        // About a hundred memory samples over the run, never during the first round (start-up is still settling).
        var sampleEvery = Math.Clamp(target / 100, 1, 50);

        session.LoadGame();
        long frames = 0;
        var closesSeen = 0;
        var stuck = false;
        long lastCloseFrame = 0;
        while (!done(session.Log) && frames < frameLimit)
        {
            try
            {
                checks.BeforeFrame();
                session.Frame(bot, checks.AfterFrame);
            }
            catch (Exception e)
            {
                exceptions++;
                problems.Add($"exception in frame {session.World.Time.FrameCount}: {e}");
                break;
            }
            frames++;

            var closes = session.Log.Closes;
            if (closes != closesSeen) { closesSeen = closes; lastCloseFrame = frames; }
            // A round takes seconds of game time; one that has not closed after a minute and a half is stuck, whatever
            // the state: before the start, in a round, paused, at the game over.
            if (frames - lastCloseFrame > StuckSeconds / session.Options.FrameTime)
            {
                problems.Add($"no round closed for {StuckSeconds} s of game time at frame {frames}: " +
                    (session.Game is { } stuckGame ? Describe(stuckGame) : $"no game controller in scene {session.World.ActiveSceneName}"));
                stuck = true;
                break;
            }
            if (closes > 0 && closes % sampleEvery == 0 && closes != lastSampled)
            {
                lastSampled = closes;
                samples.Add((closes, GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)));
            }
            if (progress is not null && clock.Elapsed - lastReport > TimeSpan.FromSeconds(10))
            {
                lastReport = clock.Elapsed;
                progress(string.Create(CultureInfo.InvariantCulture,
                    $"{name}: {closes} rounds ({session.Log.Successes} won), {session.Log.GameOvers} games over, {frames} frames, " +
                    $"{checks.ViolationCount} violations, {(samples.Count > 0 ? samples[^1].Mb : 0):F1} MB, {clock.Elapsed.TotalSeconds:F0} s"));
            }
        }
        var finished = done(session.Log);
        if (frames >= frameLimit && !finished) problems.Add($"stopped after {frames} frames without finishing ({session.Log.Closes} rounds)");
        problems.AddRange(checks.Violations);
        var recordings = new List<string>();
        if (problems.Count > 0 && faults.Save(session, $"soak-{name.Replace(' ', '-')}-seed{seed}", progress) is { } saved)
        {
            recordings.Add(saved);
            problems.Add($"recording of the failing run: {saved}");
        }

        var rounds = session.Log.Closes;
        var window = rounds >= 2000 ? 1000 : Math.Max(rounds / 2, 1);
        double Mean(Func<int, bool> inWindow)
        {
            var picked = samples.Where(s => inWindow(s.Round)).Select(s => s.Mb).ToList();
            return picked.Count == 0 ? 0 : picked.Average();
        }
        var first = Mean(r => r <= window);
        var last = Mean(r => r > rounds - window);
        var games = session.Log.GameOvers + (session.Game is { IsStart: true, GameState: not GameState.GameOver } ? 1 : 0) - gamesAtStart;
        return new SoakResult(name, rounds, session.Log.Successes, session.Log.Failures + session.Log.GameOvers, games, frames,
            exceptions, checks.ViolationCount, problems, first, last, window, clock.Elapsed, recordings, Finished: finished && !stuck);
    }
}
