using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Game;
using Gulpmoor.Desktop;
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

/// <summary>The desktop's scene submission of a full round without a driver: the frame as above, then what the window
/// would draw of it (sorting, skin matrices, uniforms, quads) handed to the counting backend. The frame alone is the
/// baseline of the same run, so the ratio shows what the submission adds.</summary>
[MemoryDiagnoser]
public class SceneSubmissionBenchmarks
{
    private FullRound round = null!;
    private SceneRenderer renderer = null!;
    private CountingSceneBackend backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        round = new FullRound();
        backend = new CountingSceneBackend();
        renderer = new SceneRenderer(backend);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (backend.MeshDraws > 0)
            Console.WriteLine($"// last frame sent: {backend.MeshDraws} meshes, {backend.Triangles} triangles, {backend.Quads} quads, " +
                $"{backend.TextureChanges} texture and {backend.ProgramChanges} program changes, {backend.Bytes} bytes");
        round.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame of a full round")]
    public void Frame() => round.Step();

    [Benchmark(Description = "frame and its scene submission, counting backend")]
    public void FrameAndSubmission()
    {
        round.Step();
        backend.Reset();
        renderer.Draw(round.Host.World);
    }
}

/// <summary>A shark's skin each frame: the pose of its bones and the bounds from one box per bone, as frames do now, against
/// deforming every vertex on the CPU and bounding them, as frames did before the vertex shader took the skinning.</summary>
[MemoryDiagnoser]
public class SkinningBenchmarks
{
    private HeadlessHost host = null!;
    private SkinnedMeshRenderer skin = null!;
    private Transform jaw = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HeadlessOptions { Reporter = new ListReporter() });
        var root = CreatureFactory.BuildShark(host.World, new SceneObject(host.World, "Pool").Transform, 0);
        skin = root.Get<SkinnedMeshRenderer>()!;
        jaw = root.Find("Armature/Jaw")!.Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    // The jaw moves every frame, as it does while a shark swims and bites.
    private void Move() => jaw.LocalEulerAngles = new System.Numerics.Vector3(0, 0, angle = (angle + 1) % 30);

    [Benchmark(Baseline = true, Description = "CPU: every vertex posed, bounds from them")]
    public Bounds EveryVertex()
    {
        Move();
        return skin.RenderMesh!.LocalBounds.Transform(skin.LocalToWorld);
    }

    [Benchmark(Description = "bone matrices and bone-box bounds")]
    public Bounds BonesOnly()
    {
        Move();
        skin.UpdateSkin();
        return skin.WorldBounds;
    }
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
/// cached for the rest of a run, so only a cold start measures it. The start to the first menu frame is timed with the
/// content generated and with it read from a cache folder, as a first and a later start of the game do.</summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1)]
[MemoryDiagnoser]
public class StartupBenchmarks
{
    /// <summary>The cache folder the benchmarks read content from; <see cref="PrepareContentCache"/> fills it.</summary>
    public static string CacheFolder => Path.Combine(Path.GetTempPath(), "gulpmoor-bench-content");

    // The benchmark processes run a build of their own (with other build ids) from the same sources as the process that
    // writes the cache, so the file carries a stamp of the sources' commit instead.
    private static string Version => "bench " + GameInfo.Version;

    /// <summary>Writes the content cache of this build, as a player's first start does (run before the benchmark processes).</summary>
    public static void PrepareContentCache()
    {
        ContentLibrary.WarmUpAsync(CacheFolder, Console.Error.WriteLine, Version).GetAwaiter().GetResult();
        ContentLibrary.CacheSaved.GetAwaiter().GetResult();
    }

    [GlobalSetup(Target = nameof(FirstMenuFrameFromCache))]
    public void CheckCache()
    {
        // A process from other sources would find another stamp and generate: refuse to time that.
        using var cache = ContentCache.Open(CacheFolder, _ => { }, Version);
        if (!cache.FromFile) throw new InvalidOperationException($"No content cache of this build in {CacheFolder}: run the benchmarks through Program, which writes it first.");
    }

    [Benchmark(Description = "content generation at start-up")]
    public void Content() => ContentLibrary.WarmUpAsync().GetAwaiter().GetResult();

    /// <summary>A fresh process from nothing to the first frame of the main menu, without a window (the window's own
    /// start-up is timed against a bare raylib window by the desktop program's measurements).</summary>
    [Benchmark(Baseline = true, Description = "headless start to the first menu frame")]
    public void FirstMenuFrame() => FirstMenuFrame(ContentLibrary.WarmUpAsync());

    [Benchmark(Description = "headless start to the first menu frame, content from the cache folder")]
    public void FirstMenuFrameFromCache() => FirstMenuFrame(ContentLibrary.WarmUpAsync(CacheFolder, version: Version));

    private static void FirstMenuFrame(Task content)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Reporter = new ListReporter() });
        GameScenes.RegisterAll(host.World);
        content.GetAwaiter().GetResult();
        host.LoadScene("Menu");
        host.Step();
    }
}
