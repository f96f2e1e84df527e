namespace Gulpmoor.Engine;

/// <summary>What a session started from: everything besides the frames' input that decides how it plays.</summary>
public sealed record RecordingHeader
{
    /// <summary>Version of the game that made it; another version refuses to play it.</summary>
    public required string GameVersion { get; init; }

    /// <summary>When the recording was started (UTC), for people reading a bug report.</summary>
    public DateTime CreatedUtc { get; init; }

    public int Seed { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }

    /// <summary>The device language the game saw.</summary>
    public string Language { get; init; } = "English";

    /// <summary>The scene loaded before the first frame.</summary>
    public required string StartScene { get; init; }

    /// <summary>The device's local clock at the start, whole seconds.</summary>
    public DateTime Clock { get; init; }

    /// <summary>Frames between two state checks.</summary>
    public int CheckInterval { get; init; } = 60;

    /// <summary>Names of the parts each state check holds, in order.</summary>
    public IReadOnlyList<string> StateParts { get; init; } = [];

    /// <summary>Names of the keys the frames refer to by their place in this list.</summary>
    public IReadOnlyList<string> KeyNames { get; init; } = [];

    /// <summary>Start-up options of the host that change play (camera permission, tracking failure...), by name.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>();

    /// <summary>The stored preferences at the start: each value an int or a string.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Preferences { get; init; } = [];

    /// <summary>The games service's profile at the start, as its file holds it; empty for none.</summary>
    public byte[] GamesProfile { get; init; } = [];

    /// <summary>A setting's value, or null.</summary>
    public string? Setting(string name) => Settings.TryGetValue(name, out var v) ? v : null;

    /// <summary>The preferences of a store, sorted by key so the same store always writes the same header.</summary>
    public static List<KeyValuePair<string, object>> SnapshotOf(IPreferences prefs)
    {
        const string NotAString = "\0int";
        var list = new List<KeyValuePair<string, object>>();
        foreach (var key in prefs.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var s = prefs.GetString(key, NotAString);
            list.Add(new(key, ReferenceEquals(s, NotAString) ? prefs.GetInt(key) : s));
        }
        return list;
    }
}

/// <summary>Calls into the platform made by the host or the player between frames, which a replay makes again.</summary>
public enum HostAction : byte
{
    Pause = 1,
    Resume = 2,
    SignInAccepted = 3,
    SignInDeclined = 4,
    CloseGamesScreen = 5,
    SignOut = 6,
    ShareClose = 7,
    ShareSaveCopy = 8,
    ShareCopyText = 9,
    ShareOpenFolder = 10,
}

/// <summary>The input of one frame as the world received it.</summary>
public sealed class FrameInput
{
    public float DeltaTime;

    /// <summary>The screen size, when it changed before this frame.</summary>
    public (int Width, int Height)? Resize;

    /// <summary>The pointer position, when it changed (inner null: the pointer left the window).</summary>
    public (System.Numerics.Vector2? Position, bool Changed) Pointer;

    public System.Numerics.Vector2 Scroll;

    /// <summary>The camera drag given this frame.</summary>
    public System.Numerics.Vector2 Look;

    /// <summary>The device clock, when its whole second changed.</summary>
    public DateTime? Clock;

    public readonly List<Touch> Touches = [];
    public readonly List<Key> KeysPressed = [];
    public readonly List<Key> KeysReleased = [];
    public readonly List<HostAction> Actions = [];

    /// <summary>Nothing happens in this frame but time passing.</summary>
    public bool IsIdle => Resize is null && !Pointer.Changed && Scroll == default && Look == default && Clock is null
        && Touches.Count == 0 && KeysPressed.Count == 0 && KeysReleased.Count == 0 && Actions.Count == 0;

    public void Clear()
    {
        DeltaTime = 0;
        Resize = null;
        Pointer = default;
        Scroll = default;
        Look = default;
        Clock = null;
        Touches.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
        Actions.Clear();
    }
}

/// <summary>Names of recording files.</summary>
public static class RecordingFile
{
    public const string Extension = ".gulprec";
}
