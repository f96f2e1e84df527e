using Gulpmoor.Engine;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The loading card shown while the game scene loads: a picture, a question with two answers and a line on the
/// goods, each line in a band of the card.</summary>
internal static class MenuLoadingScreen
{
    private const float CARD_HALF_WIDTH = 360, CARD_HALF_HEIGHT = 200, CARD_RADIUS = 26;
    private const float PICTURE_SIDE = 20, PICTURE_TOP_GAP = 16, TEXT_SIDE = 24;

    // The bands, as fractions of the card from the bottom: (bottom, top, style).
    private static readonly (string Name, float Bottom, float Top, TextStyle Style)[] Lines =
    [
        ("Question", 0.52f, 0.66f, new TextStyle(28, MenuLooks.Ink, Bold: true, AutoShrink: true)),
        ("Answer1", 0.36f, 0.52f, new TextStyle(22, Palette.LeafDark, Bold: true, AutoShrink: true)),
        ("Answer2", 0.2f, 0.36f, new TextStyle(22, Palette.DangerDark, Bold: true, AutoShrink: true)),
        ("Goods", 0.04f, 0.18f, new TextStyle(24, Palette.InkSoft, AutoShrink: true)),
    ];
    private const float PICTURE_BOTTOM = 0.66f;

    public static void Build(SceneObject root, MenuUI ui)
    {
        var panel = root.Group("UILoading");
        var loading = panel.Add<UILoading>();
        ui.UILoading = loading;
        var card = panel.Plate("LoadingCard", MenuLooks.CardStyle(CARD_RADIUS));
        Layout.Offsets(card.UiRect!, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-CARD_HALF_WIDTH, -CARD_HALF_HEIGHT), new(CARD_HALF_WIDTH, CARD_HALF_HEIGHT));
        var picture = card.Object.CreateImage("Picture", Color.White, UiArt.LoadingBlock());
        picture.PreserveAspect = true;
        Layout.Offsets(picture.UiRect!, new(0, PICTURE_BOTTOM), new(1, 1), new(PICTURE_SIDE, 0), new(-PICTURE_SIDE, -PICTURE_TOP_GAP));

        var labels = new Label[Lines.Length];
        for (var i = 0; i < Lines.Length; i++)
        {
            var (name, bottom, top, style) = Lines[i];
            labels[i] = card.Object.Text(name, style);
            Layout.Offsets(labels[i].UiRect!, new(0, bottom), new(1, top), new(TEXT_SIDE, 0), new(-TEXT_SIDE, 0));
        }
        loading.textLoadingBlockQuestion = labels[0];
        loading.textLoadingBlockAnswer1 = labels[1];
        loading.textLoadingBlockAnswer2 = labels[2];
        loading.textLoadingGoods = labels[3];
    }
}
