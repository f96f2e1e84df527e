/*
 * Builds the menu from code: Register hands Build to the world, and Build creates the camera, the
 * controllers and a canvas, then calls one builder method per screen. Those methods share the
 * canvas root and its UI controller, and their real output is the controller's fields: panels,
 * labels, images and animators are stored there, while button clicks are wired back to the
 * controller's handlers. The builders must run before Build sets which panels are active, since
 * that step reads the fields they fill. Small helpers below make the buttons, rows and counters,
 * place rectangles by anchors and offsets, and define the animation states.
 */
using System.Numerics;
using Gulpmoor.Engine;
using Menu;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The menu scene, the game's start scene: camera and background bubbles, the menu's controllers and one canvas
/// with a panel per screen, wired as the scene's authoring data would be.</summary>
/// <remarks>
/// Sizes are reference pixels of a 960 × 540 canvas that scales with the window, so everything is laid out for the space
/// that is left from a 1024 × 600 window (about 940 × 550 reference pixels) to a wide fullscreen (about 1110 × 470). Panels
/// stretch with the window and their contents are placed by fractions of them. The shop's sharks are real 3D models kept
/// under their interface slots by <see cref="ScreenAnchor"/>; nothing opaque is drawn over them.
/// </remarks>
public static class MenuScene
{
    public const string NAME = "Menu";

    /// <summary>
    /// The unit for the pixel sizes, font sizes and offsets in the interface code below. Changing
    /// it rescales the whole menu, and the fixed-size parts would have to be checked again for
    /// overlap.
    /// </summary>
    public static readonly Vector2 ReferenceResolution = new(960, 540);

    /// <summary>Length of the shop's shark model at scale 1.</summary>
    public const float SHARK_LENGTH = 2.9f;

    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Card = Palette.Shell;
    private static readonly Color Title = Color.White;
    /// <summary>
    /// The camera's clear colour. It is separate from Palette.Sea, which fills the blue buttons, so
    /// changing one does not change the other.
    /// </summary>
    private static readonly Color Sea = new(0.05f, 0.36f, 0.5f);

    /// <summary>
    /// Drawn at the first use of Value and then kept for the life of the process, so the stars of
    /// the rating prompt, and later builds of this scene, share one texture.
    /// </summary>
    private static readonly Lazy<Texture> WhiteStar = new(DrawWhiteStar);
    /// <summary>
    /// One coin picture shared by the price badges, both coin counters and the gift bubble. It is
    /// created on first use for the same reason as the star.
    /// </summary>
    private static readonly Lazy<Texture> BadgeCoin = new(() => UiArt.Icon(UiIcon.Coin));

    public static void Register(World world) => world.RegisterScene(NAME, Build);

    private static void Build(World world)
    {
        GamePreferences.Ensure(world);
        new SceneObject(world, "LanguageController").Add<LanguageController>();

        var cameraObject = new SceneObject(world, "Main Camera") { Tag = "MainCamera" };
        // The camera stands ten units in front of the origin. The depth and height of the
        // background bubbles are chosen against this position and the field of view of 50, so move
        // them together.
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.Add<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 50f;
        camera.ClearColor = Sea;

        var controllerObject = new SceneObject(world, "MenuController");
        var menu = controllerObject.Add<MenuController>();
        menu.audioHolderTemplate = AudioHolderTemplate.Template;
        menu.playServicesTemplate = PlayServicesTemplate.Template;

        var canvas = world.CreateCanvas("MenuCanvas", 0, ReferenceResolution);
        var root = canvas.Object;
        // The controller sits on the canvas root and not on a panel, so switching between screens
        // does not deactivate it.
        var ui = root.Add<MenuUI>();
        ui.bubbleParticleSystem = BackgroundBubbles(world);
        ui.shareSprite = Sprite.Create(UiArt.SharePoster());

        // Each call creates its panel under the root and stores it in the controller. The
        // SetActive calls that follow dereference those fields, so leaving out a builder ends in a
        // null reference there.
        BuildMain(root, ui);
        BuildSettings(root, ui);
        BuildQuit(root, ui);
        BuildCustomize(root, ui);
        BuildDailyReward(root, ui);
        BuildLoading(root, ui);

        // What the first drawing would show anyway, so no panel flashes before the strings are ready.
        ui.UIMain!.SetActive(true);
        ui.UISettings!.SetActive(false);
        ui.UIQuit!.SetActive(false);
        ui.UICustomize!.SetActive(false);
        ui.UIDailyReward!.SetActive(false);
        // This field holds the component on the panel, not the panel itself, so the switch goes
        // through its Object.
        ui.UILoading!.Object.SetActive(false);
    }

    // ---- screens ----

    private static void BuildMain(SceneObject root, MenuUI ui)
    {
        var panel = Panel(root, "UIMain");
        ui.UIMain = panel;

        var title = Text(panel, "Title", GameInfo.Title, 54, Title, bold: true);
        TopBand(title.UiRect!, 10, 64, 40);

        var poster = panel.CreateImage("Poster", Color.White, UiArt.SharePoster());
        poster.PreserveAspect = true;
        poster.RaycastTarget = false;
        // Fixed 640 wide and centred, while the height follows the window: it runs from 212 above
        // the bottom to 84 below the top. On a canvas 550 high that leaves 254, on one 470 high
        // only 174, and PreserveAspect keeps the picture undistorted in it.
        Offsets(poster.UiRect!, new(0.5f, 0), new(0.5f, 1), new(-320, 212), new(320, -84));

        var stats = panel.CreateUiObject("Stats");
        Offsets(stats, new(0, 0), new(1, 0), new(40, 160), new(-40, 200));
        ui.mainBestScoreText = Text(stats.Object, "BestScore", "", 24, Title, bold: true);
        // The two texts meet at the middle of the row, the left one aligned right and the right
        // one aligned left, with 16 kept free on each side. They therefore stay centred as a pair
        // whatever the length of the numbers.
        Offsets(ui.mainBestScoreText.UiRect!, new(0, 0), new(0.5f, 1), new(0, 0), new(-16, 0));
        ui.mainBestScoreText.HorizontalAlign = HorizontalAlign.Right;
        ui.mainGamesPlayedText = Text(stats.Object, "GamesPlayed", "", 24, Title, bold: true);
        Offsets(ui.mainGamesPlayedText.UiRect!, new(0.5f, 0), new(1, 1), new(16, 0), new(0, 0));
        ui.mainGamesPlayedText.HorizontalAlign = HorizontalAlign.Left;

        ui.mainGpsStatusText = Text(panel, "GpsStatus", "", 18, Palette.Foam);
        Offsets(ui.mainGpsStatusText.UiRect!, new(0, 0), new(1, 0), new(40, 134), new(-40, 160));

        var play = IconButton(panel, "PlayButton", UiIcon.Play, ButtonColor.Green, 124, ui.OnClickPlay);
        Bottom(play, 0, 10);
        ui.playButton = play.Object;
        // The gift button has the same place and size as the play button, so the two cover each
        // other fully. It starts inactive, and code that shows one has to hide the other; the
        // controller holds both objects for that.
        var gift = IconButton(panel, "DailyRewardButton", UiIcon.Gift, ButtonColor.Orange, 124, ui.OnClickDailyReward);
        Bottom(gift, 0, 10);
        gift.Object.Add<Animator>().Pulse();
        ui.dailyRewardButton = gift.Object;
        gift.Object.SetActive(false);

        // The side buttons are 92 wide and 112 apart, which leaves gaps of 20 within each pair.
        // The inner ones end 104 from the centre, clear of the big button's half width of 62, and
        // the outer ones end at 308.
        Bottom(IconButton(panel, "CustomizeButton", UiIcon.Shop, ButtonColor.Orange, 92, ui.OnClickCustomize), -150, 20);
        Bottom(IconButton(panel, "SettingsButton", UiIcon.Settings, ButtonColor.Blue, 92, ui.OnClickSettings), -262, 20);
        Bottom(IconButton(panel, "HighscoreButton", UiIcon.Leaderboard, ButtonColor.Purple, 92, ui.OnClickHighscore), 150, 20);
        Bottom(IconButton(panel, "AchievementsButton", UiIcon.Achievements, ButtonColor.Purple, 92, ui.OnClickAchievements), 262, 20);
    }

    private static void BuildSettings(SceneObject root, MenuUI ui)
    {
        var panel = Panel(root, "UISettings");
        ui.UISettings = panel;
        ui.settingsText = ScreenTitle(panel, ui);
        var card = CardArea(panel);

        // Small in the corner: what a bug report should name.
        var version = Text(panel, "VersionText", GameInfo.Version, 18, Palette.Foam.WithAlpha(0.7f));
        version.HorizontalAlign = HorizontalAlign.Right;
        version.AutoShrink = true;
        // Pinned by its own top right corner. It reaches 16 + 180 = 196 in from the right edge,
        // just short of the 200 that ScreenTitle keeps free beside the title.
        version.UiRect!.SetAnchor(new Vector2(1, 1), new Vector2(-16, -12), new Vector2(180, 26), new Vector2(1, 1));

        var left = card.CreateUiObject("Toggles");
        // The two columns leave 24 at the card's edges and 12 + 12 = 24 between them.
        Offsets(left, new(0, 0), new(0.5f, 1), new(24, 24), new(-12, -24));
        var right = card.CreateUiObject("Actions");
        Offsets(right, new(0.5f, 0), new(1, 1), new(12, 24), new(-24, -24));

        (ui.settingsSoundText, ui.settingsSoundImage) = ToggleRow(left.Object, "SoundButton", 0, ui.OnClickSound);
        (ui.settingsMusicText, ui.settingsMusicImage) = ToggleRow(left.Object, "MusicButton", 1, ui.OnClickMusic);
        (ui.settingsTutorialText, ui.settingsTutorialImage) = ToggleRow(left.Object, "TutorialButton", 2, ui.OnClickTutorial);
        // Off comes first, at index 0, and on second, in the same order for the three toggles. The
        // rows are built with empty icons, so these sprites are what fills them.
        ui.settingsSoundSprites = [Icon(UiIcon.SoundOff), Icon(UiIcon.SoundOn)];
        ui.settingsMusicSprites = [Icon(UiIcon.MusicOff), Icon(UiIcon.MusicOn)];
        ui.settingsTutorialSprites = [Icon(UiIcon.TutorialOff), Icon(UiIcon.TutorialOn)];

        // The rows are quarters of the column counted from the top. Three are used here, and the
        // bottom quarter is taken by the social buttons below.
        ui.settingsLanguageText = ActionRow(right.Object, "LanguageButton", 0, ButtonColor.Blue, ui.OnClickLanguage);
        ui.settingsShareGameText = ActionRow(right.Object, "ShareGameButton", 1, ButtonColor.Green, ui.OnClickShareGame);
        ui.settingPlayMoreGamesText = ActionRow(right.Object, "BrandButton", 2, ButtonColor.Orange, ui.OnClickBrand);

        var social = right.Object.CreateUiObject("Social");
        Offsets(social, new(0, 0), new(1, 0.25f), new(0, 0), new(0, -8));
        (UiIcon Icon, ButtonColor Color)[] pages = [(UiIcon.Share, ButtonColor.Blue), (UiIcon.Play, ButtonColor.Red), (UiIcon.Rate, ButtonColor.Purple)];
        // The position in the array is the number passed to OnClickSocialMedia, so reordering the
        // entries changes which page each button asks for.
        for (var i = 0; i < pages.Length; i++)
        {
            // A copy for the click handler. The lambda captures the variable and not its value,
            // and a for loop has a single i, so without the copy the three buttons would all pass
            // 3.
            var index = i;
            var button = IconButton(social.Object, "SocialButton" + (i + 1), pages[i].Icon, pages[i].Color, 64, () => ui.OnClickSocialMedia(index));
            // Centres the buttons at 20%, 50% and 80% of the row's width, so they spread with the
            // card while keeping their size.
            button.SetAnchor(new Vector2(0.2f + 0.3f * i, 0.5f), Vector2.Zero, new Vector2(64, 64), new Vector2(0.5f));
        }
    }

    private static void BuildQuit(SceneObject root, MenuUI ui)
    {
        var panel = Panel(root, "UIQuit");
        ui.UIQuit = panel;
        ui.quitCrossPromoText = ScreenTitle(panel, ui);
        var card = CardArea(panel);

        // Left: the promoted game, its poster a button to its store page.
        var promo = card.CreateUiObject("CrossPromotion");
        // Within this left half the title takes the bottom 16% and the poster the rest.
        Offsets(promo, new(0, 0), new(0.5f, 1), new(24, 24), new(-12, -24));
        var poster = promo.Object.CreateImage("CrossGameButton", Color.White, UiArt.CrossPromoPoster(0));
        poster.PreserveAspect = true;
        Offsets(poster.UiRect!, new(0, 0.16f), new(1, 1), Vector2.Zero, Vector2.Zero);
        // The poster is itself the button, which is why its RaycastTarget is not switched off as
        // it is on purely decorative images.
        poster.Object.Add<Button>().OnClick.AddListener(ui.OnClickGameCrossPromotion);
        ui.quitCrossGameImage = poster;
        // The poster starts with picture 0. The controller gets the complete set in the order of
        // CrossPromoPosters, along with the image to show them in.
        ui.quitCrossGamesSprites = [.. UiArt.CrossPromoPosters.Select(t => Sprite.Create(t))];
        ui.quitCrossGameText = Text(promo.Object, "CrossGameTitle", "", 26, Ink, bold: true);
        Offsets(ui.quitCrossGameText.UiRect!, new(0, 0), new(1, 0.16f), Vector2.Zero, Vector2.Zero);

        // Right: the rating prompt and the quit button.
        var rate = card.CreateUiObject("Rating");
        Offsets(rate, new(0.5f, 0), new(1, 1), new(12, 24), new(-24, -24));
        var prompt = root.Add<RateSystemController>();
        prompt.textStatus = Text(rate.Object, "RateStatus", "", 22, Ink);
        prompt.textStatus.AutoShrink = true;
        // The right column is divided by fractions from the top down: status text 1 to 0.66, stars
        // to 0.44, submit button 0.42 to 0.25 and quit button 0.19 to 0. The gaps keep the two
        // buttons apart in low windows.
        Offsets(prompt.textStatus.UiRect!, new(0, 0.66f), new(1, 1), Vector2.Zero, Vector2.Zero);
        var stars = rate.Object.CreateUiObject("Stars");
        Offsets(stars, new(0, 0.44f), new(1, 0.66f), Vector2.Zero, Vector2.Zero);
        for (var i = 0; i < RateSystemController.STARS_COUNT; i++)
        {
            var star = stars.Object.CreateImage("Star" + (i + 1), Color.White, WhiteStar.Value);
            star.PreserveAspect = true;
            // Each star gets a fifth of the row: the third, i = 2, spans 0.4 to 0.6, less 6 units
            // of width for the gap. The divisor 5 is tied to STARS_COUNT, so the two change
            // together.
            star.UiRect!.AnchorMin = new Vector2(i / 5f, 0);
            star.UiRect.AnchorMax = new Vector2((i + 1) / 5f, 1);
            star.UiRect.SizeDelta = new Vector2(-6, -4);
            // Added from left to right, so the position in the list is the star's number less one.
            prompt.buttonsStars.Add(star.Object.Add<Button>());
        }
        // No click handler is passed here. The button and its label go to the rating controller
        // instead, and the button starts hidden.
        var submit = TextButton(rate.Object, "SubmitButton", ButtonColor.Green, null);
        Offsets(submit.Object.Get<UiRect>()!, new(0.15f, 0.25f), new(0.85f, 0.42f), Vector2.Zero, Vector2.Zero);
        prompt.buttonSubmit = submit;
        prompt.textSubmitButton = submit.Object.Find("Text")!.Get<Label>();
        submit.Object.SetActive(false);

        var quit = TextButton(rate.Object, "QuitButton", ButtonColor.Red, ui.OnClickQuit);
        Offsets(quit.Object.Get<UiRect>()!, new(0.15f, 0), new(0.85f, 0.19f), Vector2.Zero, Vector2.Zero);
        ui.quitQuitText = quit.Object.Find("Text")!.Get<Label>();
    }

    private static void BuildCustomize(SceneObject root, MenuUI ui)
    {
        var panel = Panel(root, "UICustomize");
        ui.UICustomize = panel;
        ui.customizeText = ScreenTitle(panel, ui);
        // The shop's controller lives on the canvas, which is always active, like the gift and the rating prompt.
        var shop = root.Add<CustomizeController>();
        // Copied in the order of CostumeMaterials.All. The costume buttons below are numbered from
        // 0 as well, so keep the order of materials, swatches and buttons in step.
        shop.sharksMaterials = [.. CostumeMaterials.All];
        shop.costumeButtonsBackgrounds = [.. UiArt.CostumeButtonBackgrounds.Select(t => Sprite.Create(t))];

        // The coin counter, top right; its animator pulses on a purchase and shakes when coins are short.
        var counter = panel.CreateImage("CustomizeCoins", Palette.DeepSea.WithAlpha(0.85f));
        counter.CornerRadius = 22;
        counter.OutlineWidth = 3;
        counter.OutlineColor = Palette.Lagoon;
        counter.RaycastTarget = false;
        counter.UiRect!.SetAnchor(new Vector2(1, 1), new Vector2(-16, -14), new Vector2(168, 52), new Vector2(1, 1));
        ui.customizeCoinsText = CoinCounter(counter.Object, 28);
        ui.animatorCustomizeCoins = counter.Object.Add<Animator>().CoinCounter(withError: true);

        // Left: the three sharks, each in a slot the player clicks to choose it.
        var stage = panel.CreateUiObject("Sharks");
        // The sharks take the left 34% of the panel and the costume card starts at the same 0.34,
        // so both fractions have to move together. The 82 at the top leaves room for the title and
        // the coin counter.
        Offsets(stage, new(0, 0), new(0.34f, 1), new(12, 12), new(0, -82));
        // The model is loaded once for all the sharks; SharkModel gives each of them its own
        // bones, renderer and animator, so they can move independently.
        var model = Models.Shark();
        foreach (var name in Enum.GetValues<SharksNames>())
        {
            // The enum's value is the row, counted from the top: 0 spans 2/3 to 1, 1 spans 1/3 to
            // 2/3 and 2 spans 0 to 1/3. Values must therefore run from 0 to 2, or a slot lands
            // outside the stage.
            var i = (int)name;
            // A fully transparent image: it gives the button below an area to click without
            // covering the 3D model.
            var slot = stage.Object.CreateImage("Shark" + name, Color.Clear);
            slot.UiRect!.AnchorMin = new Vector2(0, 1 - (i + 1) / 3f);
            slot.UiRect.AnchorMax = new Vector2(1, 1 - i / 3f);
            slot.UiRect.SizeDelta = new Vector2(0, -6);
            var label = Text(slot.Object, "Name", name.ToString().ToUpperInvariant(), 18, Title, bold: true);
            Offsets(label.UiRect!, new(0, 0), new(1, 0), new(0, 0), new(0, 30));

            // A child of the panel and not of the slot: it is a world object that ScreenAnchor
            // ties to the slot, yet it still disappears with the panel when another screen is
            // shown.
            var shark = panel.CreateChild("ShopShark " + name);
            var customize = shark.Add<CustomizeShark>();
            customize.sharkName = name;
            customize.textSharkName = label;
            // Builds the skeleton under the shark and adds the renderer and the animator to the
            // shark itself; the animator comes back through the out parameter.
            customize.sharkMeshRenderer = SharkModel(shark, model, out var animator);
            customize.animatorShark = animator;
            customize.imageBackground = SelectionCircle(shark);
            var anchor = shark.Add<ScreenAnchor>();
            anchor.target = slot.UiRect;
            // The model's length at scale 1. If the mesh changes its length, SHARK_LENGTH has to
            // follow, or the shark no longer fits its slot as intended.
            anchor.modelSize = SHARK_LENGTH;
            anchor.fill = new Vector2(0.6f, 1.15f);
            anchor.offset = new Vector2(0.04f, 0.1f);
            // Three-quarter view: nose to the right and a little towards the player, back tipped up.
            shark.Transform.LocalEulerAngles = new Vector3(-12, -28, 0);

            // Here the lambda may capture customize directly, because the variable is declared
            // inside the loop body and is a new one for each shark.
            slot.Object.Add<Button>().OnClick.AddListener(() => ui.OnClickCustomizeSelectShark(customize));
            shop.sharks.Add(customize);
        }

        // Right: the costumes in a scrolling grid on a card.
        var card = panel.CreateImage("CostumesCard", Card);
        card.CornerRadius = 20;
        card.OutlineWidth = 3;
        card.OutlineColor = Ink;
        Offsets(card.UiRect!, new(0.34f, 0), new(1, 1), new(8, 12), new(-12, -82));
        var scroll = card.Object.CreateScrollView("Costumes");
        scroll.Viewport!.Stretch(10);
        scroll.WheelStep = 90;
        var grid = scroll.Content!.Object.Add<GridLayout>();
        // On a canvas 940 wide about 568 is left inside the card's margins and padding, enough for
        // four columns (4 × 118 + 3 × 10 = 502) but not five (630). At 1110 wide there are about
        // 680, and five fit.
        grid.CellSize = new Vector2(118, 136);
        grid.Spacing = new Vector2(10, 10);
        grid.Padding = new Vector4(6, 6, 6, 6);
        scroll.Content.Object.Add<CenterGrid>();
        // The index is wrapped by the number of swatches, so more costumes than swatches repeat
        // pictures and do not run past the end. With 8 swatches, costume 9 would show swatch 1.
        // The list must not be empty, as the remainder would then divide by zero.
        var swatches = CostumeMaterials.Swatches;
        // Buttons are added in index order, so a button's place in costumeButtons equals the
        // costume number its click passes on.
        for (var i = 0; i < GamePreferences.COSTUMES_COUNT; i++)
            shop.costumeButtons.Add(CostumeButton(scroll.Content.Object, ui, i, swatches[i % swatches.Count]));
    }

    private static void BuildDailyReward(SceneObject root, MenuUI ui)
    {
        var panel = Panel(root, "UIDailyReward");
        ui.UIDailyReward = panel;
        ui.dailyRewardText = ScreenTitle(panel, ui);
        var gift = root.Add<DailyRewardController>();
        // The way back shows once the gift is credited: the count-up only runs on this screen, and after the gift
        // is handed out nothing leads back here until tomorrow, so leaving early would lose the coins.
        var showBack = panel.Add<ShowWhile>();
        // Finds the button that ScreenTitle created above by its object name, so that call has to
        // come first and the name must stay the same in both places.
        showBack.target = panel.Find("BackButton");
        // The lambda reads the controller's property whenever it is called, so the result follows
        // the count-up and is not fixed while the scene is built.
        showBack.condition = () => !gift.IsTimerToUpdateCoins;

        // The gift: a bubble with the amount, popping up when the gift is handed out.
        var bubble = panel.CreateImage("RewardBubble", Palette.Foam.WithAlpha(0.92f));
        // Half of the 190 side length set below, which turns the square into a circle. Change both
        // together.
        bubble.CornerRadius = 95;
        bubble.OutlineWidth = 5;
        bubble.OutlineColor = Color.White;
        bubble.RaycastTarget = false;
        bubble.UiRect!.SetAnchor(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(190, 190), new Vector2(0.5f));
        var amount = bubble.Object.CreateUiObject("Amount");
        // The coin and the number hang under the bubble, so the pop-up animation, which scales the
        // bubble itself, scales them along with it.
        amount.Stretch(20);
        var coin = amount.Object.CreateImage("Coin", Color.White, BadgeCoin.Value);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        Offsets(coin.UiRect!, new(0.5f, 0.52f), new(0.5f, 1), new(-34, 0), new(34, 0));
        ui.dailyRewardCoinsRewardBubbleText = Text(amount.Object, "Text", "", 54, Ink, bold: true);
        Offsets(ui.dailyRewardCoinsRewardBubbleText.UiRect!, new(0, 0), new(1, 0.55f), Vector2.Zero, Vector2.Zero);
        ui.animatorDailyRewardCoinsRewardBubble = bubble.Object.Add<Animator>().Bubble();

        // The player's coins, counted up when the gift is credited.
        var counter = panel.CreateImage("DailyRewardCoins", Palette.DeepSea.WithAlpha(0.85f));
        counter.CornerRadius = 24;
        counter.OutlineWidth = 3;
        counter.OutlineColor = Palette.Lagoon;
        counter.RaycastTarget = false;
        counter.UiRect!.SetAnchor(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(220, 64), new Vector2(0.5f, 0));
        ui.dailyRewardCoinsText = CoinCounter(counter.Object, 34);
        ui.animatorDailyRewardCoins = counter.Object.Add<Animator>().CoinCounter(withError: false);

        // Both effects are placed by the rectangles of the widgets they belong to, so the bubble
        // and the counter must already exist here.
        ui.coinsRewardBubblesParticleSystem = RewardBubbles(panel, bubble.UiRect!);
        ui.coinsCrossRewardParticleSystem = CreditBurst(panel, counter.UiRect!);
    }

    private static void BuildLoading(SceneObject root, MenuUI ui)
    {
        var panel = Panel(root, "UILoading");
        // The component sits on the panel itself, unlike the shop, gift and rating controllers on
        // the root, so it is deactivated together with the screen.
        var loading = panel.Add<UILoading>();
        ui.UILoading = loading;
        var card = panel.CreateImage("LoadingCard", Card);
        card.CornerRadius = 26;
        card.OutlineWidth = 3;
        card.OutlineColor = Ink;
        // Both anchors are the centre, so the card keeps a fixed 720 × 400 and does not grow with
        // the window. That still fits the lowest layout height of about 470.
        Offsets(card.UiRect!, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-360, -200), new(360, 200));
        var picture = card.Object.CreateImage("Picture", Color.White, UiArt.LoadingBlock());
        picture.PreserveAspect = true;
        Offsets(picture.UiRect!, new(0, 0.66f), new(1, 1), new(20, 0), new(-20, -16));
        loading.textLoadingBlockQuestion = Text(card.Object, "Question", "", 28, Ink, bold: true);
        Offsets(loading.textLoadingBlockQuestion.UiRect!, new(0, 0.52f), new(1, 0.66f), new(24, 0), new(-24, 0));
        loading.textLoadingBlockAnswer1 = Text(card.Object, "Answer1", "", 22, Palette.LeafDark, bold: true);
        Offsets(loading.textLoadingBlockAnswer1.UiRect!, new(0, 0.36f), new(1, 0.52f), new(24, 0), new(-24, 0));
        loading.textLoadingBlockAnswer2 = Text(card.Object, "Answer2", "", 22, Palette.DangerDark, bold: true);
        Offsets(loading.textLoadingBlockAnswer2.UiRect!, new(0, 0.2f), new(1, 0.36f), new(24, 0), new(-24, 0));
        loading.textLoadingGoods = Text(card.Object, "Goods", "", 24, Palette.InkSoft);
        Offsets(loading.textLoadingGoods.UiRect!, new(0, 0.04f), new(1, 0.18f), new(24, 0), new(-24, 0));
        // Reaches only the labels that exist under the card by now, so it has to stay after the
        // last of them is created. The texts vary in length and would otherwise outgrow their
        // fixed bands.
        foreach (var label in card.Object.GetAllInChildren<Label>()) label.AutoShrink = true;
    }

    // ---- parts ----

    private static SceneObject Panel(SceneObject root, string name)
    {
        var rect = root.CreateUiObject(name);
        // Fills the whole canvas, so the fractions used inside a panel are fractions of the
        // window.
        rect.Stretch();
        return rect.Object;
    }

    // The screen's title across the top and a back button at the top left.
    private static Label ScreenTitle(SceneObject panel, MenuUI ui)
    {
        // The same handler serves the back button on each screen that has a title.
        // BuildDailyReward looks this object up by its name in order to hide it.
        var back = IconButton(panel, "BackButton", UiIcon.Back, ButtonColor.Blue, 64, ui.OnClickBack);
        back.SetAnchor(new Vector2(0, 1), new Vector2(14, -10), new Vector2(64, 64), new Vector2(0, 1));
        var title = Text(panel, "Title", "", 40, Title, bold: true);
        // The wide side margin of 200 keeps the title off what shares the band: the back button
        // ends 78 from the left, and the shop's coin counter ends 184 from the right.
        TopBand(title.UiRect!, 12, 56, 200);
        title.AutoShrink = true;
        return title;
    }

    /// <summary>
    /// Makes the settings and quit screens' card: 860 wide around the centre, stretched in height
    /// from 16 above the bottom to 84 below the top. The returned object is the parent for the
    /// screen's columns.
    /// </summary>
    private static SceneObject CardArea(SceneObject panel)
    {
        var card = panel.CreateImage("Card", Card);
        card.CornerRadius = 26;
        card.OutlineWidth = 3;
        card.OutlineColor = Ink;
        Offsets(card.UiRect!, new(0.5f, 0), new(0.5f, 1), new(-430, 16), new(430, -84));
        // Narrow windows keep a margin at the sides.
        card.Object.Add<FitWidth>().margin = 24;
        return card.Object;
    }

    /// <summary>
    /// Returns the label and the icon because both depend on the setting's state and are filled in
    /// by the controller; the icon starts without a picture.
    /// </summary>
    private static (Label, Image) ToggleRow(SceneObject column, string name, int row, Action onClick)
    {
        var button = RowButton(column, name, row, ButtonColor.Sand, onClick);
        var icon = button.Object.CreateImage("Icon", Color.White, null);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        Offsets(icon.UiRect!, new(0, 0), new(0, 1), new(12, 8), new(72, -8));
        var label = button.Object.Find("Text")!.Get<Label>()!;
        // Replaces the all-round margin that TextButton gave the label. The icon ends at 72, so
        // the text starts at 84.
        Offsets(label.UiRect!, new(0, 0), new(1, 1), new(84, 0), new(-12, 0));
        label.HorizontalAlign = HorizontalAlign.Left;
        return (label, icon);
    }

    private static Label ActionRow(SceneObject column, string name, int row, ButtonColor color, Action onClick)
    {
        var button = RowButton(column, name, row, color, onClick);
        var label = button.Object.Find("Text")!.Get<Label>()!;
        label.Color = Color.White;
        return label;
    }

    private static Button RowButton(SceneObject column, string name, int row, ButtonColor color, Action onClick)
    {
        var button = TextButton(column, name, color, onClick);
        var rect = button.Object.Get<UiRect>()!;
        // Row 0 is the top quarter: row 1, for example, spans 0.5 to 0.75 of the column's height.
        // The -14 below takes that much off the height, which makes the gap between rows.
        rect.AnchorMin = new Vector2(0, 1 - (row + 1) * 0.25f);
        rect.AnchorMax = new Vector2(1, 1 - row * 0.25f);
        rect.SizeDelta = new Vector2(0, -14);
        return button;
    }

    /// <summary>
    /// Creates the button with an empty text, which the controllers fill in later. Pass null for
    /// onClick when another component is to handle the click.
    /// </summary>
    private static Button TextButton(SceneObject parent, string name, ButtonColor color, Action? onClick)
    {
        var (fill, edge) = ButtonColors(color);
        var button = parent.CreateButton(name, "", onClick, fill);
        var image = button.Object.Get<Image>()!;
        image.CornerRadius = 18;
        image.OutlineWidth = 3;
        image.OutlineColor = edge;
        // CreateButton supplies the label as a child called "Text". Callers fetch it again by that
        // name to restyle it or to hand it to a controller.
        var label = button.Object.Find("Text")!.Get<Label>()!;
        label.FontSize = 26;
        label.Bold = true;
        label.AutoShrink = true;
        label.MinFontSize = 14;
        // Sand, used for the toggles, is the one colour that gets dark text; the others get white.
        label.Color = color == ButtonColor.Sand ? Ink : Color.White;
        label.UiRect!.Stretch(8);
        return button;
    }

    /// <summary>
    /// The picture is the entire button, frame included. The size is stored in SizeDelta here
    /// because Bottom reads it back when it places the button, while other callers set it again
    /// themselves.
    /// </summary>
    private static UiRect IconButton(SceneObject parent, string name, UiIcon icon, ButtonColor color, float size, Action onClick)
    {
        var image = parent.CreateImage(name, Color.White, UiArt.IconButton(icon, color));
        image.PreserveAspect = true;
        image.UiRect!.SizeDelta = new Vector2(size, size);
        image.Object.Add<Button>().OnClick.AddListener(onClick);
        return image.UiRect;
    }

    /// <summary>
    /// Builds one cell of the costume grid and stores its changeable parts in the returned
    /// component. The cell starts with background 0. The index is a parameter, so each cell's click
    /// handler captures its own.
    /// </summary>
    private static CustomizeCostumeButton CostumeButton(SceneObject content, MenuUI ui, int index, Texture swatch)
    {
        var background = content.CreateImage("CostumeButton" + index, Color.White, UiArt.CostumeButtonBackgrounds[0]);
        var button = background.Object.Add<CustomizeCostumeButton>();
        button.imageBackground = background;
        background.Object.Add<Button>().OnClick.AddListener(() => ui.OnClickCustomizeBuyOrSelectSharkMaterial(index));

        var picture = background.Object.CreateImage("Costume", Color.White, swatch);
        picture.PreserveAspect = true;
        // Decorative parts let the pointer through, so a click on the picture or the badge still
        // reaches the button on the background.
        picture.RaycastTarget = false;
        Offsets(picture.UiRect!, new(0, 0.3f), new(1, 1), new(12, 0), new(-12, -8));
        button.imageMaterial = picture;

        button.textName = Text(background.Object, "Name", "", 16, Ink, bold: true);
        // One line, shrunk to fit; the inset leaves room for the bold face, which runs wider than it measures.
        button.textName.AutoShrink = true;
        button.textName.WordWrap = false;
        button.textName.MinFontSize = 10;
        Offsets(button.textName.UiRect!, new(0, 0), new(1, 0.3f), new(14, 8), new(-14, 0));

        // The price badge at the top right, shown while the costume is for sale.
        var badge = background.Object.CreateImage("Coins", Palette.DeepSea);
        badge.CornerRadius = 13;
        badge.OutlineWidth = 2;
        badge.OutlineColor = Color.White;
        badge.RaycastTarget = false;
        // Hangs 4 over the cell's corner to the right and upwards. The grid's spacing of 10 and
        // padding of 6 leave room for that overhang.
        badge.UiRect!.SetAnchor(new Vector2(1, 1), new Vector2(4, 4), new Vector2(66, 28), new Vector2(1, 1));
        var coin = badge.Object.CreateImage("Coin", Color.White, BadgeCoin.Value);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        Offsets(coin.UiRect!, new(0, 0), new(0, 1), new(3, 3), new(25, -3));
        button.textCoins = Text(badge.Object, "Price", "", 18, Palette.Sun, bold: true);
        Offsets(button.textCoins.UiRect!, new(0, 0), new(1, 1), new(24, 0), new(-4, 0));
        // The badge as a whole, so that hiding it takes the coin and the price away together.
        button.coins = badge.Object;
        return button;
    }

    /// <summary>
    /// The coin's width and the start of the number both scale with the font. At size 28 the coin
    /// runs from 8 to 8 + 42 = 50 and the number starts at 54; at size 34 these are 59 and 63.
    /// </summary>
    private static Label CoinCounter(SceneObject counter, float fontSize)
    {
        var coin = counter.CreateImage("Coin", Color.White, BadgeCoin.Value);
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        Offsets(coin.UiRect!, new(0, 0), new(0, 1), new(8, 6), new(8 + fontSize * 1.5f, -6));
        var text = Text(counter, "Count", "0", fontSize, Palette.Sun, bold: true);
        Offsets(text.UiRect!, new(0, 0), new(1, 1), new(12 + fontSize * 1.5f, 0), new(-12, 0));
        return text;
    }

    private static Label Text(SceneObject parent, string name, string text, float size, Color color, bool bold = false)
    {
        var label = parent.CreateLabel(name, text, size);
        label.Color = color;
        label.Bold = bold;
        return label;
    }

    private static SkinnedMeshRenderer SharkModel(SceneObject root, RiggedModel model, out Animator animator)
    {
        // One transform per bone, at the same index as in model.Bones, so that the mesh and the
        // skeleton agree on which bone is which.
        var bones = new Transform[model.Bones.Count];
        for (var i = 0; i < model.Bones.Count; i++)
        {
            var bone = model.Bones[i];
            // The parent is looked up by path among the bones created so far, and a bone without a
            // parent path hangs directly under the root. The model must therefore list parents
            // before their children; otherwise this throws instead of building a broken skeleton.
            var parent = bone.ParentPath is { } p ? root.Find(p) ?? throw new InvalidOperationException($"Bone '{bone.Path}' comes before its parent.") : root;
            var o = new SceneObject(root.World, bone.Name, parent.Transform);
            o.Transform.LocalPosition = model.LocalPivot(i);
            bones[i] = o.Transform;
        }
        var renderer = root.Add<SkinnedMeshRenderer>();
        renderer.Mesh = model.Mesh;
        renderer.Bones = bones;
        renderer.Material = CostumeMaterials.All[0];
        // Called once mesh and bones are assigned and while the bones still stand in their rest
        // position, before an animation has moved them.
        renderer.Bind();
        // The clips address bones by paths such as "Armature/Tail", so the skeleton has to exist
        // before the animator is bound to it.
        animator = root.Add<Animator>().ShopShark();
        animator.Bind();
        return renderer;
    }

    private static SpriteRenderer SelectionCircle(SceneObject shark)
    {
        // Close behind the body: further back, the view's perspective pushed the ring into the names above and below.
        var circle = shark.CreateChild("SelectionCircle", new Vector3(-0.1f, -0.02f, 0.5f));
        var renderer = circle.Add<SpriteRenderer>();
        // The second argument is the scale in pixels per unit: 256 / 2.5 = 102.4, so a picture 256
        // pixels wide comes out 2.5 units across, a little less than the shark's length of 2.9.
        renderer.Sprite = Sprite.Create(UiArt.SelectionCircle(), 256 / 2.5f);
        // The shark is turned to a three-quarter view and the ring is its child, so without this
        // the ring would be seen tilted. It starts disabled because no shark is marked as chosen
        // yet.
        renderer.FaceCamera = true;
        renderer.Enabled = false;
        return renderer;
    }

    // ---- effects ----

    private static ParticleEffect BackgroundBubbles(World world)
    {
        var o = new SceneObject(world, "BackgroundBubbles");
        // 16 units in front of the camera. With a vertical field of view of 50 the view reaches 16
        // × tan 25° ≈ 7.5 below the centre there, so the bubbles start at the lower edge and do
        // not appear in mid-picture.
        o.Transform.Position = new Vector3(0, -7.5f, 6);
        var e = o.Add<ParticleEffect>();
        e.Looping = true;
        e.Duration = 4f;
        e.EmissionRate = 9f;
        e.Lifetime = new FloatRange(6f, 9f);
        e.StartSpeed = new FloatRange(0.9f, 1.6f);
        e.StartSize = new FloatRange(0.15f, 0.55f);
        e.Shape = ParticleShape.Box(new Vector3(26, 0.5f, 6));
        e.Drag = 0.05f;
        e.StartColor = Palette.Foam.WithAlpha(0.55f);
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0.15f));
        e.SimulationSpace = SimulationSpace.World;
        e.Look = ParticleLook.Ring;
        // At 9 a second and at most 9 seconds of life there are up to about 81 bubbles at once, so
        // this limit is not reached in steady running. Raising the rate or the lifetime may need a
        // higher one.
        e.MaxParticles = 120;
        return e;
    }

    /// <summary>
    /// A short fizz around the gift bubble: 40 a second for 0.6 seconds gives about 24 rings. They
    /// start on a shell and not inside it, and the upward gravity lets them rise as they fade.
    /// </summary>
    private static ParticleEffect RewardBubbles(SceneObject panel, UiRect at)
    {
        var o = panel.CreateChild("CoinsRewardBubbles");
        var anchor = o.Add<ScreenAnchor>();
        anchor.target = at;
        anchor.depth = 9f;
        anchor.modelSize = 1f;
        anchor.fill = new Vector2(1f, 1f);
        var e = o.Add<ParticleEffect>();
        e.Looping = false;
        e.Duration = 0.6f;
        e.EmissionRate = 40f;
        e.Lifetime = new FloatRange(0.8f, 1.4f);
        e.StartSpeed = new FloatRange(0.5f, 1.1f);
        e.StartSize = new FloatRange(0.05f, 0.14f);
        e.Shape = ParticleShape.Sphere(0.55f, fromShell: true);
        e.Gravity = new Vector3(0, 0.8f, 0);
        e.StartColor = Color.White.WithAlpha(0.9f);
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Ring;
        return e;
    }

    /// <summary>
    /// A single burst of 24 stars at time 0 over the coin counter. The emission rate is zero, so
    /// nothing follows it, and the downward gravity pulls the stars back while they fade out.
    /// </summary>
    private static ParticleEffect CreditBurst(SceneObject panel, UiRect at)
    {
        var o = panel.CreateChild("CoinsCrossReward");
        var anchor = o.Add<ScreenAnchor>();
        anchor.target = at;
        anchor.depth = 9f;
        anchor.modelSize = 1f;
        anchor.fill = new Vector2(0.4f, 1f);
        var e = o.Add<ParticleEffect>();
        e.Looping = false;
        e.Duration = 0.3f;
        e.EmissionRate = 0;
        e.Bursts.Add(new ParticleBurst(0, 24));
        e.Lifetime = new FloatRange(0.6f, 1.0f);
        e.StartSpeed = new FloatRange(2.5f, 4.5f);
        e.StartSize = new FloatRange(0.1f, 0.22f);
        e.Shape = ParticleShape.Sphere(0.2f);
        e.Gravity = new Vector3(0, -3f, 0);
        e.StartColor = Palette.Sun;
        e.ColorOverLife = (Color.White, Color.White.WithAlpha(0));
        e.Look = ParticleLook.Star;
        return e;
    }

    // ---- pictures ----

    private static Sprite Icon(UiIcon icon) => Sprite.Create(UiArt.Icon(icon));

    // A white star with a dark outline: the rating prompt tints it, so it must start white.
    private static Texture DrawWhiteStar()
    {
        var c = new PixelCanvas(128, 128);
        c.Inked(PolygonShape.Star(50, 53, 42, 19, 5), Color.White, 3.5f);
        return c.ToTexture("rating_star");
    }

    /// <summary>
    /// Gives the fill and outline for text buttons. Sand has no case of its own: it falls to the
    /// last one, as would a colour added to the enum without an entry here.
    /// </summary>
    private static (Color Fill, Color Edge) ButtonColors(ButtonColor color) => color switch
    {
        ButtonColor.Green => (Palette.Leaf, Palette.LeafDark),
        ButtonColor.Blue => (Palette.Sea, Palette.DeepSea),
        ButtonColor.Orange => (Palette.Orange, Palette.WoodDark),
        ButtonColor.Red => (Palette.Danger, Palette.DangerDark),
        ButtonColor.Purple => (Palette.Violet, Palette.InkSoft),
        _ => (Palette.Sand, Palette.SandDark),
    };

    // ---- layout helpers ----

    /// <summary>Anchors with offsets of the lower-left and upper-right corners, in reference pixels.</summary>
    private static void Offsets(UiRect r, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        // Turns corner offsets into size and position. For the toggle icon, anchors (0, 0) to (0,
        // 1) with offsets (12, 8) and (72, -8) give a SizeDelta of (60, -16) and a position of
        // (42, 0): 60 wide and 16 less than the row's height. The position is the mean of the
        // offsets, which is right only for the centre pivot set here.
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = new Vector2(0.5f);
        r.SizeDelta = offsetMax - offsetMin;
        r.AnchoredPosition = (offsetMin + offsetMax) / 2;
    }

    /// <summary>
    /// Stretches across the top, with distances given as positive numbers. For 10, 64 and 40 the
    /// offsets become (40, -74) and (-40, -10): 64 high, starting 10 below the top edge.
    /// </summary>
    private static void TopBand(UiRect r, float top, float height, float sideMargin) =>
        Offsets(r, new(0, 1), new(1, 1), new(sideMargin, -top - height), new(-sideMargin, -top));

    /// <summary>
    /// Places the lower edge y above the bottom and the middle x from the centre. It keeps the
    /// current SizeDelta, so the size has to be set before the call.
    /// </summary>
    private static void Bottom(UiRect r, float x, float y) =>
        r.SetAnchor(new Vector2(0.5f, 0), new Vector2(x, y), r.SizeDelta, new Vector2(0.5f, 0));

    // ---- animations ----

    private static Keyframe K(float t, float x, float y, float z) => new(t, x, y, z);

    // Counter: at rest, a pulse for "increase" and (optionally) a shake for "error".
    private static Animator CoinCounter(this Animator a, bool withError)
    {
        // A single key held at scale 1. State names and trigger names differ only in their first
        // letter here: "Increase" is the state and "increase" the trigger that starts it.
        a.AddState("Idle", new AnimationClip(1f, loop: true).Scale("", K(0, 1, 1, 1)));
        a.AddState("Increase", new AnimationClip(0.4f).Scale("", K(0, 1, 1, 1), K(0.12f, 1.2f, 1.2f, 1), K(0.4f, 1, 1, 1)));
        a.AddAnyStateTransition("Increase", "increase");
        a.AddFollowUp("Increase", "Idle");
        if (withError)
        {
            // The scale is keyed as well so that a shake which interrupts a pulse does not keep
            // the enlarged size. The swings die down and end at exactly 0, because Idle does not
            // key the rotation and would leave a tilt standing.
            a.AddState("Error", new AnimationClip(0.45f)
                .Scale("", K(0, 1, 1, 1))
                .Rotate("", K(0, 0, 0, 0), K(0.08f, 0, 0, 7), K(0.18f, 0, 0, -7), K(0.28f, 0, 0, 5), K(0.38f, 0, 0, -3), K(0.45f, 0, 0, 0)));
            a.AddAnyStateTransition("Error", "error");
            a.AddFollowUp("Error", "Idle");
        }
        a.DefaultState = "Idle";
        return a;
    }

    // Gift bubble: hidden small until "play" pops it up.
    private static Animator Bubble(this Animator a)
    {
        // Zero scale hides the bubble without deactivating it, so its animator can still receive
        // "play". Play overshoots to 1.15 and ends at 1, where Shown begins its slow swell, so the
        // hand-over has no jump.
        a.AddState("Hidden", new AnimationClip(1f, loop: true).Scale("", K(0, 0, 0, 1)));
        a.AddState("Play", new AnimationClip(0.5f).Scale("", K(0, 0, 0, 1), K(0.3f, 1.15f, 1.15f, 1), K(0.5f, 1, 1, 1)));
        a.AddState("Shown", new AnimationClip(2f, loop: true).Scale("", K(0, 1, 1, 1), K(1f, 1.04f, 1.04f, 1), K(2f, 1, 1, 1)));
        a.AddAnyStateTransition("Play", "play");
        a.AddFollowUp("Play", "Shown");
        a.DefaultState = "Hidden";
        return a;
    }

    // The gift button breathes while a gift waits.
    private static void Pulse(this Animator a)
    {
        // Begins and ends at scale 1, so the loop has no visible seam.
        a.AddState("Pulse", new AnimationClip(1.4f, loop: true).Scale("", K(0, 1, 1, 1), K(0.7f, 1.08f, 1.08f, 1), K(1.4f, 1, 1, 1)));
        a.DefaultState = "Pulse";
    }

    // Shop shark: a calm hover with a wagging tail, and a happy roll that returns to it.
    private static Animator ShopShark(this Animator a)
    {
        // Only the bones are animated, not the shark's own transform, which ScreenAnchor and the
        // three-quarter view use. First and last keys are equal, so the two-second loop runs
        // smoothly.
        a.AddState(CustomizeShark.IDLE_STATE, new AnimationClip(2f, loop: true)
            .Move("Armature", K(0, 0, 0, 0), K(1f, 0, 0.08f, 0), K(2f, 0, 0, 0))
            .Rotate("Armature/Tail", K(0, 0, 0, 0), K(0.5f, 0, 16, 0), K(1.5f, 0, -16, 0), K(2f, 0, 0, 0))
            .Rotate("Armature/Jaw", K(0, 0, 0, 0), K(1f, 0, 0, -8), K(2f, 0, 0, 0)));
        // The roll ends at 360 degrees, which looks the same as 0, and the other tracks return to
        // zero, so Idle can take over without a jump. The state and trigger constants come from
        // CustomizeShark, so both sides use the same names.
        a.AddState("Happy", new AnimationClip(1f)
            .Move("Armature", K(0, 0, 0, 0), K(0.5f, 0, 0.5f, 0), K(1f, 0, 0, 0))
            .Rotate("Armature", K(0, 0, 0, 0), K(1f, 360, 0, 0))
            .Rotate("Armature/Tail", K(0, 0, 0, 0), K(0.25f, 0, 25, 0), K(0.75f, 0, -25, 0), K(1f, 0, 0, 0))
            .Rotate("Armature/Jaw", K(0, 0, 0, 0), K(0.3f, 0, 0, Models.JawOpenDegrees), K(0.8f, 0, 0, Models.JawOpenDegrees), K(1f, 0, 0, 0)));
        a.AddAnyStateTransition("Happy", CustomizeShark.HAPPY_TRIGGER);
        a.AddFollowUp("Happy", CustomizeShark.IDLE_STATE);
        a.DefaultState = CustomizeShark.IDLE_STATE;
        return a;
    }
}
