using Gulpmoor.Engine;

namespace Game;

/// <summary>The desktop player's options: volumes, display, interface size and the room look, each under a key of its own
/// beside the settings of <see cref="GamePreferences"/>.</summary>
/// <remarks>Nothing is written until the player changes an option, so a store from before these options loads as it was
/// and a missing key reads as today's behaviour. Stored values outside their range read as the nearest allowed one.</remarks>
public readonly struct GameOptions(IPreferences store)
{
    public const string KEY_MUSIC_VOLUME = "optionsmusicvolume";
    public const string KEY_EFFECTS_VOLUME = "optionseffectsvolume";
    public const string KEY_FULLSCREEN = "optionsfullscreen";
    public const string KEY_VSYNC = "optionsvsync";
    public const string KEY_INTERFACE_SCALE = "optionsinterfacescale";
    public const string KEY_LOOK_SENSITIVITY = "optionslooksensitivity";
    public const string KEY_INVERT_LOOK = "optionsinvertlook";

    public const int MIN_SCALE = 75, MAX_SCALE = 150;
    public const int MIN_LOOK = 25, MAX_LOOK = 300;

    public static GameOptions Of(World world) => new(world.Services.Preferences);

    /// <summary>Music loudness in percent of the track's own, 0 to 100.</summary>
    public int MusicVolume { get => Read(KEY_MUSIC_VOLUME, 100, 0, 100); set => Write(KEY_MUSIC_VOLUME, value, 0, 100); }

    /// <summary>Loudness of every effect channel in percent, 0 to 100.</summary>
    public int EffectsVolume { get => Read(KEY_EFFECTS_VOLUME, 100, 0, 100); set => Write(KEY_EFFECTS_VOLUME, value, 0, 100); }

    /// <summary>Interface size in percent, 75 to 150.</summary>
    public int InterfaceScale { get => Read(KEY_INTERFACE_SCALE, 100, MIN_SCALE, MAX_SCALE); set => Write(KEY_INTERFACE_SCALE, value, MIN_SCALE, MAX_SCALE); }

    /// <summary>Room look speed in percent of the usual, 25 to 300.</summary>
    public int LookSensitivity { get => Read(KEY_LOOK_SENSITIVITY, 100, MIN_LOOK, MAX_LOOK); set => Write(KEY_LOOK_SENSITIVITY, value, MIN_LOOK, MAX_LOOK); }

    public bool InvertLook { get => Read(KEY_INVERT_LOOK, 0, 0, 1) == 1; set => store.SetInt(KEY_INVERT_LOOK, value ? 1 : 0); }

    /// <summary>The stored window choice, or null while the player has not made one (the command line decides).</summary>
    public bool? Fullscreen { get => Stored(KEY_FULLSCREEN); set => WriteFlag(KEY_FULLSCREEN, value); }

    /// <summary>The stored vertical sync choice, or null while the player has not made one (on).</summary>
    public bool? VSync { get => Stored(KEY_VSYNC); set => WriteFlag(KEY_VSYNC, value); }

    /// <summary>Puts the stored options into effect: interface size, room look and display. Volumes follow by themselves
    /// every frame (<see cref="SoundController"/>, <see cref="MusicController"/>).</summary>
    public static void Apply(World world)
    {
        var o = Of(world);
        world.Ui.InterfaceScale = o.InterfaceScale / 100f;
        var camera = world.Services.Tracking.Camera;
        camera.LookSensitivity = o.LookSensitivity / 100f;
        camera.InvertVertical = o.InvertLook;
        var display = world.Services.Display;
        if (o.Fullscreen is { } full) display.Fullscreen = full;
        if (o.VSync is { } vsync) display.VSync = vsync;
    }

    private int Read(string key, int fallback, int min, int max) =>
        store.HasKey(key) ? Math.Clamp(store.GetInt(key), min, max) : fallback;

    private void Write(string key, int value, int min, int max) => store.SetInt(key, Math.Clamp(value, min, max));

    private bool? Stored(string key) => store.HasKey(key) ? store.GetInt(key) != 0 : null;

    private void WriteFlag(string key, bool? value)
    {
        if (value is { } v) store.SetInt(key, v ? 1 : 0);
        else store.DeleteKey(key);
    }
}
