namespace Gulpmoor.Engine;

/// <summary>Local date and time; injectable so daily rewards can be tested.</summary>
public interface IClock
{
    DateTime Now { get; }
}

/// <summary>The machine's local time. The only place the engine reads the system clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
#pragma warning disable RS0030 // The clock service itself.
    public DateTime Now => DateTime.Now;

    /// <summary>Universal time, for stamps that must not move with the time zone (set-aside file names).</summary>
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that only moves when told to (tests, repeatable runs).</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}
