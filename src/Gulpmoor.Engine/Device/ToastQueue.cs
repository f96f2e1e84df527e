namespace Gulpmoor.Engine;

/// <summary>A short message shown over everything for a while.</summary>
public sealed record Toast(string Message, float Duration)
{
    public float Remaining { get; internal set; } = Duration;
}

/// <summary>Toasts waiting to be shown, one at a time, for the desktop to draw. Safe to post from any thread.</summary>
public sealed class ToastQueue
{
    public const float DefaultSeconds = 3f;

    private readonly Lock gate = new();
    private readonly Queue<Toast> waiting = new();
    private Toast? current;

    public void Show(string message, float seconds = DefaultSeconds)
    {
        lock (gate) waiting.Enqueue(new Toast(message ?? "", seconds > 0 ? seconds : DefaultSeconds));
    }

    /// <summary>The toast on screen now, or null.</summary>
    public Toast? Current
    {
        get { lock (gate) return current ??= waiting.Count > 0 ? waiting.Dequeue() : null; }
    }

    public int PendingCount { get { lock (gate) return waiting.Count; } }

    /// <summary>Counts the current toast down by real time; the next one follows when it runs out.</summary>
    public void Update(float deltaSeconds)
    {
        lock (gate)
        {
            current ??= waiting.Count > 0 ? waiting.Dequeue() : null;
            if (current is null) return;
            current.Remaining -= deltaSeconds;
            if (current.Remaining <= 0) current = waiting.Count > 0 ? waiting.Dequeue() : null;
        }
    }
}
