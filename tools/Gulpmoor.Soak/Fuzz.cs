using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>What the fuzz run found.</summary>
public sealed record FuzzResult(long Frames, int SceneLoads, int GameSceneLoads, int BoardsPlaced, int RoundsClosed, int Restarts,
    int Gestures, int Clicks, int Exceptions, int Violations, IReadOnlyList<string> Problems, TimeSpan Elapsed,
    IReadOnlyList<string>? Recordings = null)
{
    public bool Clean => Exceptions == 0 && Violations == 0;

    public string Summary() => string.Create(CultureInfo.InvariantCulture,
        $"fuzz: {Frames} frames, {Gestures} gestures ({Clicks} on buttons), {SceneLoads} scene loads ({GameSceneLoads} of the game scene), " +
        $"{BoardsPlaced} boards placed, {RoundsClosed} rounds closed, {Restarts} restarts after the game quit, {Exceptions} exceptions, {Violations} invariant violations, {Elapsed.TotalSeconds:F0} s");
}

/// <summary>Random touches, drags, pinches, wheel turns, keys and button clicks across the menu and the game scene, with
/// application pauses and the platform's dialogs answered at random; the invariants are checked after every frame.</summary>
public static class Fuzzer
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    public static FuzzResult Run(long frames, int seed = 1, Action<string>? progress = null, FaultOptions? faults = null)
    {
        faults ??= new FaultOptions();
        var recordings = new List<string>();
        var clock = Stopwatch.StartNew();
        var random = new Random(seed);
        var problems = new List<string>();
        int exceptions = 0, violations = 0, restarts = 0, gestures = 0, clicks = 0, sceneLoads = 0, gameLoads = 0, boards = 0, rounds = 0;
        long done = 0;
        var lastReport = clock.Elapsed;

        while (done < frames)
        {
            // One run of the application: from the menu until the game quits (or something throws).
            var sessionSeed = random.Next();
            using var session = new GameSession(new SessionOptions { Seed = sessionSeed, AllScenes = true, PlaceBoard = false, Record = faults.Record });
            var checks = new GameChecks(session) { Planted = faults.Invariant };
            var threw = false;
            session.World.SceneLoaded += _ => sceneLoads++;
            try
            {
                session.Start(GameScenes.START);
                GameController? lastBoard = null;
                while (done < frames && !session.Host.Device.QuitRequested)
                {
                    if (session.Game is { } board && board != lastBoard) { boards++; lastBoard = board; }
                    if (session.Host.Script.IsIdle)
                    {
                        var (gesture, click) = Act(session, random);
                        gestures += gesture ? 1 : 0;
                        clicks += click ? 1 : 0;
                    }
                    checks.BeforeFrame();
                    session.Host.Step();
                    checks.AfterFrame();
                    done++;
                    if (progress is not null && clock.Elapsed - lastReport > TimeSpan.FromSeconds(10))
                    {
                        lastReport = clock.Elapsed;
                        progress($"fuzz: {done} frames, {sceneLoads} scene loads, {exceptions} exceptions, {violations + checks.ViolationCount} violations");
                    }
                }
            }
            catch (Exception e)
            {
                exceptions++;
                threw = true;
                if (problems.Count < 20) problems.Add($"exception after {done} frames in scene {session.World.ActiveSceneName}: {e}");
            }
            if ((threw || checks.ViolationCount > 0) && faults.Save(session, $"fuzz-seed{seed}-run{sessionSeed}", progress) is { } saved)
            {
                recordings.Add(saved);
                if (problems.Count < 20) problems.Add($"recording of the failing run: {saved}");
            }
            violations += checks.ViolationCount;
            foreach (var v in checks.Violations) if (problems.Count < 20) problems.Add(v);
            gameLoads += session.GameSceneLoads;
            rounds += session.Log.Closes;
            if (session.Host.Device.QuitRequested) restarts++;
        }
        return new FuzzResult(done, sceneLoads, gameLoads, boards, rounds, restarts, gestures, clicks, exceptions, violations, problems, clock.Elapsed, recordings);
    }

    // Queues one random input (or none); returns whether it was a gesture and whether it aimed at a button.
    private static (bool Gesture, bool Click) Act(GameSession s, Random random)
    {
        var host = s.Host;
        var w = host.Screen.Width;
        var h = host.Screen.Height;
        Vector2 Anywhere() => new((float)(random.NextDouble() * w), (float)(random.NextDouble() * h));

        // The platform's own dialogs get an answer now and then, as a player would give one.
        if (s.World.Services.Games.SignInDialog is not null && random.Next(30) == 0) host.Games.AnswerSignIn(random.Next(2) == 0);
        if (s.World.Services.Share.IsOpen && random.Next(60) == 0) s.World.Services.Share.Close();
        if (random.Next(20_000) == 0)
        {
            // Leaving the application and coming back.
            s.World.SendApplicationPause(true);
            s.World.SendApplicationPause(false);
        }

        // Most frames nothing new starts: a player's gestures have pauses between them.
        if (random.Next(6) != 0) return (false, false);
        // On a board, half the inputs go where a player's would: the creatures, and the buttons that start play.
        if (s.Game is { } game && random.Next(2) == 0)
        {
            if (PerfectBot.PressButtons(s, game)) return (true, true);
            if (RandomCreature(game, random) is { } creature && s.TapPointOn(creature) is { } p)
            {
                host.Script.Tap(p);
                return (true, false);
            }
        }
        // Leaving a game in play is rarer than the back key elsewhere, so games get played too.
        var roll = random.Next(100);
        if (roll >= 93 && s.Game is { GameState: GameState.Playing } && random.Next(10) != 0) roll = random.Next(93);
        switch (roll)
        {
            case < 35:
                if (RandomButton(s, random) is { } at) { host.Script.Tap(at); return (true, true); }
                host.Script.Tap(Anywhere());
                return (true, false);
            case < 60:
                host.Script.Tap(Anywhere());
                return (true, false);
            case < 72:
                host.Script.Drag(Anywhere(), Anywhere(), (float)(0.05 + random.NextDouble() * 0.8));
                return (true, false);
            case < 80:
                host.Script.Hold(Anywhere(), (float)(random.NextDouble() * 1.5));
                return (true, false);
            case < 88:
                host.Script.Pinch(Anywhere(), 20 + (float)random.NextDouble() * 400, 20 + (float)random.NextDouble() * 400, (float)(0.1 + random.NextDouble() * 0.7));
                return (true, false);
            case < 93:
                host.Script.Scroll(Anywhere(), new Vector2(0, random.Next(-5, 6)));
                return (true, false);
            case < 97:
                host.Script.PressKey(Keys[random.Next(Keys.Length)]);
                return (true, false);
            default:
                // The back key on its own, more often than other keys: it walks the menus and leaves the game.
                host.Script.PressKey(Key.Escape);
                return (true, false);
        }
    }

    private static readonly List<Component> Creatures = [];

    private static Component? RandomCreature(GameController game, Random random)
    {
        Creatures.Clear();
        foreach (var c in game.Sharks) if (c.Object.ActiveInHierarchy) Creatures.Add(c);
        foreach (var c in game.Blowfishs) if (c.Object.ActiveInHierarchy) Creatures.Add(c);
        if (game.Dolphin is { } d && d.Object.ActiveInHierarchy) Creatures.Add(d);
        return Creatures.Count == 0 ? null : Creatures[random.Next(Creatures.Count)];
    }

    private static readonly List<Selectable> Buttons = [];

    private static Vector2? RandomButton(GameSession s, Random random)
    {
        Buttons.Clear();
        foreach (var o in s.World.Objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Get<Selectable>() is { } b && s.Host.CanClick(b)) Buttons.Add(b);
        if (Buttons.Count == 0) return null;
        return s.ButtonPoint(Buttons[random.Next(Buttons.Count)].Object.Name);
    }
}
