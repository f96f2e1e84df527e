/*
 * Follows a script from text to input. The parser tests check the commands and line numbers that
 * ScriptParser produces, and the messages it gives for bad lines. The runner tests step a
 * ScriptRunner frame by frame against a recording host, looking at the pointer samples it returns
 * and the calls it makes. One of them passes the samples on through PointerInput, so a scripted
 * click is checked right up to the touches the game would see.
 */
using System.Numerics;
using Gulpmoor.Desktop;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.Desktop;

public sealed class ScriptParserTests
{
    [Fact]
    public void Reads_every_command_and_keeps_line_numbers_past_comments()
    {
        var commands = ScriptParser.Parse("""
            # warm up
            wait 1.5

            move 0.1 0.2
            click 0.5 0.25   # the button
            drag 0 0 1 1 0.75
            wheel -2
            key escape
            screenshot out dir/shot 1.png
            quit
            """);

        // The remark after the click is dropped, the key name matches in lower case, and the
        // screenshot path keeps its spaces because the rest of the line is one argument.
        Assert.Equal(
        [
            new WaitCommand(2, 1.5f),
            new MoveCommand(4, new Vector2(0.1f, 0.2f)),
            new ClickCommand(5, new Vector2(0.5f, 0.25f)),
            new DragCommand(6, Vector2.Zero, Vector2.One, 0.75f),
            new WheelCommand(7, -2),
            new KeyCommand(8, Key.Escape),
            new ScreenshotCommand(9, "out dir/shot 1.png"),
            new QuitCommand(10),
        ], commands);
    }

    [Theory]
    [InlineData("clik 0.5 0.5", "unknown command 'clik'")]
    [InlineData("click 0.5", "'click' takes X Y")]
    [InlineData("click 1.5 0.5", "outside the window")]
    [InlineData("click 0,5 0.5", "'0,5' is not a number")]
    [InlineData("wait -1", "cannot be negative")]
    [InlineData("wait NaN", "is not a number")]
    [InlineData("drag 0 0 1 1", "X1 Y1 X2 Y2 SECONDS")]
    [InlineData("wheel 0", "not a wheel turn")]
    [InlineData("wheel 1.5", "not a wheel turn")]
    [InlineData("key Hyper", "unknown key 'Hyper'")]
    [InlineData("key 12", "unknown key '12'")]
    [InlineData("screenshot", "takes FILE")]
    [InlineData("quit now", "no arguments")]
    [InlineData("until sunrise 5", "unknown moment 'sunrise'")]
    [InlineData("until game-over", "MOMENT SECONDS")]
    [InlineData("until game-over -1", "cannot be negative")]
    [InlineData("measure board", "no arguments")]
    public void A_bad_line_fails_with_its_number_and_the_reason(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse($"wait 0\n\n{line}\nquit", "run.txt"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("run.txt:3: ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}

public sealed class ScriptRunnerTests
{
    /// <summary>
    /// Writes the runner's calls down in order, while tests set InputBusy and Moment by hand. The
    /// 200 by 100 window turns script fractions into easy pixels: 0.25 0.5 is (50, 50).
    /// </summary>
    private sealed class Host : IScriptHost
    {
        public Vector2 WindowSize => new(200, 100);
        public bool InputBusy { get; set; }
        public List<string> Calls { get; } = [];
        public void PressKey(Key key) => Calls.Add($"press {key}");
        public void ReleaseKey(Key key) => Calls.Add($"release {key}");
        public void Screenshot(string path) => Calls.Add($"shot {path}");
        public void Quit() => Calls.Add("quit");
        public bool Moment { get; set; }
        public bool Holds(string moment) => Moment;
        public void Missed(UntilCommand command) => Calls.Add($"missed {command.Moment}");
        public void Measure() => Calls.Add("measure");
    }

    /// <summary>
    /// Runs a script to its end and returns the samples of its frames. The frame limit stops a
    /// script that would never finish from hanging the test run.
    /// </summary>
    private static List<PointerSample> Play(string script, Host host, float dt = 0.1f, int maxFrames = 200)
    {
        var runner = new ScriptRunner(ScriptParser.Parse(script), host);
        var frames = new List<PointerSample>();
        while (!runner.Finished && frames.Count < maxFrames)
        {
            var sample = runner.Frame(dt);
            // The call during which the runner finishes adds no sample, which is why a click
            // counts as exactly three frames.
            if (!runner.Finished) frames.Add(sample);
        }
        return frames;
    }

    [Fact]
    public void A_scripted_click_is_a_real_mouse_click_on_the_touch_path()
    {
        var frames = Play("click 0.25 0.5", new Host());
        var mouse = new PointerInput();
        var touches = frames.Select(f => mouse.Update(f, 100).ToList()).ToList();

        // Hover frame, press frame, release frame: finger 0 begins and ends at the point (y flipped to lower-left).
        Assert.Equal(3, frames.Count);
        Assert.Empty(touches[0]);
        Assert.Equal(new Touch(0, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began), Assert.Single(touches[1]));
        Assert.Equal(TouchPhase.Ended, Assert.Single(touches[2]).Phase);
    }

    [Fact]
    public void A_drag_holds_the_button_and_moves_evenly_to_its_end()
    {
        var frames = Play("drag 0 0 1 1 0.4", new Host());
        var down = frames.Where(f => f.LeftDown).Select(f => f.Position).ToList();

        Assert.Equal(Vector2.Zero, down[0]);
        Assert.Equal(new Vector2(200, 100), down[^1]);
        // An even move over 0.4 s at 0.1 s a frame is halfway after two steps, so (100, 50) must
        // be among the positions.
        Assert.Contains(new Vector2(100, 50), down);
        Assert.False(frames[^1].LeftDown);
    }

    [Fact]
    public void Waits_count_frame_time_and_a_wheel_waits_for_its_pinch()
    {
        // The input is busy from the start, yet the wait and the wheel's own frame still go ahead;
        // only moving on from the wheel is held back.
        var host = new Host { InputBusy = true };
        var runner = new ScriptRunner(ScriptParser.Parse("wait 0.5\nwheel 1\nkey S\nscreenshot a.png\nquit\nwait 9"), host);
        var frames = new List<PointerSample>();
        while (runner.Current is not WheelCommand) frames.Add(runner.Frame(0.1f));
        Assert.Equal(6, frames.Count); // five frames of waiting, then the wheel's own frame
        Assert.Equal([0, 0, 0, 0, 0, 1], frames.Select(f => f.Wheel));
        Assert.Equal(0, runner.Frame(0.1f).Wheel); // the notch goes out in one frame only

        for (var i = 0; i < 5; i++) runner.Frame(0.1f);
        Assert.Empty(host.Calls); // still waiting for the pinch to finish
        host.InputBusy = false;
        while (!runner.Finished) runner.Frame(0.1f);

        Assert.Equal(["press S", "release S", "shot a.png", "quit"], host.Calls);
    }

    [Fact]
    public void Until_waits_for_the_moment_or_gives_up_at_its_limit_and_says_so()
    {
        var host = new Host();
        var runner = new ScriptRunner(ScriptParser.Parse("until game-over 1\nmeasure\nuntil game-over 0.3\nquit"), host);
        // Five frames make 0.5 s, half of the 1 s limit, so the runner must still be waiting and
        // must not have reached the measure.
        for (var i = 0; i < 5; i++) runner.Frame(0.1f);
        Assert.IsType<UntilCommand>(runner.Current);
        Assert.Empty(host.Calls);
        host.Moment = true;
        // A single frame is enough both to notice the moment and to run the measure after it.
        runner.Frame(0.1f);
        Assert.Equal(["measure"], host.Calls);

        // With the moment gone, the second wait runs out after 0.3 s. The miss is reported, but
        // the script carries on to its quit.
        host.Moment = false;
        while (!runner.Finished) runner.Frame(0.1f);
        Assert.Equal(["measure", "missed game-over", "quit"], host.Calls);
    }
}
