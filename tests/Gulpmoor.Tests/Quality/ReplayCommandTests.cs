/*
 * Records a short session from the menu into the game scene, writes it to a temporary file and
 * passes it to the replay command, called directly with string writers for its two outputs. The
 * tests judge the exit code and the exact form of the printed lines. Files with unusable content
 * must be refused on the error output alone.
 */
using Game;
using Gulpmoor.Engine;
using Gulpmoor.Soak;

namespace Gulpmoor.Tests.Quality;

/// <summary>The soak tool's replay command: the state after each scene and at the end, and a clear refusal.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gulpmoor-replay-command-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The menu, then the game scene through the play button.
    private string RecordMenuToGame()
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(GamePreferences.KEY_DAILY_REWARD_DATE, "2026/12/22");
        prefs.SetInt(GamePreferences.KEY_GOOGLE_PLAY_SERVICES_LOGIN, 0);
        using var s = new GameSession(new SessionOptions { Seed = 4, AllScenes = true, PlaceBoard = false, Record = true, Preferences = prefs });
        s.Start(GameScenes.START);
        // The play button is clicked only after the language controller reports that it is
        // initialised, and two further steps.
        s.Host.StepUntil(() => s.Host.Find<LanguageController>() is { IsInitialized: true }, 2);
        s.Host.Step(2);
        s.Host.Click("PlayButton");
        s.Host.Step(30);
        var path = Path.Combine(folder, "menu-to-game" + RecordingFile.Extension);
        // The recording has to be finished and fetched while the session is alive; the using
        // declaration disposes it on return.
        File.WriteAllBytes(path, s.FinishRecording()!);
        return path;
    }

    private static (int Exit, string Output, string Errors) Replay(string path)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var exit = RecordingReplay.Run(path, upToDamage: false, output, errors);
        return (exit, output.ToString(), errors.ToString());
    }

    [Fact]
    public void A_recording_prints_the_state_as_each_scene_ends_and_at_the_end()
    {
        var path = RecordMenuToGame();

        var (exit, output, errors) = Replay(path);
        // A second replay of the same file must print the same text, state hashes included, which
        // shows that the replay is repeatable.
        var again = Replay(path);

        Assert.True(exit == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The state is printed as exactly 16 lower-case hex digits, the width of a 64-bit value.
        // The menu must be the first scene to end.
        Assert.Matches(@"^frame \d+: scene Menu ends, state [0-9a-f]{16}$", lines[0]);
        Assert.Matches(@"^replay \d+ frames, \d+ checks met, state [0-9a-f]{16}, score 0, coins \d+, best 0, game overs 0, to its end$", lines[^1]);
        Assert.Equal(output, again.Output);
    }

    [Theory]
    [InlineData("not a recording at all", "the file is not a Gulpmoor recording")]
    [InlineData("", "the file is empty")]
    public void A_file_that_is_no_recording_is_refused_with_exit_2(string content, string message)
    {
        // The name carries the right extension, so the refusal has to come from the content.
        var path = Path.Combine(folder, "bad" + RecordingFile.Extension);
        File.WriteAllText(path, content);

        var (exit, output, errors) = Replay(path);

        Assert.Equal(2, exit);
        Assert.Contains($"Cannot replay {path}: {message}", errors);
        Assert.Empty(output);
    }
}
