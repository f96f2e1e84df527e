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
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to (tests, repeatable runs).</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}
