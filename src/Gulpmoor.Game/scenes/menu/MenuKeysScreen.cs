using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The keys sheet over the options: each action's caption beside a button showing its key, in two columns, and
/// under them a line telling what happened beside the button that puts every key back.</summary>
internal static class MenuKeysScreen
{
    private const int ROWS = 5;
    private static readonly Vector2 RowGap = new(0, 8);
    // Within a row: the caption on the left, the key's button from this fraction of the row on.
    private const float KEY_FROM = 0.54f;
    // The band under the columns: the message line and, right of it, the reset button.
    private const float BAND_HEIGHT = 46, BAND_GAP = 10, RESET_FROM = 0.58f;
    // A long caption takes two lines rather than shrinking out of sight. Not bold: labels are measured at the regular
    // weight, and a bold caption close to its width would run into the key's button.
    private static readonly TextStyle CaptionText = new(22, MenuLooks.Ink, AutoShrink: true, MinSize: 10,
        Align: HorizontalAlign.Left);
    // The key's name fills its small button: less inset than the menu's wide buttons have.
    private static readonly ButtonStyle KeyButton = MenuLooks.Button with
    {
        Caption = MenuLooks.Button.Caption with { Size = 24, MinSize = 11 },
        CaptionShrink = new Vector2(10, 4),
    };
    private static readonly TextStyle MessageText = new(19, MenuLooks.Ink, AutoShrink: true, MinSize: 10, Align: HorizontalAlign.Left);

    public static KeysController Build(SceneObject root, OptionsController options)
    {
        var panel = root.Group("UIKeys");
        var keys = root.Add<KeysController>();
        keys.panel = panel;
        keys.optionsPanel = options.panel;
        keys.titleText = MenuLooks.ScreenTitle(panel, () => keys.Close());
        var card = MenuLooks.CardArea(panel);
        const float inset = MenuLooks.COLUMN_INSET, gap = MenuLooks.COLUMN_GAP;
        var list = card.CreateUiObject("Bindings");
        Layout.Offsets(list, new(0, 0), new(1, 1), new(inset, inset + BAND_HEIGHT + BAND_GAP), new(-inset, -inset));
        var left = list.Object.CreateUiObject("Left");
        Layout.Offsets(left, new(0, 0), new(0.5f, 1), Vector2.Zero, new(-gap, 0));
        var right = list.Object.CreateUiObject("Right");
        Layout.Offsets(right, new(0.5f, 0), new(1, 1), new(gap, 0), Vector2.Zero);

        var actions = KeyBindings.Actions;
        keys.actionTexts = new Label[actions.Count];
        keys.keyTexts = new Label[actions.Count];
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var row = (i < ROWS ? left : right).Object.CreateUiObject(action + "Row");
            Layout.Slice(row, i % ROWS, ROWS, rows: true, RowGap);
            var caption = row.Object.Text(action + "Text", CaptionText);
            Layout.Fraction(caption.UiRect!, new(0, 0), new(KEY_FROM, 1));
            var button = row.Object.TextButton("Key" + action + "Button", KeyButton, ButtonColor.Sand, () => keys.OnClickAction(action));
            Layout.Offsets(button.Rect(), new(KEY_FROM, 0), new(1, 1), new(gap / 2, 0), Vector2.Zero);
            keys.actionTexts[i] = caption;
            keys.keyTexts[i] = button.Caption();
        }

        var band = card.CreateUiObject("Band");
        Layout.Offsets(band, new(0, 0), new(1, 0), new(inset, inset), new(-inset, inset + BAND_HEIGHT));
        keys.messageText = band.Object.Text("MessageText", MessageText);
        Layout.Offsets(keys.messageText.UiRect!, new(0, 0), new(RESET_FROM, 1), Vector2.Zero, new(-gap, 0));
        var reset = band.Object.TextButton("ResetKeysButton", MenuLooks.Button, ButtonColor.Orange, keys.OnClickReset);
        Layout.Fraction(reset.Rect(), new(RESET_FROM, 0), new(1, 1));
        keys.resetText = reset.Caption();
        panel.SetActive(false);
        return keys;
    }
}
