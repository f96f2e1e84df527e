using Gulpmoor.Engine;

namespace Game;

/// <summary>A game that ended during a replay, with the stored values right after it.</summary>
public sealed record GameOverSeen(long Frame, int Score, int Best, int Coins);

/// <summary>What a replay of a recording of this game showed.</summary>
public sealed record GameReplayResult(ReplayResult Replay, IReadOnlyList<GameOverSeen> GameOvers)
{
    /// <summary>The last game over's score, or null when no game ended.</summary>
    public int? FinalScore => GameOvers.Count == 0 ? null : GameOvers[^1].Score;

    public int Best => (int)Replay.Final[GameStateProbe.Best];
    public int Coins => (int)Replay.Final[GameStateProbe.Coins];
    public bool ReachedGameOver => GameOvers.Count > 0;
}

/// <summary>Replays a recording of the game headless, with every scene of the game, and notes each game over.</summary>
public static class GameReplay
{
    /// <exception cref="RecordingException">The file is not a recording of this version, or is damaged.</exception>
    public static GameReplayResult Run(string path, ReplayOptions? options = null) => Run(RecordingReader.Open(path), options);

    /// <inheritdoc cref="Run(string, ReplayOptions?)"/>
    public static GameReplayResult Run(Stream recording, ReplayOptions? options = null) => Run(RecordingReader.Open(recording), options);

    /// <inheritdoc cref="Run(string, ReplayOptions?)"/>
    public static GameReplayResult Run(RecordingReader recording, ReplayOptions? options = null, IReporter? reporter = null)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Reporter = reporter ?? new ListReporter() });
        return Run(host, recording, options);
    }

    /// <summary>Replays into <paramref name="host"/>, which must be fresh; the game's scenes are registered here.</summary>
    public static GameReplayResult Run(HeadlessHost host, RecordingReader recording, ReplayOptions? options = null)
    {
        options ??= new ReplayOptions();
        GameScenes.RegisterAll(host.World);
        var overs = new List<GameOverSeen>();
        GameController? game = null;
        var wasOver = false;
        var world = host.World;
        world.SceneLoaded += _ => { game = null; wasOver = false; };
        var run = options with
        {
            Setup = (header, w) =>
            {
                if (header.Setting(GameRecording.PlaceBoardSetting) == "1") GameRecording.PlaceBoardOnLoad(w);
                options.Setup?.Invoke(header, w);
            },
            AfterFrame = frame =>
            {
                if (game is null || game.Object.IsDestroyed) game = world.Get<GameController>();
                var over = game is { GameState: GameState.GameOver };
                if (over && !wasOver)
                {
                    var prefs = world.Services.Preferences;
                    overs.Add(new GameOverSeen(frame, game!.Score, prefs.GetInt(GamePreferences.KEY_BEST_SCORE), prefs.GetInt(GamePreferences.KEY_COINS)));
                }
                wasOver = over;
                options.AfterFrame?.Invoke(frame);
            },
        };
        return new GameReplayResult(host.Replay(recording, run), overs);
    }
}
