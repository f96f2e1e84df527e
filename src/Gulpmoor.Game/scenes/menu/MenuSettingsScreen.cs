using System.Numerics;
using Gulpmoor.Engine;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The settings: sound, music and tutorial toggles and the options button on the left; language, sharing, more games and the social
/// pages on the right.</summary>
internal static class MenuSettingsScreen
{
    // Each column holds four rows; the last row of the right one holds the social buttons.
    private const int ROWS = 4;
    private const float SOCIAL_GAP = 8, SOCIAL_BUTTON = 64, SOCIAL_FIRST_X = 0.2f, SOCIAL_STEP_X = 0.3f;
    // A toggle's state icon at its left end, its caption after it.
    // Small in the top right corner: what a bug report should name.
    private static readonly TextStyle VersionText = new(18, Palette.Foam.WithAlpha(0.7f), AutoShrink: true, Align: HorizontalAlign.Right);
    private static readonly Vector2 VersionCorner = new(-16, -12), VersionSize = new(180, 26);
    private const float ICON_LEFT = 12, ICON_RIGHT = 72, ICON_INSET = 8, CAPTION_LEFT = 84, CAPTION_RIGHT = 12;

    /// <summary>Builds the screen; returns the caption of the options button, which the options sheet fills.</summary>
    public static Label Build(SceneObject root, MenuUI ui)
    {
        var panel = root.Group("UISettings");
        ui.UISettings = panel;
        ui.settingsText = MenuLooks.ScreenTitle(panel, ui);
        var card = MenuLooks.CardArea(panel);
        var version = panel.Text("VersionText", VersionText, GameInfo.Version);
        version.UiRect!.SetAnchor(new Vector2(1, 1), VersionCorner, VersionSize, new Vector2(1, 1));
        var left = MenuLooks.Column(card, "Toggles", right: false);
        var right = MenuLooks.Column(card, "Actions", right: true);

        (ui.settingsSoundText, ui.settingsSoundImage) = ToggleRow(left, "SoundButton", 0, ui.OnClickSound);
        (ui.settingsMusicText, ui.settingsMusicImage) = ToggleRow(left, "MusicButton", 1, ui.OnClickMusic);
        (ui.settingsTutorialText, ui.settingsTutorialImage) = ToggleRow(left, "TutorialButton", 2, ui.OnClickTutorial);
        var options = MenuLooks.RowButton(left, "OptionsButton", 3, ROWS, ButtonColor.Blue, () => OptionsController.Instance?.Open());
        ui.settingsSoundSprites = [Icon(UiIcon.SoundOff), Icon(UiIcon.SoundOn)];
        ui.settingsMusicSprites = [Icon(UiIcon.MusicOff), Icon(UiIcon.MusicOn)];
        ui.settingsTutorialSprites = [Icon(UiIcon.TutorialOff), Icon(UiIcon.TutorialOn)];

        ui.settingsLanguageText = MenuLooks.RowButton(right, "LanguageButton", 0, ROWS, ButtonColor.Blue, ui.OnClickLanguage).Caption();
        ui.settingsShareGameText = MenuLooks.RowButton(right, "ShareGameButton", 1, ROWS, ButtonColor.Green, ui.OnClickShareGame).Caption();
        ui.settingPlayMoreGamesText = MenuLooks.RowButton(right, "BrandButton", 2, ROWS, ButtonColor.Orange, ui.OnClickBrand).Caption();

        var social = right.CreateUiObject("Social");
        Layout.Offsets(social, new(0, 0), new(1, 1f / ROWS), new(0, 0), new(0, -SOCIAL_GAP));
        (UiIcon Icon, ButtonColor Color)[] pages = [(UiIcon.Share, ButtonColor.Blue), (UiIcon.Play, ButtonColor.Red), (UiIcon.Rate, ButtonColor.Purple)];
        for (var i = 0; i < pages.Length; i++)
        {
            var index = i;
            var button = social.Object.IconButton("SocialButton" + (i + 1), pages[i].Icon, pages[i].Color, SOCIAL_BUTTON, () => ui.OnClickSocialMedia(index), "ui_tooltip_social");
            button.Rect().SetAnchor(new Vector2(SOCIAL_FIRST_X + SOCIAL_STEP_X * i, 0.5f), Vector2.Zero, new Vector2(SOCIAL_BUTTON), new Vector2(0.5f));
        }
        return options.Caption();
    }

    private static (Label, Image) ToggleRow(SceneObject column, string name, int row, Action onClick)
    {
        var button = MenuLooks.RowButton(column, name, row, ROWS, ButtonColor.Sand, onClick);
        var icon = button.Object.Picture("Icon", null);
        Layout.Offsets(icon.UiRect!, new(0, 0), new(0, 1), new(ICON_LEFT, ICON_INSET), new(ICON_RIGHT, -ICON_INSET));
        var label = button.Caption();
        Layout.Offsets(label.UiRect!, new(0, 0), new(1, 1), new(CAPTION_LEFT, 0), new(-CAPTION_RIGHT, 0));
        label.HorizontalAlign = HorizontalAlign.Left;
        return (label, icon);
    }

    private static Sprite Icon(UiIcon icon) => Sprite.Create(UiArt.Icon(icon));
}
