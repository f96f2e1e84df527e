using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Bench;

/// <summary>One frame of a full round: the world's step with the game, creatures, effects, physics, visibility and interface.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private FullRound round = null!;

    [GlobalSetup]
    public void Setup() => round = new FullRound();

    [GlobalCleanup]
    public void Cleanup() => round.Dispose();

    /// <summary>Averaged over whole rounds: the once-a-round screen capture and result texts are in the figure.</summary>
    [Benchmark(Description = "frame of a full round")]
    public void Frame() => round.Step();
}

/// <summary>Looking up a text by key, as every label fill does.</summary>
[MemoryDiagnoser]
public class StringLookupBenchmarks
{
    private HeadlessHost host = null!;
    private LanguageController language = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HeadlessOptions { Language = "Slovak", Reporter = new ListReporter() });
        host.World.RegisterScene("Strings", w =>
        {
            GamePreferences.Ensure(w);
            new SceneObject(w, "LanguageController").Add<LanguageController>();
        });
        host.LoadScene("Strings");
        host.Step(2);
        language = LanguageController.Instance!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "key in the current language")]
    public string Present() => language.GetLanguageString("game_ui_playing_start");

    [Benchmark(Description = "key only in English (fallback)")]
    public string Fallback() => language.GetLanguageString("no_such_key_anywhere");
}

/// <summary>Generating all content (models, pictures, sounds) at start-up, in a fresh process each time: the content is
/// cached for the rest of a run, so only a cold start measures it.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class StartupBenchmarks
{
    [Benchmark(Description = "content generation at start-up")]
    public void Content() => ContentLibrary.WarmUpAsync().GetAwaiter().GetResult();
}
