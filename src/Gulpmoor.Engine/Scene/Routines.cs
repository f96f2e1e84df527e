using System.Collections;

namespace Gulpmoor.Engine;

/// <summary>What a routine may wait for.</summary>
public static class Wait
{
    /// <summary>Resume on the first frame step at which <paramref name="condition"/> holds (tested once per frame).</summary>
    public static WaitInstruction Until(Func<bool> condition) => new WaitUntilCondition(condition);

    /// <summary>Resume once <paramref name="seconds"/> of frame time have passed.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitEndOfFrame();
}

public abstract class WaitInstruction
{
    internal virtual bool AtEndOfFrame => false;
    internal virtual WaitInstruction Begin() => this;
    /// <summary>Called once per frame step; true to resume.</summary>
    internal abstract bool Ready(float deltaTime);
}

internal sealed class WaitUntilCondition(Func<bool> condition) : WaitInstruction
{
    internal override bool Ready(float deltaTime) => condition();
}

internal sealed class WaitSeconds : WaitInstruction
{
    private readonly float seconds;
    private float left;

    public WaitSeconds(float seconds)
    {
        this.seconds = seconds;
        left = seconds;
    }

    // Each yield gets a fresh countdown, so one instruction object can be reused.
    internal override WaitInstruction Begin() => new WaitSeconds(seconds);
    internal override bool Ready(float deltaTime)
    {
        left -= deltaTime;
        // Float frame times add up a hair short: five steps of 0.1 must finish a 0.5 s wait.
        return left <= 1e-5f;
    }
}

internal sealed class WaitEndOfFrame : WaitInstruction
{
    internal override bool AtEndOfFrame => true;
    internal override bool Ready(float deltaTime) => true;
}

/// <summary>A running routine; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitInstruction? Waiting;
    internal long YieldFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>Runs every behaviour's routines; owned by the world.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = [];
    private readonly List<Routine> snapshot = [];
    private long frame;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in running) if (r.Owner.Object == obj) r.IsDone = true;
    }

    /// <summary>Per-frame pass: resumes routines whose wait is over.</summary>
    internal void Step(long frameNumber, float deltaTime)
    {
        frame = frameNumber;
        Pass(deltaTime, endOfFrame: false);
    }

    /// <summary>End-of-frame pass: resumes routines waiting for the end of the frame.</summary>
    internal void EndOfFrame() => Pass(0, endOfFrame: true);

    private void Pass(float deltaTime, bool endOfFrame)
    {
        // Index loops throughout: this runs twice a frame and must not allocate.
        snapshot.Clear();
        for (var i = 0; i < running.Count; i++) snapshot.Add(running[i]);
        for (var i = 0; i < snapshot.Count; i++)
        {
            var r = snapshot[i];
            if (r.IsDone) continue;
            if (!r.Owner.Object.ActiveInHierarchy) { r.IsDone = true; continue; }
            var w = r.Waiting;
            if (w is null || !w.AtEndOfFrame)
            {
                // Frame waits are tested once per frame step, starting with the step after the yield.
                if (endOfFrame || r.YieldFrame >= frame) continue;
                if (w is not null && !w.Ready(deltaTime)) continue;
            }
            else if (!endOfFrame) continue;
            r.Waiting = null;
            Advance(r);
        }
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
            if (!running[i].IsDone) running[kept++] = running[i];
        running.RemoveRange(kept, running.Count - kept);
    }

    private void Advance(Routine r)
    {
        r.YieldFrame = frame;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext()) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    // Plain yield: next frame.
                    return;
                case WaitInstruction w:
                    r.Waiting = w.Begin();
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    r.Waiting = WaitFor(other);
                    return;
                default:
                    return;
            }
        }
        r.IsDone = true;
    }

    // Its own method: a lambda in the loop would make the compiler allocate its closure on every resume.
    private static WaitInstruction WaitFor(Routine other) => new WaitUntilCondition(() => other.IsDone);
}
