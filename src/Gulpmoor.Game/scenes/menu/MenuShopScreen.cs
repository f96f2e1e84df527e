using System.Numerics;
using Gulpmoor.Engine;
using Menu;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The costume shop: the player's coins at the top right, the three sharks on the left as 3D models in slots the
/// player clicks to choose one, the costumes in a scrolling grid on a card on the right.</summary>
internal static class MenuShopScreen
{
    private static readonly TextStyle SharkNameText = new(18, MenuLooks.Title, Bold: true);
    // One line, shrunk to fit.
    private static readonly TextStyle CostumeNameText = new(16, MenuLooks.Ink, Bold: true, AutoShrink: true, MinSize: 10, WordWrap: false);

    private static readonly CounterStyle Coins = MenuLooks.CoinCounter(28, 22);
    private static readonly Vector2 CoinsCorner = new(-16, -14), CoinsSize = new(168, 52);

    // The price badge at a costume's top right: a coin and the price on a small dark plate.
    private static readonly CounterStyle Price = new(
        new PanelStyle(Palette.DeepSea, 13, 2, Color.White, CatchesClicks: false),
        new TextStyle(18, Palette.Sun, Bold: true),
        IconLeft: 3, IconWidth: 22, IconInsetY: 3, CountLeft: 24, CountRight: 4, CountInsetY: 0);
    private static readonly Vector2 PriceCorner = new(4, 4), PriceSize = new(66, 28);

    // The sharks take the left third of the screen under the title; the costumes card the rest.
    private const float SHARKS_RIGHT = 0.34f, EDGE = 12, SHARKS_TOP_GAP = 82, CARD_GAP = 8, CARD_RADIUS = 20;
    private static readonly Vector2 SlotGap = new(0, 6);
    private const float SHARK_NAME_HEIGHT = 30;

    // The costume grid.
    private const float VIEWPORT_INSET = 10, WHEEL_STEP = 90, GRID_PADDING = 6;
    private static readonly Vector2 CellSize = new(118, 136), CellGap = new(10, 10);
    // A costume button: the swatch over its name; the inset leaves room for the bold face, which runs wider than it measures.
    private const float SWATCH_BOTTOM = 0.3f, SWATCH_SIDE = 12, SWATCH_TOP_GAP = 8, NAME_SIDE = 14, NAME_BOTTOM = 8;

    public static void Build(SceneObject root, MenuUI ui)
    {
        var panel = root.Group("UICustomize");
        ui.UICustomize = panel;
        ui.customizeText = MenuLooks.ScreenTitle(panel, ui);
        // The shop's controller lives on the canvas, which is always active, like the gift and the rating prompt.
        var shop = root.Add<CustomizeController>();
        shop.sharksMaterials = [.. CostumeMaterials.All];
        shop.costumeButtonsBackgrounds = [.. UiArt.CostumeButtonBackgrounds.Select(t => Sprite.Create(t))];

        // Its animator pulses on a purchase and shakes when coins are short.
        var coins = panel.Counter("CustomizeCoins", Coins, MenuLooks.Coin.Value);
        coins.Plate.UiRect!.SetAnchor(new Vector2(1, 1), CoinsCorner, CoinsSize, new Vector2(1, 1));
        ui.customizeCoinsText = coins.Count;
        ui.animatorCustomizeCoins = coins.Plate.Object.Add<Animator>().CoinCounter(withError: true, coins.Count);

        var stage = panel.CreateUiObject("Sharks");
        Layout.Offsets(stage, new(0, 0), new(SHARKS_RIGHT, 1), new(EDGE, EDGE), new(0, -SHARKS_TOP_GAP));
        var model = Models.Shark();
        foreach (var name in Enum.GetValues<SharksNames>())
            shop.sharks.Add(SharkSlot(panel, stage.Object, ui, model, name));

        var card = panel.Plate("CostumesCard", MenuLooks.CardStyle(CARD_RADIUS));
        Layout.Offsets(card.UiRect!, new(SHARKS_RIGHT, 0), new(1, 1), new(CARD_GAP, EDGE), new(-EDGE, -SHARKS_TOP_GAP));
        var scroll = card.Object.CreateScrollView("Costumes");
        scroll.Viewport!.Stretch(VIEWPORT_INSET);
        scroll.WheelStep = WHEEL_STEP;
        var grid = scroll.Content!.Object.Add<GridLayout>();
        grid.CellSize = CellSize;
        grid.Spacing = CellGap;
        grid.Padding = new Vector4(GRID_PADDING);
        scroll.Content.Object.Add<CenterGrid>();
        var swatches = CostumeMaterials.Swatches;
        for (var i = 0; i < GamePreferences.COSTUMES_COUNT; i++)
            shop.costumeButtons.Add(CostumeButton(scroll.Content.Object, ui, i, swatches[i % swatches.Count]));
    }

    private static CustomizeShark SharkSlot(SceneObject panel, SceneObject stage, MenuUI ui, RiggedModel model, SharksNames name)
    {
        var slot = stage.CreateImage("Shark" + name, Color.Clear);
        Layout.Slice(slot.UiRect!, (int)name, 3, rows: true, SlotGap);
        var label = slot.Object.Text("Name", SharkNameText, name.ToString().ToUpperInvariant());
        Layout.Offsets(label.UiRect!, new(0, 0), new(1, 0), new(0, 0), new(0, SHARK_NAME_HEIGHT));

        var shark = panel.CreateChild("ShopShark " + name);
        var customize = shark.Add<CustomizeShark>();
        customize.sharkName = name;
        customize.textSharkName = label;
        customize.sharkMeshRenderer = SharkModel(shark, model, out var animator);
        customize.animatorShark = animator;
        customize.imageBackground = SelectionCircle(shark);
        var anchor = shark.Add<ScreenAnchor>();
        anchor.target = slot.UiRect;
        anchor.modelSize = MenuScene.SHARK_LENGTH;
        anchor.fill = new Vector2(0.6f, 1.15f);
        anchor.offset = new Vector2(0.04f, 0.1f);
        // Three-quarter view: nose to the right and a little towards the player, back tipped up.
        shark.Transform.LocalEulerAngles = new Vector3(-12, -28, 0);

        slot.Object.Add<Button>().OnClick.AddListener(() => ui.OnClickCustomizeSelectShark(customize));
        return customize;
    }

    private static CustomizeCostumeButton CostumeButton(SceneObject content, MenuUI ui, int index, Texture swatch)
    {
        var background = content.CreateImage("CostumeButton" + index, Color.White, UiArt.CostumeButtonBackgrounds[0]);
        var button = background.Object.Add<CustomizeCostumeButton>();
        button.imageBackground = background;
        background.Object.Add<Button>().OnClick.AddListener(() => ui.OnClickCustomizeBuyOrSelectSharkMaterial(index));

        var picture = background.Object.Picture("Costume", swatch);
        Layout.Offsets(picture.UiRect!, new(0, SWATCH_BOTTOM), new(1, 1), new(SWATCH_SIDE, 0), new(-SWATCH_SIDE, -SWATCH_TOP_GAP));
        button.imageMaterial = picture;

        button.textName = background.Object.Text("Name", CostumeNameText);
        Layout.Offsets(button.textName.UiRect!, new(0, 0), new(1, SWATCH_BOTTOM), new(NAME_SIDE, NAME_BOTTOM), new(-NAME_SIDE, 0));

        // Shown while the costume is for sale.
        var price = background.Object.Counter("Coins", Price, MenuLooks.Coin.Value, countName: "Price", count: "");
        price.Plate.UiRect!.SetAnchor(new Vector2(1, 1), PriceCorner, PriceSize, new Vector2(1, 1));
        button.textCoins = price.Count;
        button.coins = price.Plate.Object;
        return button;
    }

    private static SkinnedMeshRenderer SharkModel(SceneObject root, RiggedModel model, out Animator animator)
    {
        var bones = new Transform[model.Bones.Count];
        for (var i = 0; i < model.Bones.Count; i++)
        {
            var bone = model.Bones[i];
            var parent = bone.ParentPath is { } p ? root.Find(p) ?? throw new InvalidOperationException($"Bone '{bone.Path}' comes before its parent.") : root;
            var o = new SceneObject(root.World, bone.Name, parent.Transform);
            o.Transform.LocalPosition = model.LocalPivot(i);
            bones[i] = o.Transform;
        }
        var renderer = root.Add<SkinnedMeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.Bones = bones;
        renderer.Material = CostumeMaterials.All[0];
        renderer.Bind();
        animator = root.Add<Animator>().ShopShark();
        animator.Bind();
        return renderer;
    }

    private static SpriteRenderer SelectionCircle(SceneObject shark)
    {
        // Close behind the body: further back, the view's perspective pushed the ring into the names above and below.
        var circle = shark.CreateChild("SelectionCircle", new Vector3(-0.1f, -0.02f, 0.5f));
        var renderer = circle.Add<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(UiArt.SelectionCircle(), 256 / 2.5f);
        renderer.FaceCamera = true;
        renderer.Enabled = false;
        return renderer;
    }
}
