using System.Globalization;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Soak;

/// <summary>The replay command: plays a recording headless, printing the state's hash when each scene ends and at the end.</summary>
public static class RecordingReplay
{
    /// <summary>0 when the replay played the same as recorded; 1 when it differed; 2 when the file was refused.</summary>
    public static int Run(string path, bool upToDamage, TextWriter output, TextWriter errors)
    {
        RecordingReader reader;
        try { reader = RecordingReader.Open(path); }
        catch (RecordingException e)
        {
            errors.WriteLine($"Cannot replay {path}: {e.Message}.");
            return 2;
        }
        using var host = new HeadlessHost(new HeadlessOptions { Reporter = new ListReporter() });
        long frame = 0;
        // The state as a scene is left: the frame before the next one is built.
        host.World.SceneLoadRequested += next => output.WriteLine(Line(host.World, frame, $"scene {host.World.ActiveSceneName} ends"));
        GameReplayResult result;
        try
        {
            result = GameReplay.Run(host, reader, new ReplayOptions { PlayUpToDamage = upToDamage, AfterFrame = f => frame = f });
        }
        catch (RecordingException e)
        {
            errors.WriteLine($"Cannot replay {path}: {e.Message}.");
            return 2;
        }
        var r = result.Replay;
        var f = r.Final;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay {r.Frames} frames, {r.ChecksPassed} checks met, state {r.FinalHash}, score {f[GameStateProbe.Score]}, coins {f[GameStateProbe.Coins]}, best {f[GameStateProbe.Best]}, game overs {result.GameOvers.Count}, {(r.Complete ? "to its end" : "to its last saved frame")}"));
        if (r.StoppedEarly is { } why) errors.WriteLine($"The replay stopped early: {why}.");
        if (r.Divergence is { } d)
        {
            errors.WriteLine(d.Message + ".");
            return Program.Found;
        }
        return 0;
    }

    private static string Line(World world, long frame, string what) =>
        string.Create(CultureInfo.InvariantCulture, $"frame {frame}: {what}, state {StateSnapshot.Take(world).Hash}");
}
