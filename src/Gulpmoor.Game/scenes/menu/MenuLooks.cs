using System.Numerics;
using Gulpmoor.Engine;
using Menu;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The menu's shared looks and parts: colours, text and button styles, the screen title with its back button
/// and the card the settings and quit screens sit on. Reference pixels of <see cref="MenuScene.ReferenceResolution"/>.</summary>
internal static class MenuLooks
{
    public static readonly Color Ink = Palette.Ink;
    public static readonly Color Card = Palette.Shell;
    public static readonly Color Title = Color.White;
    public static readonly Color Sea = new(0.05f, 0.36f, 0.5f);

    public static readonly Lazy<Texture> Coin = new(() => UiArt.Icon(UiIcon.Coin));

    public static readonly ButtonStyle Button = new(
        new TextStyle(26, Color.White, Bold: true, AutoShrink: true, MinSize: 14), CaptionShrink: new Vector2(16), Flat: new FlatFace(18, 3));

    /// <summary>The look of cards on the menu's blue: a shell plate with a dark edge.</summary>
    public static PanelStyle CardStyle(float cornerRadius) => new(Card, cornerRadius, 3, Ink);

    /// <summary>A slider on a card: a sand track, a sea-blue fill and a white handle with a dark edge.</summary>
    public static readonly SliderStyle Slider = new(
        new PanelStyle(Palette.Sand, 9, 2, Palette.SandDark),
        new PanelStyle(Palette.Sea, 9),
        new PanelStyle(Color.White, 15, 3, Ink),
        30);

    /// <summary>The player's coins on a dark plate; the coin is as wide as one and a half digits.</summary>
    public static CounterStyle CoinCounter(float fontSize, float cornerRadius)
    {
        const float iconLeft = 8, iconInset = 6, countGap = 4, countRight = 12;
        var iconWidth = fontSize * 1.5f;
        return new CounterStyle(
            new PanelStyle(Palette.DeepSea.WithAlpha(0.85f), cornerRadius, 3, Palette.Lagoon, CatchesClicks: false),
            new TextStyle(fontSize, Palette.Sun, Bold: true),
            iconLeft, iconWidth, iconInset, iconLeft + iconWidth + countGap, countRight, 0);
    }

    // Screen title: a band across the top, clear of the back button at the top left.
    private const float BACK_SIZE = 64;
    private static readonly Vector2 BackCorner = new(14, -10);
    private static readonly TextStyle ScreenTitleText = new(40, Title, Bold: true, AutoShrink: true);
    private const float TITLE_TOP = 12, TITLE_HEIGHT = 56, TITLE_SIDE_MARGIN = 200;

    // The card under the title: centred, at most this wide, a margin at the sides of narrow windows.
    private const float CARD_HALF_WIDTH = 430, CARD_BOTTOM = 16, CARD_TOP_GAP = 84, CARD_SIDE_MARGIN = 24, CARD_RADIUS = 26;

    // The halves of a card: its columns, inset from its edges and from each other.
    public const float COLUMN_INSET = 24, COLUMN_GAP = 12;

    /// <summary>The screen's title across the top and a back button at the top left.</summary>
    public static Label ScreenTitle(SceneObject panel, MenuUI ui) => ScreenTitle(panel, ui.OnClickBack);

    /// <summary>The screen's title and a back button that does <paramref name="back"/>.</summary>
    public static Label ScreenTitle(SceneObject panel, Action back)
    {
        var backButton = panel.IconButton("BackButton", UiIcon.Back, ButtonColor.Blue, BACK_SIZE, back);
        var backRect = backButton.Object.Get<UiRect>()!;
        backRect.SetAnchor(new Vector2(0, 1), BackCorner, new Vector2(BACK_SIZE), new Vector2(0, 1));
        var title = panel.Text("Title", ScreenTitleText);
        Layout.TopBand(title.UiRect!, TITLE_TOP, TITLE_HEIGHT, TITLE_SIDE_MARGIN);
        return title;
    }

    public static SceneObject CardArea(SceneObject panel)
    {
        var card = panel.Plate("Card", CardStyle(CARD_RADIUS));
        Layout.Offsets(card.UiRect!, new(0.5f, 0), new(0.5f, 1), new(-CARD_HALF_WIDTH, CARD_BOTTOM), new(CARD_HALF_WIDTH, -CARD_TOP_GAP));
        card.Object.Add<FitWidth>().margin = CARD_SIDE_MARGIN;
        return card.Object;
    }

    public static readonly Vector2 RowGap = new(0, 14);

    /// <summary>A text button filling row <paramref name="row"/> of a card column of <paramref name="rows"/> rows.</summary>
    public static Button RowButton(SceneObject column, string name, int row, int rows, ButtonColor color, Action onClick)
    {
        var button = column.TextButton(name, Button, color, onClick);
        Layout.Slice(button.Rect(), row, rows, rows: true, RowGap);
        return button;
    }

    /// <summary>The left or right half of a card.</summary>
    public static SceneObject Column(SceneObject card, string name, bool right)
    {
        var column = card.CreateUiObject(name);
        if (right) Layout.Offsets(column, new(0.5f, 0), new(1, 1), new(COLUMN_GAP, COLUMN_INSET), new(-COLUMN_INSET, -COLUMN_INSET));
        else Layout.Offsets(column, new(0, 0), new(0.5f, 1), new(COLUMN_INSET, COLUMN_INSET), new(-COLUMN_GAP, -COLUMN_INSET));
        return column.Object;
    }
}
