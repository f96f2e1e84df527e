using System.Numerics;
using Gulpmoor.Engine;

namespace Game;

/// <summary>Builds the game scene's interface on its own canvas and wires it to <see cref="UIController"/>; also the
/// screen capture controller.</summary>
/// <remarks>
/// Laid out in reference pixels of a 1920×1080 canvas that scales with the window, so it reads the same from 1024×600
/// to fullscreen: the HUD in the top corners, the shark speech element in the lower left, the start and continue
/// buttons in the lower right, the pause, out-of-view and game-over cards in the centre. Pictures come from
/// <see cref="UiArt"/>; colours from <see cref="Palette"/>.
/// </remarks>
public static class GameUiBuilder
{
    public const string CANVAS = "GameCanvas";

    // Names of the buttons (for scripts and tests).
    public const string START_BUTTON = "StartButton";
    public const string CONTINUE_BUTTON = "ContinueButton";
    public const string PAUSE_BUTTON = "PauseButton";
    public const string RESUME_BUTTON = "ResumeButton";
    public const string PAUSE_MENU_BUTTON = "PauseMenuButton";
    public const string PAUSE_RELOAD_BUTTON = "PauseReloadButton";
    public const string INVISIBLE_MENU_BUTTON = "InvisibleMenuButton";
    public const string INVISIBLE_RELOAD_BUTTON = "InvisibleReloadButton";
    public const string RESTART_BUTTON = "RestartButton";
    public const string GAME_OVER_MENU_BUTTON = "GameOverMenuButton";
    public const string GAME_OVER_RELOAD_BUTTON = "GameOverReloadButton";
    public const string SHARE_BUTTON = "ShareButton";

    private static readonly Color Text = Color.White;
    private static readonly Color TextDark = Palette.Ink;
    private static readonly Color Hud = Palette.DeepSea.WithAlpha(0.82f);
    private static readonly Color Success = Palette.Sun;
    private static readonly Color Fail = Palette.Coral;

    // ---- looks ----

    // Buttons are the painted pictures; the caption sits on the face, a little above its lower lip, and bold text runs
    // wider than it measures.
    private static readonly ButtonStyle ButtonLook = new(
        new TextStyle(46, Text, Bold: true, AutoShrink: true, MinSize: 20, WordWrap: false), CaptionShrink: new Vector2(96, 34), CaptionRaise: 6);
    private const float ICON_BUTTON = 128;

    // The HUD: dark plates with an icon and a number, along the top edge.
    private static readonly PanelStyle HudPlate = new(Hud, 34, 3, Palette.Ink, CatchesClicks: false);
    private static readonly TextStyle HudNumber = new(64, Text, Bold: true, AutoShrink: true, MinSize: 28, WordWrap: false, Align: HorizontalAlign.Left);
    private const float HUD_HEIGHT = 116, HUD_ICON_CENTRE = 70, HUD_NUMBER_LEFT = 130, HUD_NUMBER_RIGHT = 4, HUD_NUMBER_HEIGHT = 100;
    private static readonly Vector2 PauseCorner = new(28, -24);
    // The left plates end short of where the static board's far corner and its food bubble show.
    private static readonly Vector2 LifesCorner = new(172, -30), ScoreCorner = new(382, -30), CoinsCorner = new(-28, -30);
    private const float LIFES_WIDTH = 200, SCORE_WIDTH = 210, COINS_WIDTH = 280, HEART = 92, STAR = 88, COIN = 92;

    // The cards: a dimmed screen that catches every click, a shell card with a title, a line of text and buttons.
    private static readonly PanelStyle Dim = new(Palette.Ink.WithAlpha(0.55f));
    private static readonly PanelStyle Card = new(Palette.Shell, 44, 6, Palette.Ink);
    private static readonly PanelStyle WelcomePlate = new(Hud, 36, 3, Palette.Ink);
    private static readonly PanelStyle ScreenshotFrame = new(Palette.Ink, 18);
    private static readonly TextStyle TitleText = new(84, TextDark, Bold: true, AutoShrink: true, MinSize: 40);
    private static readonly TextStyle BodyText = new(44, Palette.InkSoft, AutoShrink: true, MinSize: 24);
    private static readonly TextStyle GameOverResultText = new(46, TextDark, Bold: true, AutoShrink: true, MinSize: 24);
    private static readonly TextStyle SpeechText = new(40, TextDark, AutoShrink: true, MinSize: 22);
    private static readonly Vector2 TitleCorner = new(0, -30), TitleSize = new(900, 110);
    private static readonly Vector2 PauseCardSize = new(1000, 620), GameOverCardSize = new(1420, 760);
    private static readonly Vector2 CardTextAt = new(0, 30), CardTextSize = new(880, 220);
    private const float CARD_BUTTONS_Y = -200, CARD_BUTTON_HEIGHT = 124, CARD_BUTTON_GAP = 22;

    // The lines over the board: the round's coins under the balance, the round's result across the top.
    private static readonly TextStyle RewardText = new(62, Palette.Sun, Bold: true);
    private static readonly TextStyle ResultText = new(82, Text, Bold: true, AutoShrink: true, MinSize: 40);
    private static readonly Vector2 RewardAt = new(-168, -198), RewardSize = new(280, 84);
    private static readonly Vector2 ResultAt = new(0, -200), ResultSize = new(1240, 130);
    private static readonly Vector2 ShadowOffset = new(4, -5);

    // Right edge of the shark speech element, in reference pixels from the left.
    private const float SPEECH_RIGHT = 680;

    // The pause and out-of-view cards sit high enough to clear the shark speech element below them.
    private static readonly Vector2 PauseCardOffset = new(0, 190);

    /// <summary>Creates the interface objects in the current scene; returns the controller.</summary>
    public static UIController Build(World world)
    {
        new SceneObject(world, "CameraCaptureController").Add<CameraCaptureController>();

        var ui = new SceneObject(world, "GameUIController").Add<UIController>();
        var canvas = world.CreateCanvas(CANVAS, sortOrder: 10);
        // The game-over card across, the pause card (raised over the speech) up and down, with a margin.
        canvas.MinReferenceSize = new Vector2(GameOverCardSize.X + 40, 2 * (PauseCardOffset.Y + PauseCardSize.Y / 2) + 40);
        // The interface comes with the board; until it is placed the placement has the screen to itself.
        canvas.Object.SetActive(false);
        ui.canvasRoot = canvas.Object;
        var root = canvas.Object;

        BuildPlaying(root, ui);
        BuildPause(root, ui);
        BuildPauseInvisible(root, ui);
        BuildGameOver(root, ui);
        BuildShark(root, ui);
        BuildLoading(root, ui);
        return ui;
    }

    // ---- playing: HUD, start, welcome, gesture overlays ----

    private static void BuildPlaying(SceneObject root, UIController ui)
    {
        var playing = root.Group("UIPlaying");
        ui.UIPlaying = playing;

        var pause = playing.IconButton(PAUSE_BUTTON, UiIcon.Pause, ButtonColor.Blue, ICON_BUTTON, ui.OnClickPauseButton);
        pause.Rect().SetAnchor(new Vector2(0, 1), PauseCorner, new Vector2(ICON_BUTTON));
        ui.UIPauseButton = pause.Object;
        pause.Object.SetActive(false);

        // Lives: a heart with the number; the empty heart takes its place when the last one is lost.
        var lifeCounter = HudCounter(playing, "Lifes", UiIcon.Heart, HEART, "Heart", "Life", new Vector2(0, 1), LifesCorner, LIFES_WIDTH);
        var lifes = lifeCounter.Plate.Object;
        var heart = lifeCounter.Icon.UiRect!;
        var emptyHeart = lifes.Picture("HeartEmpty", UiArt.Icon(UiIcon.HeartEmpty)).UiRect!;
        Layout.Offsets(emptyHeart, heart.AnchorMin, heart.AnchorMax, heart.AnchoredPosition - heart.SizeDelta / 2, heart.AnchoredPosition + heart.SizeDelta / 2);
        emptyHeart.Transform.LocalScale = Vector3.Zero;
        ui.textLife = lifeCounter.Count;
        ui.lifes = lifes;
        ui.animatorLifes = LifesAnimator(lifes);
        lifes.SetActive(false);

        var score = HudCounter(playing, "ScoreBox", UiIcon.StarFull, STAR, "Star", "Score", new Vector2(0, 1), ScoreCorner, SCORE_WIDTH);
        ui.textScore = score.Count;
        ui.scoreBox = score.Plate.Object;
        ui.scoreBox.SetActive(false);

        var coins = HudCounter(playing, "Coins", UiIcon.Coin, COIN, "CoinIcon", "CoinsText", new Vector2(1, 1), CoinsCorner, COINS_WIDTH);
        ui.textCoins = coins.Count;
        ui.animatorCoins = CoinsAnimator(coins.Plate.Object);

        // The "+N" of the last round, under the balance; shown by its animation only.
        var reward = playing.CreateUiObject("CoinsReward");
        reward.SetAnchor(new Vector2(1, 1), RewardAt, RewardSize, new Vector2(0.5f, 0.5f));
        (ui.textCoinsReward, ui.textCoinsRewardShadow) = ShadowedLine(reward.Object, RewardText);
        ui.animatorCoinsReward = CoinsRewardAnimator(reward.Object);

        var result = playing.CreateUiObject("Result");
        result.SetAnchor(new Vector2(0.5f, 1), ResultAt, ResultSize, new Vector2(0.5f, 0.5f));
        (ui.textResult, ui.textResultShadow) = ShadowedLine(result.Object, ResultText);
        ui.animatorResultText = ResultAnimator(result.Object, ui.textResult);

        var start = TextButton(playing, START_BUTTON, ButtonColor.Green, ui.OnClickStartButton, out ui.textPlayingTutorialStart, 64);
        start.Rect().SetAnchor(new Vector2(1, 0), new Vector2(-60, 60), new Vector2(460, 150));
        ui.UIStartButton = start.Object;
        start.Object.SetActive(false);

        var welcome = playing.Group("UIPlayingTutorialWelcome");
        welcome.Get<UiRect>()!.SetAnchor(new Vector2(1, 0), new Vector2(-40, 40), new Vector2(500, 190));
        welcome.Plate("Plate", WelcomePlate).UiRect!.Stretch();
        var next = TextButton(welcome, CONTINUE_BUTTON, ButtonColor.Orange, ui.OnClickTutorialWelcomeContinue, out ui.textPlayingTutorialWelcomeContinue, 56);
        next.Rect().Stretch(22);
        ui.UIPlayingTutorialWelcome = welcome;
        welcome.SetActive(false);

        ui.UIScaleInstruction = GestureOverlay(playing, "UIScaleInstruction", Game.GestureOverlay.MouseWheel);
        ui.UIRotationInstruction = GestureOverlay(playing, "UIRotationInstruction", Game.GestureOverlay.DragHorizontal);
        ui.UIPositionYInstruction = GestureOverlay(playing, "UIPositionYInstruction", Game.GestureOverlay.DragVertical);
        playing.SetActive(false);
    }

    private static SceneObject GestureOverlay(SceneObject parent, string name, GestureOverlay gesture)
    {
        var overlay = parent.CreateUiObject(name);
        // To the right of the board, clear of the HUD and the shark.
        overlay.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(600, 40), new Vector2(320, 320), new Vector2(0.5f, 0.5f));
        overlay.Object.Picture("Icon", UiArt.Gesture(gesture), preserveAspect: false).UiRect!.Stretch();
        var move = gesture switch
        {
            Game.GestureOverlay.DragHorizontal => new Vector3(46, 0, 0),
            Game.GestureOverlay.DragVertical => new Vector3(0, 46, 0),
            _ => Vector3.Zero,
        };
        var clip = new AnimationClip(2.4f, loop: true);
        if (move != Vector3.Zero)
        {
            clip.Track("Icon", AnimatedProperty.Position, true,
                new Keyframe(0, Vector3.Zero, Interpolation.Smooth), new Keyframe(0.6f, move, Interpolation.Smooth),
                new Keyframe(1.8f, -move, Interpolation.Smooth), new Keyframe(2.4f, Vector3.Zero));
        }
        else
        {
            // The wheel turning: the picture swells and shrinks like the board it scales.
            clip.Track("Icon", AnimatedProperty.Scale, true,
                new Keyframe(0, Vector3.One, Interpolation.Smooth), new Keyframe(0.6f, new Vector3(1.12f, 1.12f, 1), Interpolation.Smooth),
                new Keyframe(1.8f, new Vector3(0.9f, 0.9f, 1), Interpolation.Smooth), new Keyframe(2.4f, Vector3.One));
        }
        overlay.Object.Add<Animator>().AddState("Show", clip);
        overlay.Object.SetActive(false);
        return overlay.Object;
    }

    // ---- pause, out of view, game over ----

    private static void BuildPause(SceneObject root, UIController ui)
    {
        var panel = ModalPanel(root, "UIPause", PauseCardSize, PauseCardOffset, out var card);
        ui.UIPause = panel;
        ui.textPause = Title(card, "Title");
        ui.textPauseTutorial = Body(card, "Tutorial", CardTextAt, CardTextSize);

        ButtonRow(300,
            ui.resumeButton = TextButton(card, RESUME_BUTTON, ButtonColor.Green, ui.OnClickResumeButton, out ui.textPauseResume),
            TextButton(card, PAUSE_MENU_BUTTON, ButtonColor.Blue, ui.OnClickMenu, out ui.textPauseMenu),
            TextButton(card, PAUSE_RELOAD_BUTTON, ButtonColor.Orange, ui.OnclickRefreshButton, out ui.textPauseReload));
        panel.SetActive(false);
    }

    private static void BuildPauseInvisible(SceneObject root, UIController ui)
    {
        var panel = ModalPanel(root, "UIPauseInvisible", PauseCardSize, PauseCardOffset, out var card);
        ui.UIPauseInvisible = panel;
        ui.textPauseInvisible = Title(card, "Title");
        ui.textPauseInvisibleWarning = Body(card, "Warning", CardTextAt, CardTextSize);

        ButtonRow(380,
            TextButton(card, INVISIBLE_MENU_BUTTON, ButtonColor.Blue, ui.OnClickMenu, out ui.textPauseInvisibleMenu),
            TextButton(card, INVISIBLE_RELOAD_BUTTON, ButtonColor.Orange, ui.OnclickRefreshButton, out ui.textPauseInvisibleReload));
        panel.SetActive(false);
    }

    private static void BuildGameOver(SceneObject root, UIController ui)
    {
        var panel = ModalPanel(root, "UIGameOver", GameOverCardSize, Vector2.Zero, out var card);
        ui.UIGameOver = panel;
        ui.textGameOver = Title(card, "Title");

        // The last capture of the game, framed, on the left; the buttons in a column on the right.
        var frame = card.Plate("ScreenshotBackground", ScreenshotFrame);
        frame.UiRect!.SetAnchor(new Vector2(0, 0.5f), new Vector2(50, -55), new Vector2(864, 500), new Vector2(0, 0.5f));
        ui.imageScreenshotBackground = frame;
        var picture = frame.Object.Picture("Screenshot", null);
        picture.UiRect!.Stretch(12);
        ui.imageScreenshot = picture;

        // Under the picture: the game's score and the best score, and a mark when the best was just beaten.
        ui.textGameOverResult = card.Text("Result", GameOverResultText);
        ui.textGameOverResult.UiRect!.SetAnchor(new Vector2(0, 0), new Vector2(50, 8), new Vector2(864, 70), new Vector2(0, 0));

        var column = card.CreateUiObject("Buttons");
        column.SetAnchor(new Vector2(1, 0.5f), new Vector2(-50, -55), new Vector2(420, 560), new Vector2(1, 0.5f));
        Layout.Column(
        [
            TextButton(column.Object, RESTART_BUTTON, ButtonColor.Green, ui.OnClickRestartButton, out ui.textGameOverRestart).Rect(),
            TextButton(column.Object, GAME_OVER_MENU_BUTTON, ButtonColor.Blue, ui.OnClickMenu, out ui.textGameOverMenu).Rect(),
            TextButton(column.Object, GAME_OVER_RELOAD_BUTTON, ButtonColor.Orange, ui.OnclickRefreshButton, out ui.textGameOverReload).Rect(),
            ShareButton(column.Object, ui.OnClickShareSendButton).Rect(),
        ], new Vector2(420, 122), 142);
        panel.SetActive(false);
    }

    private static Button ShareButton(SceneObject parent, Action onClick)
    {
        var button = parent.PaintedButton(SHARE_BUTTON, ButtonColor.Purple, onClick);
        var icon = button.Object.Picture("Icon", UiArt.Icon(UiIcon.Share), preserveAspect: false);
        icon.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(84, 84), new Vector2(0.5f, 0.5f));
        button.Object.Add<Tooltip>().Key = SceneKit.TooltipKey(UiIcon.Share);
        return button;
    }

    // ---- shark speech element ----

    private static void BuildShark(SceneObject root, UIController ui)
    {
        var shark = root.CreateUiObject("UIShark");
        // The lower-left corner only: the board hangs in the lower middle in a static game, and its left lane enters
        // a little left of it, so neither the shark nor its bubble may reach that far.
        shark.SetAnchor(Vector2.Zero, new Vector2(16, 8), new Vector2(SPEECH_RIGHT - 16, 410));
        var presenter = shark.Object.Picture("Presenter", UiArt.SharkPresenter(false), preserveAspect: false);
        presenter.UiRect!.SetAnchor(Vector2.Zero, new Vector2(150, 150), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        var mobile = shark.Object.Picture("PresenterMobile", UiArt.SharkPresenter(true), preserveAspect: false);
        mobile.UiRect!.SetAnchor(Vector2.Zero, new Vector2(150, 150), new Vector2(300, 300), new Vector2(0.5f, 0.5f));
        mobile.Transform.LocalScale = Vector3.Zero;

        var bubble = shark.Object.Picture("Bubble", UiArt.SpeechBubble(), preserveAspect: false);
        // Beside the shark and taller than wide enough to hold the longest step; the tail points down-left, at the
        // shark's mouth, and the bubble is scaled about that corner.
        var size = new Vector2(SPEECH_RIGHT - 16 - 214, 370);
        bubble.UiRect!.SetAnchor(Vector2.Zero, new Vector2(214 + 0.05f * size.X, 42 + 0.1f * size.Y), size, new Vector2(0.05f, 0.1f));
        ui.textTutorial = bubble.Object.Text("Text", SpeechText);
        var text = ui.textTutorial.UiRect!;
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        // Inside the bubble's body: clear of its rim, of the gloss along its top and of the tail at the bottom.
        text.SizeDelta = new Vector2(-0.15f * size.X, -0.43f * size.Y);
        text.AnchoredPosition = new Vector2(0.017f * size.X, 0.025f * size.Y);
        ui.speechBubble = bubble.Object;
        bubble.Object.SetActive(false);

        ui.UIShark = shark.Object;
        ui.animatorSharkUI = SharkAnimator(shark.Object);
    }

    // ---- loading ----

    private static void BuildLoading(SceneObject root, UIController ui)
    {
        var panel = root.Plate("UILoading", new PanelStyle(Palette.DeepSea));
        panel.UiRect!.Stretch();
        var block = panel.Object.Picture("Block", UiArt.LoadingBlock(), preserveAspect: false);
        block.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(640, 320), new Vector2(0.5f, 0.5f));
        var loading = panel.Object.Add<UILoading>();
        loading.textLoadingBlockQuestion = LoadingLine(panel.Object, "Question", -10, 60, true, Text);
        loading.textLoadingBlockAnswer1 = LoadingLine(panel.Object, "Answer1", -120, 44, false, Palette.Foam);
        loading.textLoadingBlockAnswer2 = LoadingLine(panel.Object, "Answer2", -210, 44, false, Palette.Foam);
        loading.textLoadingGoods = LoadingLine(panel.Object, "Goods", -350, 52, true, Palette.Sun);
        ui.UILoading = loading;
        panel.Object.SetActive(false);
    }

    private static Label LoadingLine(SceneObject parent, string name, float y, float size, bool bold, Color color)
    {
        var label = parent.Text(name, new TextStyle(size, color, bold, AutoShrink: true, MinSize: 20));
        label.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(1500, size * 2.1f), new Vector2(0.5f, 0.5f));
        return label;
    }

    // ---- animation controllers ----

    private static Animator SharkAnimator(SceneObject shark)
    {
        var bob = new Vector3(0, 10, 0);
        Keyframe[] Bob() => [new(0, Vector3.Zero, Interpolation.Smooth), new(1.1f, bob, Interpolation.Smooth), new(2.2f, Vector3.Zero)];
        Keyframe[] Shown() => [new(0, Vector3.One)];
        Keyframe[] Hidden() => [new(0, Vector3.Zero)];
        Keyframe[] Talk() =>
        [
            new(0, Vector3.One, Interpolation.Smooth), new(0.15f, new Vector3(1.07f, 0.95f, 1), Interpolation.Smooth),
            new(0.3f, Vector3.One, Interpolation.Smooth), new(0.45f, new Vector3(1.07f, 0.95f, 1), Interpolation.Smooth), new(0.6f, Vector3.One),
        ];
        Keyframe[] Pop() => [new(0, new Vector3(0.7f, 0.7f, 1), Interpolation.Smooth), new(0.2f, new Vector3(1.04f, 1.04f, 1), Interpolation.Smooth), new(0.32f, Vector3.One)];

        var idle = new AnimationClip(2.2f, loop: true)
            .Track("Presenter", AnimatedProperty.Position, true, Bob()).Scale("Presenter", Shown()).Scale("PresenterMobile", Hidden());
        var phone = new AnimationClip(2.2f, loop: true)
            .Track("PresenterMobile", AnimatedProperty.Position, true, Bob()).Scale("PresenterMobile", Shown()).Scale("Presenter", Hidden());
        var speech = new AnimationClip(0.6f).Scale("Presenter", Talk()).Scale("PresenterMobile", Hidden()).Scale("Bubble", Pop());
        var speechPhone = new AnimationClip(0.6f).Scale("PresenterMobile", Talk()).Scale("Presenter", Hidden()).Scale("Bubble", Pop());

        var a = shark.Add<Animator>()
            .AddState("Idle", idle).AddState("Mobile", phone).AddState("Speech", speech).AddState("SpeechMobile", speechPhone)
            .AddFloat("mobile", 0).AddTrigger("speech");
        a.AddTransition("Idle", "Mobile", null, FloatCondition.Greater("mobile", 0.5f))
            .AddTransition("Mobile", "Idle", null, FloatCondition.Less("mobile", 0.5f))
            .AddTransition("Speech", "SpeechMobile", null, FloatCondition.Greater("mobile", 0.5f))
            .AddTransition("SpeechMobile", "Speech", null, FloatCondition.Less("mobile", 0.5f))
            .AddTransition("Idle", "Speech", "speech")
            .AddTransition("Speech", "Speech", "speech")
            .AddTransition("Mobile", "SpeechMobile", "speech")
            .AddTransition("SpeechMobile", "SpeechMobile", "speech")
            .AddFollowUp("Speech", "Idle")
            .AddFollowUp("SpeechMobile", "Mobile");
        return a;
    }

    private static Animator LifesAnimator(SceneObject lifes)
    {
        var idle = new AnimationClip(1f).Scale("Heart", new Keyframe(0, Vector3.One)).Scale("HeartEmpty", new Keyframe(0, Vector3.Zero));
        var down = new AnimationClip(0.7f)
            .Scale("Heart", new(0, Vector3.One, Interpolation.Smooth), new(0.15f, new Vector3(1.4f, 1.4f, 1), Interpolation.Smooth),
                new(0.35f, new Vector3(0.85f, 0.85f, 1), Interpolation.Smooth), new(0.7f, Vector3.One))
            .Rotate("Heart", new(0, Vector3.Zero), new(0.1f, new Vector3(0, 0, 14)), new(0.2f, new Vector3(0, 0, -14)),
                new(0.3f, new Vector3(0, 0, 9)), new(0.4f, new Vector3(0, 0, -6)), new(0.5f, Vector3.Zero))
            .Scale("HeartEmpty", new Keyframe(0, Vector3.Zero));
        var last = new AnimationClip(0.7f)
            .Scale("Heart", new(0, Vector3.One, Interpolation.Smooth), new(0.2f, new Vector3(1.35f, 1.35f, 1), Interpolation.Smooth), new(0.45f, Vector3.Zero))
            .Scale("HeartEmpty", new(0, Vector3.Zero), new(0.4f, Vector3.Zero, Interpolation.Smooth),
                new(0.58f, new Vector3(1.15f, 1.15f, 1), Interpolation.Smooth), new(0.7f, Vector3.One));
        return lifes.Add<Animator>()
            .AddState("Idle", idle).AddState("LifeDown", down).AddState("LifeLast", last)
            .AddAnyStateTransition("LifeDown", "lifeDown")
            .AddAnyStateTransition("LifeLast", "lifeLast")
            .AddFollowUp("LifeDown", "Idle");
    }

    private static Animator CoinsAnimator(SceneObject coins)
    {
        var idle = new AnimationClip(1f).Scale("CoinIcon", new Keyframe(0, Vector3.One));
        var increase = new AnimationClip(0.6f)
            .Scale("CoinIcon", new(0, Vector3.One, Interpolation.Smooth), new(0.18f, new Vector3(1.35f, 1.35f, 1), Interpolation.Smooth), new(0.6f, Vector3.One))
            .Rotate("CoinIcon", new(0, Vector3.Zero, Interpolation.Smooth), new(0.6f, new Vector3(0, 0, -360)));
        return coins.Add<Animator>()
            .AddState("Idle", idle).AddState("Increase", increase)
            .AddAnyStateTransition("Increase", "increase")
            .AddFollowUp("Increase", "Idle");
    }

    private static Animator CoinsRewardAnimator(SceneObject reward)
    {
        reward.Transform.LocalScale = Vector3.Zero;
        var hidden = new AnimationClip(1f).Scale("", new Keyframe(0, Vector3.Zero));
        var show = new AnimationClip(2f)
            .Scale("", new(0, Vector3.Zero, Interpolation.Smooth), new(0.2f, new Vector3(1.25f, 1.25f, 1), Interpolation.Smooth),
                new(0.35f, Vector3.One), new(1.6f, Vector3.One, Interpolation.Smooth), new(2f, Vector3.Zero))
            .Track("", AnimatedProperty.Position, true, new(0, new Vector3(0, -20, 0), Interpolation.Smooth), new(0.35f, Vector3.Zero), new(2f, new Vector3(0, 14, 0)));
        return reward.Add<Animator>()
            .AddState("Hidden", hidden).AddState("Reward", show)
            .AddAnyStateTransition("Reward", "reward")
            .AddFollowUp("Reward", "Hidden");
    }

    private static Animator ResultAnimator(SceneObject result, Label text)
    {
        var idle = new AnimationClip(1f).Scale("", new Keyframe(0, Vector3.One)).Hook(_ => text.Color = Text);
        var success = new AnimationClip(0.5f)
            .Scale("", new(0, new Vector3(0.3f, 0.3f, 1), Interpolation.Smooth), new(0.25f, new Vector3(1.15f, 1.15f, 1), Interpolation.Smooth), new(0.5f, Vector3.One))
            .Hook(_ => text.Color = Success);
        var fail = new AnimationClip(0.6f)
            .Scale("", new(0, new Vector3(0.5f, 0.5f, 1), Interpolation.Smooth), new(0.2f, Vector3.One))
            .Rotate("", new(0, Vector3.Zero), new(0.2f, new Vector3(0, 0, 4)), new(0.3f, new Vector3(0, 0, -4)),
                new(0.4f, new Vector3(0, 0, 3)), new(0.5f, new Vector3(0, 0, -2)), new(0.6f, Vector3.Zero))
            .Hook(_ => text.Color = Fail);
        return result.Add<Animator>()
            .AddState("Idle", idle).AddState("Success", success).AddState("Fail", fail)
            .AddAnyStateTransition("Success", "success")
            .AddAnyStateTransition("Fail", "fail");
    }

    // ---- parts ----

    // A dimmed screen that catches every click, with a card in the middle.
    private static SceneObject ModalPanel(SceneObject root, string name, Vector2 size, Vector2 offset, out SceneObject card)
    {
        var dim = root.Plate(name, Dim);
        dim.UiRect!.Stretch();
        var plate = dim.Object.Plate("Card", Card);
        plate.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), offset, size, new Vector2(0.5f, 0.5f));
        card = plate.Object;
        return dim.Object;
    }

    private static Label Title(SceneObject card, string name)
    {
        var label = card.Text(name, TitleText);
        label.UiRect!.SetAnchor(new Vector2(0.5f, 1), TitleCorner, TitleSize, new Vector2(0.5f, 1));
        return label;
    }

    private static Label Body(SceneObject card, string name, Vector2 position, Vector2 size)
    {
        var label = card.Text(name, BodyText);
        label.UiRect!.SetAnchor(new Vector2(0.5f, 0.5f), position, size, new Vector2(0.5f, 0.5f));
        return label;
    }

    // Buttons side by side, centred, under the card's text.
    private static void ButtonRow(float width, params Button[] buttons) =>
        Layout.Row([.. buttons.Select(b => b.Rect())], CARD_BUTTONS_Y, new Vector2(width, CARD_BUTTON_HEIGHT), CARD_BUTTON_GAP);

    private static Button TextButton(SceneObject parent, string name, ButtonColor color, Action onClick, out Label? caption, float size = 46)
    {
        var button = parent.TextButton(name, ButtonLook with { Caption = ButtonLook.Caption with { Size = size } }, color, onClick);
        caption = button.Caption();
        return button;
    }

    // A HUD plate at the top of the screen: its icon centred a fixed way in from the left, the number after it.
    private static Counter HudCounter(SceneObject parent, string name, UiIcon icon, float iconSize, string iconName, string numberName,
        Vector2 anchor, Vector2 corner, float width)
    {
        var style = new CounterStyle(HudPlate, HudNumber,
            IconLeft: HUD_ICON_CENTRE - iconSize / 2, IconWidth: iconSize, IconInsetY: (HUD_HEIGHT - iconSize) / 2,
            CountLeft: HUD_NUMBER_LEFT, CountRight: HUD_NUMBER_RIGHT, CountInsetY: (HUD_HEIGHT - HUD_NUMBER_HEIGHT) / 2);
        var counter = parent.Counter(name, style, UiArt.Icon(icon), iconName, numberName);
        counter.Plate.UiRect!.SetAnchor(anchor, corner, new Vector2(width, HUD_HEIGHT));
        return counter;
    }

    // A line over the 3D view with a dark copy a few pixels down and right under it, so it reads on any background.
    private static (Label Text, Label Shadow) ShadowedLine(SceneObject parent, TextStyle style)
    {
        var shadow = parent.Text("Shadow", style with { Color = Palette.Ink.WithAlpha(0.75f) });
        shadow.UiRect!.Stretch();
        shadow.UiRect.AnchoredPosition = ShadowOffset;
        var text = parent.Text("Text", style);
        text.UiRect!.Stretch();
        return (text, shadow);
    }

}
