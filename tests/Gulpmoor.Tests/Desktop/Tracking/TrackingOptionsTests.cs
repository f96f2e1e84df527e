/*
 * Checks the command line options that deny the camera or make tracking fail, and the script
 * commands that hold a key or drag the view. Options are parsed first and read into settings only
 * when there are no errors. Scripts are parsed, then stepped frame by frame against a fake host
 * that records what reaches it.
 */
using System.Numerics;
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop.Tracking;

public sealed class TrackingOptionsTests
{
    [Theory]
    [InlineData("", false, null)]
    [InlineData("--camera-permission deny", true, null)]
    [InlineData("--camera-permission allow", false, null)]
    [InlineData("--tracking-error", false, 2f)]
    [InlineData("--tracking-error 0.5", false, 0.5f)]
    public void TheTrackingOptionsSetUpPermissionAndFailure(string args, bool denied, float? failAfter)
    {
        var cli = new DesktopCommandLine();
        // Dropping empty entries turns the empty case into no arguments at all, which tests the
        // defaults. A bare --tracking-error reads as 2, and leaving it out gives null.
        var result = cli.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(result.Errors);
        var options = cli.Read(result);
        Assert.Equal(denied, options.CameraPermissionDenied);
        Assert.Equal(failAfter, options.TrackingErrorAfter);
    }

    [Theory]
    [InlineData("--camera-permission maybe", "maybe")]
    [InlineData("--tracking-error soon", "soon")]
    [InlineData("--tracking-error -3", "-3")]
    public void BadTrackingOptionsAreRefusedWithAMessage(string args, string shown)
    {
        var result = new DesktopCommandLine().Parse(args.Split(' '));
        Assert.NotEmpty(result.Errors);
        Assert.Contains(result.Errors, e => e.Message.Contains(shown));
    }

    /// <summary>
    /// Records key calls in order and adds up the look movement, so a drag spread over many frames
    /// can be checked by its total.
    /// </summary>
    private sealed class Host : IScriptHost
    {
        public Vector2 WindowSize => new(200, 100);
        public bool InputBusy => false;
        public List<string> Calls { get; } = [];
        public Vector2 Looked;
        public void PressKey(Key key) => Calls.Add($"press {key}");
        public void ReleaseKey(Key key) => Calls.Add($"release {key}");
        public void Screenshot(string path) { }
        public void Quit() { }
        public void Look(Vector2 pixels) => Looked += pixels;
    }

    [Fact]
    public void HoldKeepsTheKeyDownForItsTimeAndRdragTurnsByTheWholeDrag()
    {
        var host = new Host();
        var runner = new ScriptRunner(ScriptParser.Parse("hold W 0.5\nrdrag 0.1 0.5 0.6 0.2 0.3"), host);
        var frames = 0;
        var releasedAt = -1;
        // The cap of 100 frames makes a script that never finishes fail the checks below instead
        // of hanging the run.
        while (!runner.Finished && frames < 100)
        {
            runner.Frame(0.1f);
            frames++;
            if (releasedAt < 0 && host.Calls.Contains("release W")) releasedAt = frames;
        }
        Assert.Equal(["press W", "release W"], host.Calls);
        // Half a second at 0.1 a frame is five frames of holding; the range leaves a frame of
        // slack for where the release falls.
        Assert.InRange(releasedAt, 6, 7);
        // The drag covers (0.6 - 0.1) * 200 = 100 pixels across and (0.2 - 0.5) * 100 = -30 down,
        // compared with a tolerance because it arrives in fractional steps.
        Assert.True(Vector2.Distance(new Vector2(100, -30), host.Looked) < 1e-3f, $"{host.Looked}");
    }

    [Theory]
    [InlineData("hold W", "NAME SECONDS")]
    [InlineData("hold Nope 1", "unknown key")]
    [InlineData("rdrag 0 0 2 0 1", "outside the window")]
    public void BadHoldAndRdragLinesAreRefused(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(line));
        Assert.Contains(reason, e.Message);
    }
}
