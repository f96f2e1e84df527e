/*
 * Builds the quit panel during scene setup and hands its parts to two controllers. Build stores
 * the panel, title, poster and quit caption in the UIController, and gives the status line, stars
 * and submit button to a RateSystemController it adds. The labels are created without wording
 * here. MenuScene.Build hides the panel through ui.UIQuit afterwards, so that field must be set by
 * the time Build returns.
 */
using System.Numerics;
using Gulpmoor.Engine;
using Menu;
using MenuUI = Menu.UIController;

namespace Game;

/// <summary>The quit screen: the promoted game on the left, the rating prompt and the quit button on the right.</summary>
internal static class MenuQuitScreen
{
    private static readonly TextStyle GameTitleText = new(26, MenuLooks.Ink, Bold: true);
    private static readonly TextStyle StatusText = new(22, MenuLooks.Ink, AutoShrink: true);

    // Fractions of the columns, from the bottom.
    private const float GAME_TITLE_TOP = 0.16f;
    /// <summary>
    /// With the two buttons below, these split the right column into bands that must not overlap:
    /// quit 0 to 0.19, submit 0.25 to 0.42, stars 0.44 to 0.66, status 0.66 to 1.
    /// </summary>
    private const float STATUS_BOTTOM = 0.66f, STARS_BOTTOM = 0.44f;
    private const float BUTTON_LEFT = 0.15f, BUTTON_RIGHT = 0.85f;
    private const float SUBMIT_BOTTOM = 0.25f, SUBMIT_TOP = 0.42f, QUIT_TOP = 0.19f;
    private static readonly Vector2 StarGap = new(6, 4);

    /// <summary>
    /// Drawn on first use, then the one texture serves all the stars and any later build of the
    /// menu.
    /// </summary>
    private static readonly Lazy<Texture> WhiteStar = new(DrawWhiteStar);

    public static void Build(SceneObject root, MenuUI ui)
    {
        var panel = root.Group("UIQuit");
        ui.UIQuit = panel;
        ui.quitCrossPromoText = MenuLooks.ScreenTitle(panel, ui);
        var card = MenuLooks.CardArea(panel);

        // Left: the promoted game, its poster a button to its store page.
        var promo = MenuLooks.Column(card, "CrossPromotion", right: false);
        var poster = promo.CreateImage("CrossGameButton", Color.White, UiArt.CrossPromoPoster(0));
        poster.PreserveAspect = true;
        Layout.Fraction(poster.UiRect!, new(0, GAME_TITLE_TOP), new(1, 1));
        poster.Object.Add<Button>().OnClick.AddListener(ui.OnClickGameCrossPromotion);
        ui.quitCrossGameImage = poster;
        ui.quitCrossGamesSprites = [.. UiArt.CrossPromoPosters.Select(t => Sprite.Create(t))];
        ui.quitCrossGameText = promo.Text("CrossGameTitle", GameTitleText);
        Layout.Fraction(ui.quitCrossGameText.UiRect!, new(0, 0), new(1, GAME_TITLE_TOP));

        // Right: the rating prompt and the quit button.
        var rate = MenuLooks.Column(card, "Rating", right: true);
        // On the canvas root, not the panel, because the panel is switched off while other screens
        // show.
        var prompt = root.Add<RateSystemController>();
        prompt.textStatus = rate.Text("RateStatus", StatusText);
        Layout.Fraction(prompt.textStatus.UiRect!, new(0, STATUS_BOTTOM), new(1, 1));
        var stars = rate.CreateUiObject("Stars");
        Layout.Fraction(stars, new(0, STARS_BOTTOM), new(1, STATUS_BOTTOM));
        for (var i = 0; i < RateSystemController.STARS_COUNT; i++)
        {
            var star = stars.Object.CreateImage("Star" + (i + 1), Color.White, WhiteStar.Value);
            star.PreserveAspect = true;
            Layout.Slice(star.UiRect!, i, RateSystemController.STARS_COUNT, rows: false, StarGap);
            // Added in slice order, so list index i is the object named "Star" + (i + 1).
            prompt.buttonsStars.Add(star.Object.Add<Button>());
        }
        // No click action is passed here; the button goes to the prompt and starts hidden.
        var submit = rate.TextButton("SubmitButton", MenuLooks.Button, ButtonColor.Green, null);
        Layout.Fraction(submit.Rect(), new(BUTTON_LEFT, SUBMIT_BOTTOM), new(BUTTON_RIGHT, SUBMIT_TOP));
        prompt.buttonSubmit = submit;
        prompt.textSubmitButton = submit.Caption();
        submit.Object.SetActive(false);

        var quit = rate.TextButton("QuitButton", MenuLooks.Button, ButtonColor.Red, ui.OnClickQuit);
        Layout.Fraction(quit.Rect(), new(BUTTON_LEFT, 0), new(BUTTON_RIGHT, QUIT_TOP));
        ui.quitQuitText = quit.Caption();
    }

    // A white star with a dark outline: the rating prompt tints it, so it must start white.
    private static Texture DrawWhiteStar()
    {
        var c = new PixelCanvas(128, 128);
        c.Inked(PolygonShape.Star(50, 53, 42, 19, 5), Color.White, 3.5f);
        return c.ToTexture("rating_star");
    }
}
