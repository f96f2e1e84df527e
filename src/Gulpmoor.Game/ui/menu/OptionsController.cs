using System.Globalization;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The options screen over the settings: volumes, display, interface size and the room look, each stored at once
/// and put into effect as it changes.</summary>
/// <remarks>It is a sheet of the settings screen, not a menu state: opening it hides the settings panel, closing it (its
/// back button or the back key) shows that panel again.</remarks>
public sealed class OptionsController : SingletonBehaviour<OptionsController>
{
    public const string KEY_TITLE = "menu_ui_options";
    public const string KEY_MUSIC_VOLUME = "menu_ui_options_music_volume";
    public const string KEY_EFFECTS_VOLUME = "menu_ui_options_effects_volume";
    public const string KEY_LOOK_SENSITIVITY = "menu_ui_options_look_sensitivity";
    public const string KEY_INTERFACE_SCALE = "menu_ui_options_interface_scale";
    public const string KEY_WINDOW = "menu_ui_options_window";
    public const string KEY_FULLSCREEN = "menu_ui_options_fullscreen";
    public const string KEY_VSYNC_ON = "menu_ui_options_vsync_on";
    public const string KEY_VSYNC_OFF = "menu_ui_options_vsync_off";
    public const string KEY_INVERT_ON = "menu_ui_options_invert_on";
    public const string KEY_INVERT_OFF = "menu_ui_options_invert_off";

    // Authoring data: the panel, the settings panel it lies over, its sliders with their captions, and its buttons' captions.
    public SceneObject? panel;
    public SceneObject? settingsPanel;
    public Label? titleText;
    public Slider? musicSlider, effectsSlider, lookSlider, scaleSlider;
    public Label? musicText, effectsText, lookText, scaleText;
    public Label? displayText, vsyncText, invertText, keysText;
    // The caption of the settings screen's button that opens this sheet.
    public Label? settingsButtonText;
    public const string KEY_SETTINGS_BUTTON = "menu_ui_settings_options";

    public bool IsOpen => panel is { ActiveSelf: true };

    private GameOptions Options => GameOptions.Of(World);
    private DisplayMode Display => World.Services.Display;

    protected override void Start()
    {
        musicSlider?.OnValueChanged.AddListener(v => { var o = Options; o.MusicVolume = (int)v; ShowTexts(); });
        effectsSlider?.OnValueChanged.AddListener(v => { var o = Options; o.EffectsVolume = (int)v; SoundController.Instance?.ApplyVolume(); ShowTexts(); });
        lookSlider?.OnValueChanged.AddListener(v => { var o = Options; o.LookSensitivity = (int)v; GameOptions.Apply(World); ShowTexts(); });
        // The interface size is applied when the finger lifts: resizing under a dragging finger would move the slider away from it.
        scaleSlider?.OnValueChanged.AddListener(_ => ShowTexts());
        scaleSlider?.OnCommitted.AddListener(v => { var o = Options; o.InterfaceScale = (int)v; GameOptions.Apply(World); });
        effectsSlider?.OnCommitted.AddListener(_ => Click());
    }

    public void Open()
    {
        Click();
        settingsPanel?.SetActive(false);
        panel?.SetActive(true);
        Show();
    }

    /// <summary>Back to the settings, or from the keys sheet back to these options; false when neither was open.</summary>
    public bool Close()
    {
        if (KeysController.Instance?.Close() == true) return true;
        if (!IsOpen) return false;
        Click();
        panel!.SetActive(false);
        settingsPanel?.SetActive(true);
        return true;
    }

    public void OnClickDisplay()
    {
        Click();
        Display.Fullscreen = !Display.Fullscreen;
        var options = Options;
        options.Fullscreen = Display.Fullscreen;
        ShowTexts();
    }

    public void OnClickVSync()
    {
        Click();
        Display.VSync = !Display.VSync;
        var options = Options;
        options.VSync = Display.VSync;
        ShowTexts();
    }

    public void OnClickInvert()
    {
        Click();
        var options = Options;
        options.InvertLook = !options.InvertLook;
        GameOptions.Apply(World);
        ShowTexts();
    }

    /// <summary>The stored values on the sliders and every caption in the current language.</summary>
    public void Show()
    {
        var o = Options;
        musicSlider?.SetValueWithoutNotify(o.MusicVolume);
        effectsSlider?.SetValueWithoutNotify(o.EffectsVolume);
        lookSlider?.SetValueWithoutNotify(o.LookSensitivity);
        scaleSlider?.SetValueWithoutNotify(o.InterfaceScale);
        ShowTexts();
    }

    private void ShowTexts()
    {
        if (titleText is not null) titleText.Text = Text(KEY_TITLE);
        Percent(musicText, KEY_MUSIC_VOLUME, musicSlider);
        Percent(effectsText, KEY_EFFECTS_VOLUME, effectsSlider);
        Percent(lookText, KEY_LOOK_SENSITIVITY, lookSlider);
        Percent(scaleText, KEY_INTERFACE_SCALE, scaleSlider);
        if (displayText is not null) displayText.Text = Text(Display.Fullscreen ? KEY_FULLSCREEN : KEY_WINDOW);
        if (vsyncText is not null) vsyncText.Text = Text(Display.VSync ? KEY_VSYNC_ON : KEY_VSYNC_OFF);
        if (invertText is not null) invertText.Text = Text(Options.InvertLook ? KEY_INVERT_ON : KEY_INVERT_OFF);
        if (keysText is not null) keysText.Text = Text(KeysController.KEY_TITLE);
    }

    private static void Percent(Label? label, string key, Slider? slider)
    {
        if (label is null || slider is null) return;
        label.Text = Text(key) + ": " + ((int)slider.Value).ToString(CultureInfo.InvariantCulture) + " %";
    }

    // F11 may have changed the window meanwhile, and the settings may have switched the language.
    protected override void Update(float deltaTime)
    {
        if (IsOpen) ShowTexts();
        else if (settingsPanel is { ActiveSelf: true } && settingsButtonText is not null) settingsButtonText.Text = Text(KEY_SETTINGS_BUTTON);
    }

    private static string Text(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;

    private static void Click() => SoundController.Instance?.PlayUISound(SoundController.UISounds.Button);
}
