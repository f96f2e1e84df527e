using Gulpmoor.Engine;

namespace Game;

/// <summary>The desktop player's options: volumes, display, interface size, the room look and the keys, each under a key of its own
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
        o.ApplyBindings(world.Services.Keys, world.Services.Reporter);
    }

    /// <summary>Where the key of <paramref name="action"/> is stored (by the key's name) once the player moves it.</summary>
    public static string BindingKey(BoundAction action) => "optionskey" + action.ToString().ToLowerInvariant();

    /// <summary>The stored key of <paramref name="action"/>: null when none is stored, or when the stored name is no key
    /// (then <paramref name="damaged"/> holds it).</summary>
    public Key? Binding(BoundAction action, out string? damaged)
    {
        damaged = null;
        var key = BindingKey(action);
        if (!store.HasKey(key)) return null;
        var name = store.GetString(key);
        if (Enum.TryParse<Key>(name, out var k) && Enum.IsDefined(k) && !int.TryParse(name, out _)) return k;
        damaged = name;
        return null;
    }

    /// <summary>Stores the key of <paramref name="action"/>; its default is stored as no key at all, as before any change.</summary>
    public void SetBinding(BoundAction action, Key key)
    {
        if (key == KeyBindings.Default(action)) store.DeleteKey(BindingKey(action));
        else store.SetString(BindingKey(action), key.ToString());
    }

    /// <summary>Puts the stored keys into <paramref name="keys"/>. A name that is no key, or a key the rules refuse beside
    /// the others (a store edited by hand), leaves that action on its default and is reported.</summary>
    public void ApplyBindings(KeyBindings keys, IReporter reporter)
    {
        var actions = KeyBindings.Actions;
        var wanted = new Key[actions.Count];
        var stored = new bool[actions.Count];
        for (var i = 0; i < actions.Count; i++)
        {
            var key = Binding(actions[i], out var damaged);
            if (damaged is not null)
                reporter.Report($"The stored key '{damaged}' for {actions[i]} is no key this game knows; {KeyBindings.Default(actions[i])} is used.");
            stored[i] = key is not null;
            wanted[i] = key ?? KeyBindings.Default(actions[i]);
        }
        for (var i = 0; i < actions.Count; i++)
        {
            if (!stored[i] || KeyRules.Check(wanted, actions[i], wanted[i]) is not { } refusal) continue;
            wanted[i] = KeyBindings.Default(actions[i]);
            reporter.Report($"The stored key for {actions[i]} cannot be used ({refusal}); {wanted[i]} is used.");
        }
        // A default can still meet a key moved onto it: then every key goes back to its default.
        for (var i = 0; i < actions.Count; i++)
        {
            if (KeyRules.Check(wanted, actions[i], wanted[i]) is null) continue;
            reporter.Report("The stored keys collide; every key is back on its default.");
            for (var j = 0; j < actions.Count; j++) wanted[j] = KeyBindings.Default(actions[j]);
            break;
        }
        for (var i = 0; i < actions.Count; i++) keys[actions[i]] = wanted[i];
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
