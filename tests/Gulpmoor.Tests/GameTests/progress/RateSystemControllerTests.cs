/*
 * Follows the star rating on the quit screen from tap to opened link. Tapping a star only changes
 * what is shown: colours, status line, caption and submit button. Submitting stores the rating and
 * opens either the store page or a feedback mail, and the next showing is rebuilt from the stored
 * value. The tests drive this through MenuStandIn and read the links from the host's device, which
 * lists them.
 */
using Game;
using Gulpmoor.Engine;
using Menu;

namespace Gulpmoor.Tests.GameTests.progress;

public sealed class RateSystemControllerTests
{
    /// <summary>
    /// Only valid while a MenuStandIn is alive, because it asks the running language controller.
    /// </summary>
    private static string T(string key) => MenuStandIn.Text(key);

    /// <summary>
    /// Counts stars by exact colour and says nothing about which ones are lit, so the test of the
    /// first star checks positions as well.
    /// </summary>
    private static int LitStars(MenuStandIn menu) =>
        menu.Rate.buttonsStars.Count(b => b.Object.Get<Image>()!.Color == menu.Rate.colorStarsSelect);

    /// <summary>
    /// Reads the button's own flag, which does not tell whether the quit panel around it is
    /// showing.
    /// </summary>
    private static bool SubmitShown(MenuStandIn menu) => menu.Rate.buttonSubmit!.Object.ActiveSelf;

    [Fact]
    public void The_first_quit_screen_asks_for_a_rating_without_a_submit_button()
    {
        using var menu = new MenuStandIn();
        menu.ShowQuit();
        Assert.Equal(0, menu.Prefs.GetInt(RateSystemController.KEY_RATING));
        // Confirms that the 0 was stored by showing the screen, and is not just what reads back
        // for want of a key.
        Assert.True(menu.Prefs.HasKey(RateSystemController.KEY_RATING));
        Assert.Equal(T(RateSystemController.KEY_NO_RATING), menu.Host.LabelText("RateStatus"));
        Assert.False(SubmitShown(menu));
        Assert.Equal(0, LitStars(menu));
    }

    /// <summary>
    /// The rows sit on both sides of the limit between mail and store: 3 stars ask for a mail, 4
    /// open the store. 5 shares everything with 4 except the status at the next showing, where
    /// there is no better rating left to invite.
    /// </summary>
    [Theory]
    [InlineData(3, RateSystemController.KEY_BAD_STATUS, RateSystemController.KEY_BUTTON_EMAIL, false, RateSystemController.KEY_CHANGE_RATING)]
    [InlineData(4, RateSystemController.KEY_GOOD_STATUS, RateSystemController.KEY_BUTTON_RATE, true, RateSystemController.KEY_CHANGE_RATING)]
    [InlineData(5, RateSystemController.KEY_GOOD_STATUS, RateSystemController.KEY_BUTTON_RATE, true, RateSystemController.KEY_BEST_RATING)]
    public void Stars_set_the_status_and_caption_and_submitting_opens_the_right_link(
        int stars, string status, string caption, bool opensStore, string nextStatus)
    {
        using var menu = new MenuStandIn();
        menu.ShowQuit();

        // Names count from zero, so 3 stars means a tap on Star2.
        menu.Host.Click("Star" + (stars - 1));
        Assert.Equal(stars, LitStars(menu));
        Assert.True(SubmitShown(menu));
        Assert.Equal(T(status), menu.Host.LabelText("RateStatus"));
        Assert.Equal(T(caption), menu.Host.LabelText("SubmitButton"));

        menu.Host.Click("SubmitButton");
        Assert.Equal(stars, menu.Prefs.GetInt(RateSystemController.KEY_RATING));
        var opened = Assert.Single(menu.Host.Device.OpenedUrls);
        var links = GameLinks.Shipped;
        // The store link has to match whole. The mail link is compared only up to its subject,
        // because the escaping has a test of its own.
        if (opensStore) Assert.Equal(links.StorePage, opened);
        else Assert.StartsWith("mailto:" + links.FeedbackAddress + "?subject=", opened);
        Assert.Empty(menu.Host.Device.RejectedUrls);

        // The next showing: the stored stars, its status, no submit button.
        menu.Ui.OnClickBack();
        menu.ShowQuit();
        Assert.Equal(stars, LitStars(menu));
        Assert.False(SubmitShown(menu));
        Assert.Equal(T(nextStatus), menu.Host.LabelText("RateStatus"));
    }

    [Fact]
    public void Stars_tapped_without_submitting_give_way_to_the_stored_rating()
    {
        using var menu = new MenuStandIn();
        // Stored before the reload, so the rebuilt controller starts with a rating of 2.
        menu.Prefs.SetInt(RateSystemController.KEY_RATING, 2);
        menu.Reload();
        menu.ShowQuit();
        Assert.Equal(2, LitStars(menu));

        menu.Host.Click("Star4");
        Assert.Equal(5, LitStars(menu));
        // Shown again without leaving the screen first: the 5 lit stars were never stored, so the
        // display falls back to 2 and the submit button goes.
        menu.ShowQuit();
        Assert.Equal(2, LitStars(menu));
        Assert.False(SubmitShown(menu));
        Assert.Empty(menu.Host.Device.OpenedUrls);
    }

    [Fact]
    public void The_first_star_lights_only_itself()
    {
        using var menu = new MenuStandIn();
        menu.ShowQuit();
        menu.Host.Click("Star0");
        Assert.Equal(menu.Rate.colorStarsSelect, menu.Rate.buttonsStars[0].Object.Get<Image>()!.Color);
        Assert.Equal(1, LitStars(menu));
        // Asks for the default colour, which is stricter than merely not being lit.
        Assert.All(menu.Rate.buttonsStars.Skip(1), b => Assert.Equal(menu.Rate.colorStarsDefault, b.Object.Get<Image>()!.Color));
    }

    [Fact]
    public void A_stored_rating_out_of_range_leaves_the_status_line_alone()
    {
        using var menu = new MenuStandIn();
        // Above the five stars there are, so no status belongs to it.
        menu.Prefs.SetInt(RateSystemController.KEY_RATING, 9);
        menu.Reload();
        // Set after the reload, since that builds a new label and would drop the text.
        menu.Rate.textStatus!.Text = "as authored";
        menu.ShowQuit();
        Assert.Equal("as authored", menu.Host.LabelText("RateStatus"));
    }

    [Fact]
    public void The_feedback_link_escapes_subject_and_body_so_they_arrive_whole()
    {
        using var menu = new MenuStandIn();
        // The texts hold the characters that would break the link if left raw: & and = divide the
        // query, # and ? divide the address, and % starts an escape.
        menu.Rate.mailTo = "care@example.org";
        menu.Rate.mailSubject = "Feedback Gulpmoor AR & friends?";
        menu.Rate.mailBody = "Line one #1\nLine two: 100% fun=yes";
        menu.ShowQuit();
        // Two stars, which is in the range that leads to the mail.
        menu.Host.Click("Star1");
        menu.Host.Click("SubmitButton");

        var link = Assert.Single(menu.Host.Device.OpenedUrls);
        // The line feed in the body becomes %0D%0A, a carriage return and a line feed, the line
        // break that mail links use. This is why the text read back below has \r\n where the input
        // had \n.
        Assert.Equal("mailto:care@example.org?subject=Feedback%20Gulpmoor%20AR%20%26%20friends%3F" +
            "&body=Line%20one%20%231%0D%0ALine%20two%3A%20100%25%20fun%3Dyes", link);

        // Read back the way a mail program does: split the query on "&" and "=", then unescape.
        var query = link[(link.IndexOf('?') + 1)..].Split('&').Select(p => p.Split('=', 2))
            .ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        // A raw & in the subject would have split off a further piece.
        Assert.Equal(["subject", "body"], query.Keys);
        Assert.Equal("Feedback Gulpmoor AR & friends?", query["subject"]);
        Assert.Equal("Line one #1\r\nLine two: 100% fun=yes", query["body"]);
    }

    [Fact]
    public void The_default_feedback_link_uses_the_configured_address_and_subject()
    {
        using var menu = new MenuStandIn();
        // Asks for the link directly, so no quit screen or tap is needed. The body parameter stays
        // in the link even with nothing after it.
        Assert.Equal("mailto:" + GameLinks.Shipped.FeedbackAddress + "?subject=Feedback%20Gulpmoor%20AR&body=",
            menu.Rate.FeedbackMailLink());
    }
}
