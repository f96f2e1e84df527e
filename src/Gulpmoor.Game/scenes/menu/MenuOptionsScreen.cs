using Gulpmoor.Engine;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The options sheet over the settings: four sliders with their captions on the left (music, effects, look speed,
/// interface size), the display and look switches and the way to the keys sheet on the right.</summary>
internal static class MenuOptionsScreen
{
    private const int ROWS = 4;
    private static readonly TextStyle CaptionText = new(22, MenuLooks.Ink, Bold: true, AutoShrink: true, MinSize: 12, WordWrap: false,
        Align: HorizontalAlign.Left);
    // Within a slider row: the caption over the upper part, the slider along the lower part, inset for its handle.
    private const float CAPTION_BOTTOM = 0.5f, SLIDER_HEIGHT = 18, SLIDER_INSET = 18, SLIDER_DROP = 4;

    public static OptionsController Build(SceneObject root, MenuUI ui, Label settingsButtonText)
    {
        var panel = root.Group("UIOptions");
        // On the canvas, not the panel: the panel is hidden most of the time.
        var options = root.Add<OptionsController>();
        options.panel = panel;
        options.settingsPanel = ui.UISettings;
        options.settingsButtonText = settingsButtonText;
        options.titleText = MenuLooks.ScreenTitle(panel, () => options.Close());
        var card = MenuLooks.CardArea(panel);
        var left = MenuLooks.Column(card, "Sliders", right: false);
        var right = MenuLooks.Column(card, "Switches", right: true);

        (options.musicSlider, options.musicText) = SliderRow(left, "MusicVolume", 0, 0, 100, 5);
        (options.effectsSlider, options.effectsText) = SliderRow(left, "EffectsVolume", 1, 0, 100, 5);
        (options.lookSlider, options.lookText) = SliderRow(left, "LookSensitivity", 2, GameOptions.MIN_LOOK, GameOptions.MAX_LOOK, 25);
        (options.scaleSlider, options.scaleText) = SliderRow(left, "InterfaceScale", 3, GameOptions.MIN_SCALE, GameOptions.MAX_SCALE, 5);

        options.displayText = MenuLooks.RowButton(right, "DisplayButton", 0, ROWS, ButtonColor.Blue, options.OnClickDisplay).Caption();
        options.vsyncText = MenuLooks.RowButton(right, "VSyncButton", 1, ROWS, ButtonColor.Sand, options.OnClickVSync).Caption();
        options.invertText = MenuLooks.RowButton(right, "InvertLookButton", 2, ROWS, ButtonColor.Sand, options.OnClickInvert).Caption();
        options.keysText = MenuLooks.RowButton(right, "KeysButton", 3, ROWS, ButtonColor.Blue, () => KeysController.Instance?.Open()).Caption();
        panel.SetActive(false);
        return options;
    }

    private static (Slider, Label) SliderRow(SceneObject column, string name, int row, float min, float max, float step)
    {
        var band = column.CreateUiObject(name + "Row");
        Layout.Slice(band, row, ROWS, rows: true, MenuLooks.RowGap);
        var caption = band.Object.Text(name + "Text", CaptionText);
        Layout.Fraction(caption.UiRect!, new(0, CAPTION_BOTTOM), new(1, 1));
        var slider = band.Object.Slider(name + "Slider", MenuLooks.Slider, min, max, step);
        Layout.Offsets(slider.Rect(), new(0, 0.5f), new(1, 0.5f), new(SLIDER_INSET, -SLIDER_HEIGHT - SLIDER_DROP),
            new(-SLIDER_INSET, -SLIDER_DROP));
        return (slider, caption);
    }
}
