using System.Globalization;
using System.Text.Json;

namespace Gulpmoor.Engine;

/// <summary>Reads and writes the games service's profile as a JSON file in the user's data folder.</summary>
/// <remarks>
/// Writes go through <see cref="AtomicFile"/>, so a crash or a power cut leaves a whole file. A file that cannot be
/// read as a whole is moved aside as "name.damaged-TIMESTAMP" and reported; the profile keeps every entry that could
/// still be read. An unreadable file (permissions) is left alone and never overwritten. Nothing here throws.
/// </remarks>
public sealed class GamesProfileFile
{
    public const string DefaultFileName = "games.json";
    public const int Format = 1;

    /// <summary>Anything larger is not a profile.</summary>
    public const int MaxFileBytes = 4 << 20;

    private const string DateFormat = "yyyy-MM-dd'T'HH:mm:ss";

    private readonly IReporter reporter;
    private readonly Func<DateTime> clock;
    private readonly object ioGate = new();
    private readonly object pendingGate = new();
    private bool keepOffDisk;
    private bool saveFailureReported;
    private WriteBehind? writer;
    private byte[]? pending;   // under pendingGate: the newest profile the writer has not written yet

    public GamesProfileFile(string path, IReporter? reporter = null, Func<DateTime>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.reporter = reporter ?? ConsoleReporter.Instance;
        this.clock = clock ?? (() => SystemClock.Instance.UtcNow);
    }

    public string Path { get; }

    /// <summary>Where a damaged file was moved by <see cref="Load"/>, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>False after a write failed; the profile then lives in memory until a later write succeeds.</summary>
    public bool LastSaveSucceeded { get; private set; } = true;

    /// <summary>The stored profile, or an empty one when there is none or it could not be read.</summary>
    public GamesProfile Load()
    {
        var profile = new GamesProfile();
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return profile;
            using var fs = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxFileBytes)
            {
                SetAside($"larger than {MaxFileBytes} bytes", profile);
                return profile;
            }
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOffDisk = true;
            reporter.Report($"cannot read the games profile {Path}: {e.Message}. Starting signed out; the file is left untouched.");
            return profile;
        }

        var problem = Parse(bytes, profile);
        if (problem is not null) SetAside(problem, profile);
        return profile;
    }

    /// <summary>From now on <see cref="Save"/> hands the profile to a thread of its own and returns at once.</summary>
    public void StartWriteBehind()
    {
        writer ??= new WriteBehind(WritePending, TimeSpan.Zero, "games profile writer");
    }

    /// <summary>Writes what the writer still holds and stops it.</summary>
    public void StopWriteBehind()
    {
        writer?.Dispose();
        writer = null;
        WritePending();
    }

    /// <summary>Waits until the writer has written what it was given (tests and tools).</summary>
    public bool WaitForWriter(TimeSpan timeout) => writer?.WaitIdle(timeout) ?? true;

    private bool WritePending()
    {
        lock (ioGate)
        {
            byte[]? bytes;
            lock (pendingGate) bytes = pending;
            if (bytes is null) return true;
            if (!Write(bytes)) return false;
            lock (pendingGate)
                if (ReferenceEquals(pending, bytes)) pending = null;
            return true;
        }
    }

    /// <summary>Writes <paramref name="profile"/> (on the writer's thread after <see cref="StartWriteBehind"/>); false
    /// (reported once) when the folder cannot be written.</summary>
    public bool Save(GamesProfile profile)
    {
        var bytes = Serialize(profile);
        if (writer is { } w)
        {
            lock (pendingGate) pending = bytes;
            w.Now();
            return LastSaveSucceeded;
        }
        lock (ioGate) return Write(bytes);
    }

    private bool Write(byte[] bytes)
    {
        if (keepOffDisk)
        {
            ReportSaveFailure($"the file {Path} could not be read or moved aside, so it is not overwritten");
            return false;
        }
        try
        {
            AtomicFile.Write(Path, bytes);
            LastSaveSucceeded = true;
            saveFailureReported = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            ReportSaveFailure(e.Message);
            return false;
        }
    }

    private void ReportSaveFailure(string why)
    {
        LastSaveSucceeded = false;
        if (saveFailureReported) return;
        saveFailureReported = true;
        reporter.Report($"cannot save the games profile to {Path}: {why}. Scores and achievements are kept for this session only.");
    }

    internal static byte[] Serialize(GamesProfile profile)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            if (profile.GameVersion is { } version) w.WriteString("gameVersion", version);
            if (profile.Player is { } player)
            {
                w.WriteStartObject("player");
                w.WriteString("id", player.Id);
                w.WriteString("name", player.Name);
                w.WriteEndObject();
            }
            w.WriteBoolean("staysSignedIn", profile.StaysSignedIn);
            w.WriteStartObject("leaderboards");
            foreach (var id in profile.LeaderboardIds.Order(StringComparer.Ordinal))
            {
                w.WriteStartArray(id);
                foreach (var e in profile.RawLeaderboard(id))
                {
                    w.WriteStartObject();
                    w.WriteString("playerId", e.PlayerId);
                    w.WriteString("playerName", e.PlayerName);
                    w.WriteNumber("score", e.Score);
                    w.WriteString("date", e.Date.ToString(DateFormat, CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteStartObject("achievements");
            foreach (var a in profile.Achievements.OrderBy(a => a.Id, StringComparer.Ordinal))
            {
                w.WriteStartObject(a.Id);
                w.WriteNumber("percent", a.Percent);
                if (a.UnlockedAt is { } at) w.WriteString("unlocked", at.ToString(DateFormat, CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // Fills `profile` with every entry that reads cleanly; returns what was wrong, or null for a sound file.
    internal static string? Parse(byte[] bytes, GamesProfile profile)
    {
        // The reader checks UTF-8 only when a text is taken out, and then throws; a file that is not UTF-8 is damaged as a whole.
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) return "not UTF-8 text";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            return bytes.Length == 0 ? "empty" : $"not valid JSON ({e.Message})";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            string? problem = null;
            void Note(string what) => problem ??= what;

            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var f)) Note("no format number");
            else if (f != Format) return $"format {f} is not known (this game reads format {Format})";

            if (root.TryGetProperty("gameVersion", out var version))
            {
                if (version.ValueKind == JsonValueKind.String) profile.GameVersion = version.GetString();
                else Note("\"gameVersion\" is not a text");
            }

            if (root.TryGetProperty("player", out var player))
            {
                if (player.ValueKind == JsonValueKind.Object && Text(player, "id") is { Length: > 0 } id && Text(player, "name") is { } name)
                    profile.Player = new GamesPlayer(id, name);
                else Note("the player cannot be read");
            }
            if (root.TryGetProperty("staysSignedIn", out var stays))
            {
                if (stays.ValueKind is JsonValueKind.True or JsonValueKind.False) profile.StaysSignedIn = stays.GetBoolean() && profile.Player is not null;
                else Note("\"staysSignedIn\" is not true or false");
            }

            if (root.TryGetProperty("leaderboards", out var boards))
            {
                if (boards.ValueKind != JsonValueKind.Object) Note("\"leaderboards\" is not an object");
                else foreach (var board in boards.EnumerateObject())
                {
                    if (board.Value.ValueKind != JsonValueKind.Array) { Note($"leaderboard \"{board.Name}\" is not a list"); continue; }
                    foreach (var e in board.Value.EnumerateArray())
                    {
                        if (ReadEntry(e) is { } entry) profile.Restore(board.Name, entry);
                        else Note($"an entry of leaderboard \"{board.Name}\" cannot be read");
                    }
                }
            }

            if (root.TryGetProperty("achievements", out var achievements))
            {
                if (achievements.ValueKind != JsonValueKind.Object) Note("\"achievements\" is not an object");
                else foreach (var a in achievements.EnumerateObject())
                {
                    if (ReadAchievement(a.Name, a.Value) is { } progress) profile.Restore(progress);
                    else Note($"achievement \"{a.Name}\" cannot be read");
                }
            }
            return problem;
        }
    }

    private static LeaderboardEntry? ReadEntry(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (Text(e, "playerId") is not { Length: > 0 } id || Text(e, "playerName") is not { } name) return null;
        if (!e.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var score) || score < 0) return null;
        if (Date(e, "date") is not { } date) return null;
        return new LeaderboardEntry(id, name, score, date);
    }

    private static AchievementProgress? ReadAchievement(string id, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("percent", out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out var percent) || !double.IsFinite(percent) || percent is < 0 or > 100) return null;
        DateTime? unlocked = null;
        if (e.TryGetProperty("unlocked", out _))
        {
            unlocked = Date(e, "unlocked");
            if (unlocked is null) return null;
        }
        // A complete achievement is unlocked, an unlocked one complete: anything else was edited by hand.
        if ((percent >= 100) != (unlocked is not null)) return null;
        return new AchievementProgress(id, percent, unlocked);
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static DateTime? Date(JsonElement e, string name) =>
        Text(e, name) is { } s && DateTime.TryParseExact(s, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    private void SetAside(string problem, GamesProfile profile)
    {
        var stamp = clock().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = Path + ".damaged-" + stamp;
        for (var n = 1; File.Exists(target); n++) target = Path + ".damaged-" + stamp + "-" + n;
        try
        {
            File.Move(Path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepOffDisk = true;
            reporter.Report($"the games profile {Path} is damaged ({problem}) and could not be moved aside ({e.Message}); " +
                "it is left untouched and nothing is saved this session.");
            return;
        }
        SetAsidePath = target;
        var kept = profile.Player is null ? "no player" : $"player {profile.Player.Name}";
        reporter.Report($"the games profile {Path} was damaged ({problem}); kept what could be read ({kept}) and moved the file to {target}.");
    }
}
