namespace Gulpmoor.Scores;

/// <summary>The service's settings, from the "Scores" section (appsettings.json, environment as Scores__Name).</summary>
public sealed class ScoresOptions
{
    public const string Section = "Scores";

    /// <summary>Folder of the embedded SQLite file, used when no PostgreSQL connection string is set.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>Largest recording taken, in bytes.</summary>
    public int MaxRecordingBytes { get; set; } = 2 << 20;

    /// <summary>Processor time one replay may take before the recording is refused.</summary>
    public double ReplayCpuSeconds { get; set; } = 10;

    /// <summary>Requests one address may make per minute.</summary>
    public int RequestsPerAddressPerMinute { get; set; } = 600;

    /// <summary>Games one player may submit per minute.</summary>
    public int SubmissionsPerPlayerPerMinute { get; set; } = 20;

    /// <summary>Players one address may register per hour.</summary>
    public int RegistrationsPerAddressPerHour { get; set; } = 30;

    /// <summary>Times one player may change their name per hour.</summary>
    public int RenamesPerPlayerPerHour { get; set; } = 30;

    /// <summary>Most entries one leaderboard page returns.</summary>
    public int MaxPageSize { get; set; } = 100;
}
