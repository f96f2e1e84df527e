namespace Gulpmoor.Soak;

/// <summary>How the bots' and the fuzzer's runs keep the evidence of a fault: each run is recorded, and one that
/// throws or breaks an invariant is written as a recording file that replays it.</summary>
public sealed record FaultOptions
{
    /// <summary>Where the recordings of failing runs go.</summary>
    public string Folder { get; init; } = Path.Combine(Path.GetTempPath(), "gulpmoor-faults");

    /// <summary>Record every run (in memory until it fails).</summary>
    public bool Record { get; init; } = true;

    /// <summary>A planted rule checked after every frame besides the game's own invariants.</summary>
    public Func<GameSession, string?>? Invariant { get; init; }

    /// <summary>Writes the session's recording as NAME-TIME.gulprec and tells <paramref name="progress"/>; null when not recorded or not writable.</summary>
    public string? Save(GameSession session, string name, Action<string>? progress)
    {
        if (!Record) return null;
        try
        {
            var stamp = Engine.SystemClock.Instance.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            var path = session.SaveRecording(Folder, $"{name}-{stamp}");
            if (path is not null) progress?.Invoke($"recording of the failing run: {path} (replay it: replay {path})");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            progress?.Invoke($"could not write the recording of the failing run into {Folder}: {e.Message}");
            return null;
        }
    }
}
