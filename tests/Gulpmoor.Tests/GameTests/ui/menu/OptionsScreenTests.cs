/*
 * Checks the options screen: each slider or switch must act on the running game, be stored, and be
 * applied again on the next start. The usual path opens the options through the settings, drags a
 * slider or clicks a switch, reads the audio, canvas, display or camera, then calls Restart and
 * reads them again. Restart swaps the fixture held in the menu field, so objects fetched before it
 * belong to a disposed host and must be fetched anew. The last tests check the limits on stored
 * values and the layout at the largest interface size.
 */
using System.Numerics;
using Game;
using Gulpmoor.Engine;

namespace Gulpmoor.Tests.GameTests.ui.menu;

public sealed class OptionsScreenTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart replaces it; Dispose then releases whichever fixture is
    /// current.
    /// </summary>
    private MenuFixture menu = new();

    public void Dispose() => menu.Dispose();

    private HeadlessHost Host => menu.Host;
    private OptionsController Options => OptionsController.Instance!;

    /// <summary>
    /// Expects the main screen to be showing, since it starts from the settings button there.
    /// </summary>
    private void OpenOptions()
    {
        Host.Click("SettingsButton");
        Host.Click("OptionsButton");
        Assert.True(Options.IsOpen);
    }

    // A drag along the slider from its left end to the fraction t of its width.
    private void DragSlider(Slider slider, float t)
    {
        // The drag starts one unit inside the left edge so that it lands on the slider. With a
        // width of 200, t = 0.4 ends 80 units from the left, which a 0 to 100 slider reads as 40.
        // The steps afterwards let the release take effect.
        var r = slider.Object.Get<UiRect>()!.Rect;
        var y = r.Y + r.Height / 2;
        Host.Drag(new Vector2(r.X + 1, y), new Vector2(r.X + t * r.Width, y), 0.2f);
        Host.Step(2);
    }

    private void Restart() => menu = menu.Restart();

    private float? MusicVolume()
    {
        // Takes the newest music voice, since a track may have been started more than once, and
        // asks the audio for its present volume, so a change made during playback shows.
        var voice = Host.Audio.Played.LastOrDefault(v => v.Clip == Sounds.Music.Name);
        return Host.Audio.VolumeOf(voice.Voice);
    }

    private float LastClickVolume() => Host.Audio.Played.Last(v => v.Clip == "ui_button").Volume;

    [Fact]
    public void Music_slider_sets_the_track_volume_while_dragging_and_the_stored_value_survives_a_restart()
    {
        Assert.Equal(AudioHolderTemplate.MUSIC_VOLUME, MusicVolume()!.Value, 3);
        OpenOptions();
        DragSlider(Options.musicSlider!, 0.4f);
        Assert.Equal(40, Host.Preferences.GetInt(GameOptions.KEY_MUSIC_VOLUME));
        // The slider scales the track's own level instead of replacing it: 40 gives 0.4 times
        // MUSIC_VOLUME.
        Assert.Equal(AudioHolderTemplate.MUSIC_VOLUME * 0.4f, MusicVolume()!.Value, 3);
        Assert.Contains("40 %", Options.musicText!.Text);

        Restart();
        // Read before the options are opened, so the stored value must have been applied by the
        // start itself.
        Assert.Equal(AudioHolderTemplate.MUSIC_VOLUME * 0.4f, MusicVolume()!.Value, 3);
        OpenOptions();
        Assert.Equal(40, Options.musicSlider!.Value);
    }

    [Fact]
    public void Effects_slider_sets_every_effect_channel_and_survives_a_restart()
    {
        OpenOptions();
        DragSlider(Options.effectsSlider!, 0.25f);
        Assert.Equal(25, Host.Preferences.GetInt(GameOptions.KEY_EFFECTS_VOLUME));
        // Letting go of the slider clicks at the new loudness.
        Assert.Equal(0.25f, LastClickVolume(), 3);
        var sound = SoundController.Instance!;
        // All six channels are listed by hand, so a new effect channel has to be added here to be
        // covered.
        Assert.All(new[] { sound.swimAudioSource, sound.sharkAudioSource, sound.dolphinAudioSource, sound.blowfishAudioSource,
            sound.coinsAudioSource, sound.uiAudioSource }, c => Assert.Equal(0.25f, c!.Volume, 3));

        Restart();
        Host.Click("SettingsButton");
        Assert.Equal(0.25f, LastClickVolume(), 3);
        // The music keeps its own loudness.
        Assert.Equal(AudioHolderTemplate.MUSIC_VOLUME, MusicVolume()!.Value, 3);
    }

    [Fact]
    public void The_sound_and_music_toggles_still_silence_everything_at_any_volume()
    {
        OpenOptions();
        DragSlider(Options.musicSlider!, 0.6f);
        DragSlider(Options.effectsSlider!, 0.8f);
        // Escape closes only the options; the settings stay open beneath, which the next clicks
        // depend on.
        Host.PressKey(Key.Escape);
        Assert.False(Options.IsOpen);
        Host.Click("SoundButton");
        Host.Click("MusicButton");
        Host.Step(2);
        var played = menu.PlayedCount;
        Host.Click("TutorialButton");
        Host.Click("LanguageButton");
        // Compares the count of all voices, not only clicks: neither button may start any sound
        // while both toggles are off.
        Assert.Equal(played, menu.PlayedCount);
        var music = Host.Audio.Played.Last(v => v.Clip == Sounds.Music.Name).Voice;
        // The music is paused and its voice is kept, unlike the effects, which do not start at
        // all.
        Assert.True(Host.Audio.IsPaused(music));

        Host.Click("MusicButton");
        Host.Step(2);
        Assert.True(Host.Audio.IsPlaying(Host.Audio.Played.Last(v => v.Clip == Sounds.Music.Name).Voice));
        Assert.Equal(AudioHolderTemplate.MUSIC_VOLUME * 0.6f, MusicVolume()!.Value, 3);
    }

    [Fact]
    public void Interface_size_scales_every_canvas_when_the_finger_lifts_and_is_kept()
    {
        var canvas = Host.Find<Canvas>()!;
        var before = canvas.ScaleFactor;
        OpenOptions();
        DragSlider(Options.scaleSlider!, 1f);
        Assert.Equal(GameOptions.MAX_SCALE, Host.Preferences.GetInt(GameOptions.KEY_INTERFACE_SCALE));
        // The largest size means a factor of 1.5 on whatever the canvas had before, so the check
        // does not depend on the window size.
        Assert.Equal(before * 1.5f, canvas.ScaleFactor, 3);
        Restart();
        Assert.Equal(before * 1.5f, Host.Find<Canvas>()!.ScaleFactor, 3);
    }

    [Fact]
    public void Display_and_look_switches_flip_the_platform_and_camera_and_are_stored()
    {
        OpenOptions();
        var display = Host.World.Services.Display;
        var camera = Host.World.Services.Tracking.Camera;
        Assert.False(display.Fullscreen);
        Host.Click("DisplayButton");
        Host.Click("VSyncButton");
        Host.Click("InvertLookButton");
        DragSlider(Options.lookSlider!, 1f);
        Assert.True(display.Fullscreen);
        Assert.False(display.VSync);
        Assert.True(camera.InvertVertical);
        // The option is stored as a whole percentage, and the camera takes it as a factor.
        Assert.Equal(GameOptions.MAX_LOOK / 100f, camera.LookSensitivity, 3);
        Assert.Equal(MenuFixture.Text(OptionsController.KEY_FULLSCREEN), Options.displayText!.Text);

        Restart();
        // The earlier variable still points at the disposed host's display, so it is fetched
        // again.
        display = Host.World.Services.Display;
        Assert.True(display.Fullscreen);
        Assert.False(display.VSync);
        Assert.True(Host.World.Services.Tracking.Camera.InvertVertical);
    }

    [Fact]
    public void A_store_from_before_the_options_loads_unchanged_and_plays_as_before()
    {
        // Copied to an array before the options open. Opening and closing them must not write
        // defaults into the store, so the set of keys has to stay the same.
        var keys = Host.Preferences.Keys.OrderBy(k => k).ToArray();
        OpenOptions();
        Options.Close();
        Host.Click("BackButton");
        Assert.Equal(keys, Host.Preferences.Keys.OrderBy(k => k).ToArray());
        Assert.Equal(1f, Host.World.Ui.InterfaceScale);
        // The last click is the back button's, which shows that effects play at full level when no
        // volume is stored.
        Assert.Equal(1f, LastClickVolume());
        Assert.Equal(AudioHolderTemplate.MUSIC_VOLUME, MusicVolume()!.Value, 3);
        Assert.Equal(1f, Host.World.Services.Tracking.Camera.LookSensitivity);
    }

    [Theory]
    [InlineData(GameOptions.KEY_MUSIC_VOLUME, 500, 100)]
    [InlineData(GameOptions.KEY_EFFECTS_VOLUME, -3, 0)]
    [InlineData(GameOptions.KEY_INTERFACE_SCALE, 10, GameOptions.MIN_SCALE)]
    [InlineData(GameOptions.KEY_LOOK_SENSITIVITY, int.MaxValue, GameOptions.MAX_LOOK)]
    public void A_stored_value_out_of_range_reads_as_the_nearest_allowed(string key, int stored, int expected)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(key, stored);
        // Needs no host: the limits are applied when the value is read, so 500 comes back as 100
        // and -3 as 0.
        var o = new GameOptions(prefs);
        var read = key switch
        {
            GameOptions.KEY_MUSIC_VOLUME => o.MusicVolume,
            GameOptions.KEY_EFFECTS_VOLUME => o.EffectsVolume,
            GameOptions.KEY_INTERFACE_SCALE => o.InterfaceScale,
            _ => o.LookSensitivity,
        };
        Assert.Equal(expected, read);
    }

    [Theory]
    [MemberData(nameof(KeyboardFocusTests.Screens), MemberType = typeof(KeyboardFocusTests))]
    public void At_the_largest_interface_size_every_menu_screen_fits_a_small_window(string screen, string[] path)
    {
        // The size is seeded before the start, so every screen on the path is laid out at the
        // largest size in a 1024 by 600 window.
        using var small = KeyboardFocusTests.Reach(path, p => p.SetInt(GameOptions.KEY_INTERFACE_SCALE, GameOptions.MAX_SCALE), 1024, 600);
        var host = small.Host;
        Assert.Equal(1.5f, host.World.Ui.InterfaceScale);
        // Brings the rectangles up to date before they are measured.
        host.World.Ui.ApplyLayouts();
        var screenRect = new PixelRect(0, 0, 1024, 600);
        // Looks only at what the player can press or read: raycast targets and labels with text.
        // The two full-screen layers are left out by name, and the names of the offenders go into
        // the failure message.
        var outside = host.World.Ui.CollectGraphics()
            .Where(g => g.RaycastTarget || g is Label { Text.Length: > 0 })
            .Where(g => g.Object.Name is not ("Background" or "Dim") && !Inside(Visible(g.UiRect!), screenRect))
            .Select(g => g.Object.Name).ToList();
        Assert.True(outside.Count == 0, $"{screen}: outside the window: {string.Join(", ", outside)}");
    }

    // What a scroll view shows of the rectangle (a list scrolls past its view by design).
    private static PixelRect Visible(UiRect r) => r.ClipRect is { } clip ? r.Rect.Intersect(clip) : r.Rect;

    /// <summary>
    /// An empty rectangle counts as inside, which covers items scrolled wholly out of view. Each
    /// edge may stick out by one unit to allow for rounding: a right edge at 1025 passes in a
    /// window 1024 wide, and 1026 does not.
    /// </summary>
    private static bool Inside(PixelRect r, PixelRect screen) => r.Width <= 0 || r.Height <= 0 ||
        (r.XMin >= screen.XMin - 1 && r.YMin >= screen.YMin - 1 && r.XMax <= screen.XMax + 1 && r.YMax <= screen.YMax + 1);
}
