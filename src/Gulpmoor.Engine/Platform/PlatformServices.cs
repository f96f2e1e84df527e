namespace Gulpmoor.Engine;

/// <summary>Everything the world reaches outside itself. The desktop and headless hosts fill it with their own parts.</summary>
public sealed class PlatformServices
{
    public required Screen Screen { get; init; }
    public required IPreferences Preferences { get; init; }
    public required IDeviceServices Device { get; init; }
    public required IAudioOutput Audio { get; init; }
    public Input Input { get; } = new();

    /// <summary>The device's camera tracking (a simulated room on the desktop and in tests).</summary>
    public TrackingService Tracking { get; init; } = new();

    /// <summary>Window or fullscreen, and vertical sync.</summary>
    public DisplayMode Display { get; } = new();

    /// <summary>The keys of the room controls, pause, capture and fullscreen, as the player chose them.</summary>
    public KeyBindings Keys { get; } = new();

    /// <summary>The share sheet; it belongs to the run, not to a scene, so it outlives scene loads.</summary>
    public ShareSheet Share { get; init; } = new();

    /// <summary>The games service (sign-in, leaderboard, achievements); kept in memory unless the host gives one with a profile file.</summary>
    public GamesService Games { get; init; } = new();

    /// <summary>The share sheet or the games service's dialog or a screen of it lies over the game.</summary>
    public bool ShowsPlatformUi => Share.IsOpen || Games.IsShowingUi;

    /// <summary>The words of the platform's screens, in the game's language once the game hands over its lookup.</summary>
    public PlatformTexts Texts => Share.Texts;

    /// <summary>Where the game tells the user about trouble it recovered from; standard error unless the host gives its own.</summary>
    public IReporter Reporter { get; init; } = ConsoleReporter.Instance;
}
