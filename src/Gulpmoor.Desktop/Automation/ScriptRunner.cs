using System.Numerics;
using Gulpmoor.Engine;

namespace Gulpmoor.Desktop;

/// <summary>What a running script may ask of the program.</summary>
public interface IScriptHost
{
    /// <summary>Window size in the pointer's pixels.</summary>
    Vector2 WindowSize { get; }

    /// <summary>True while injected input (a wheel pinch) is still being delivered.</summary>
    bool InputBusy { get; }

    void PressKey(Key key);
    void ReleaseKey(Key key);

    /// <summary>Saves this frame's finished picture to <paramref name="path"/> after it is drawn.</summary>
    void Screenshot(string path);

    void Quit();

    /// <summary>Starts a new round of the running game at difficulty <paramref name="level"/> (pictures of busy rounds).</summary>
    void Level(int level) { }

    /// <summary>True while the game shows <paramref name="moment"/> (one of the game's picture moments).</summary>
    bool Holds(string moment) => false;

    /// <summary>A wait for a moment ran out before the moment came.</summary>
    void Missed(UntilCommand command) { }

    /// <summary>Prints the running game's sizes on screen.</summary>
    void Measure() { }

    /// <summary>A right-button drag of <paramref name="pixels"/> this frame (window pixels, y down): turns the device camera.</summary>
    void Look(Vector2 pixels) { }
}

/// <summary>Plays a script one frame at a time. It owns a virtual pointer that the program feeds through the same
/// mouse-to-touch path as the real mouse, so scripted clicks, drags and wheel turns are real input.</summary>
public sealed class ScriptRunner
{
    private readonly IScriptHost host;
    private readonly IEnumerator<ScriptCommand?> steps;
    private Vector2 position;
    private bool down;
    private float wheel;
    private double now;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptHost host)
    {
        this.host = host;
        steps = Run(commands).GetEnumerator();
        position = host.WindowSize / 2;
    }

    /// <summary>True once the last command has been played.</summary>
    public bool Finished { get; private set; }

    /// <summary>The command being played, or null.</summary>
    public ScriptCommand? Current { get; private set; }

    /// <summary>Advances by one frame of <paramref name="deltaTime"/> seconds and gives the pointer for this frame.</summary>
    public PointerSample Frame(float deltaTime)
    {
        now += deltaTime;
        wheel = 0;
        if (!Finished)
        {
            if (steps.MoveNext()) Current = steps.Current;
            else
            {
                Finished = true;
                Current = null;
            }
        }
        return new PointerSample(position, down, wheel);
    }

    private IEnumerable<ScriptCommand?> Run(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var command in commands)
        {
            switch (command)
            {
                case WaitCommand w:
                    var end = now + w.Seconds;
                    while (now < end) yield return command;
                    break;
                case MoveCommand m:
                    position = ToPixels(m.Point);
                    yield return command;
                    break;
                case ClickCommand c:
                    // A hover frame first, so buttons see the pointer arrive before the press.
                    position = ToPixels(c.Point);
                    yield return command;
                    down = true;
                    yield return command;
                    down = false;
                    yield return command;
                    break;
                case DragCommand d:
                    position = ToPixels(d.From);
                    yield return command;
                    down = true;
                    yield return command;
                    var start = now;
                    do
                    {
                        var t = d.Seconds <= 0 ? 1f : (float)Math.Min((now - start) / d.Seconds, 1);
                        position = ToPixels(Vector2.Lerp(d.From, d.To, t));
                        yield return command;
                    } while (now - start < d.Seconds);
                    position = ToPixels(d.To);
                    yield return command;
                    down = false;
                    yield return command;
                    break;
                case WheelCommand wh:
                    wheel = wh.Notches;
                    yield return command;
                    while (host.InputBusy) yield return command;
                    break;
                case LevelCommand lv:
                    host.Level(lv.Level);
                    yield return command;
                    break;
                case UntilCommand u:
                    var deadline = now + u.Seconds;
                    while (!host.Holds(u.Moment))
                    {
                        if (now >= deadline)
                        {
                            host.Missed(u);
                            break;
                        }
                        yield return command;
                    }
                    break;
                case MeasureCommand:
                    host.Measure();
                    yield return command;
                    break;
                case KeyCommand k:
                    host.PressKey(k.Key);
                    yield return command;
                    host.ReleaseKey(k.Key);
                    yield return command;
                    break;
                case HoldCommand h:
                    host.PressKey(h.Key);
                    var until = now + h.Seconds;
                    do yield return command; while (now < until);
                    host.ReleaseKey(h.Key);
                    yield return command;
                    break;
                case LookDragCommand l:
                    // The pointer travels with the right button held; each frame's move turns the camera.
                    position = ToPixels(l.From);
                    yield return command;
                    var lookStart = now;
                    var lastLook = position;
                    do
                    {
                        var t = l.Seconds <= 0 ? 1f : (float)Math.Min((now - lookStart) / l.Seconds, 1);
                        position = ToPixels(Vector2.Lerp(l.From, l.To, t));
                        host.Look(position - lastLook);
                        lastLook = position;
                        yield return command;
                    } while (now - lookStart < l.Seconds);
                    position = ToPixels(l.To);
                    host.Look(position - lastLook);
                    yield return command;
                    break;
                case ScreenshotCommand s:
                    host.Screenshot(s.Path);
                    yield return command;
                    break;
                case QuitCommand:
                    host.Quit();
                    yield return command;
                    yield break;
            }
        }
    }

    private Vector2 ToPixels(Vector2 fraction) => fraction * host.WindowSize;
}
