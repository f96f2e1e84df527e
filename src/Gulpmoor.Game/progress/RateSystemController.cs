using System.Text;
using Game;
using Gulpmoor.Engine;

namespace Menu;

/// <summary>The quit screen's five-star rating prompt: a good rating opens the game's store page, a poor one a feedback
/// e-mail; the last submitted rating is stored under "rating" and shapes the prompt the next time.</summary>
public sealed class RateSystemController : SingletonBehaviour<RateSystemController>
{
    public const string KEY_RATING = "rating";
    public const int STARS_COUNT = 5;

    public const string KEY_BAD_STATUS = "menu_ui_quit_rate_bad_status";
    public const string KEY_GOOD_STATUS = "menu_ui_quit_rate_good_status";
    public const string KEY_NO_RATING = "menu_ui_quit_rate_no_exists";
    public const string KEY_CHANGE_RATING = "menu_ui_quit_rate_change_exists";
    public const string KEY_BEST_RATING = "menu_ui_quit_rate_best";
    public const string KEY_BUTTON_EMAIL = "menu_ui_quit_rate_button_email";
    public const string KEY_BUTTON_RATE = "menu_ui_quit_rate_button_rate";

    // Authoring data of the quit screen.
    public Button? buttonSubmit;
    public Label? textSubmitButton;
    public List<Button> buttonsStars = [];
    public Color colorStarsDefault = new(1, 1, 1, 1);
    public Color colorStarsSelect = new(1, 0.92156863f, 0.015686275f, 1);
    public int minimalRateLimit = 4;
    /// <summary>The feedback address; the configured one (<see cref="GameLinks.FeedbackAddress"/>) when the scene leaves it empty.</summary>
    public string mailTo = "";
    public string mailSubject = "Feedback Gulpmoor AR";
    public string mailBody = "";
    public Label? textStatus;
    /// <summary>The links to use; the shipped ones with the user's overrides when the scene sets none.</summary>
    public GameLinks? links;

    private int starsSelected;

    public int StarsSelected => starsSelected;

    private IPreferences Store => World.Services.Preferences;

    private GameLinks Links => links ??= GameLinks.For(World);

    protected override void Awake()
    {
        base.Awake();
        if (!Store.HasInt(KEY_RATING))
        {
            if (Store.HasKey(KEY_RATING)) World.Services.Reporter.Report($"the stored rating \"{Store.GetString(KEY_RATING)}\" is not a number; set to 0.");
            Store.SetInt(KEY_RATING, 0);
            starsSelected = 0;
        }
        else starsSelected = Store.GetInt(KEY_RATING);
    }

    protected override void Start()
    {
        for (var i = 0; i < buttonsStars.Count; i++)
        {
            var index = i;
            buttonsStars[i].OnClick.AddListener(() => OnClickStarButton(index));
        }
        buttonSubmit?.OnClick.AddListener(OnClickSubmitButton);
    }

    /// <summary>Resets the prompt for a new showing of the quit screen: the stored rating, its status, no submit button.</summary>
    public void UpdateUI()
    {
        SetActiveSubmitButton(false);
        // The stars show what was submitted, not a choice left without submitting.
        if (starsSelected > 0) SetColorOnStars(Store.GetInt(KEY_RATING) - 1);
        UpdateTextStatus(false);
    }

    /// <summary>A tap on star <paramref name="indexStar"/> (0 to 4).</summary>
    public void OnClickStarButton(int indexStar)
    {
        starsSelected = indexStar + 1;
        SetColorOnStars(indexStar);
        SetActiveSubmitButton(true);
        UpdateTextStatus(true);
        UpdateTextSubmitButton();
    }

    /// <summary>Stores the chosen rating and opens the store page for a good one, a feedback e-mail for a poor one.</summary>
    public void OnClickSubmitButton()
    {
        Store.SetInt(KEY_RATING, starsSelected);
        var link = starsSelected >= minimalRateLimit ? Links.StorePage : FeedbackMailLink();
        GameLinks.OpenOrCopy(World, link);
    }

    /// <summary>The feedback "mailto:" link with subject and body percent-encoded, so "&amp;", "?", "#", spaces and line
    /// breaks in them arrive as written instead of cutting the link short.</summary>
    public string FeedbackMailLink()
    {
        var address = string.IsNullOrWhiteSpace(mailTo) ? Links.FeedbackAddress : mailTo.Trim();
        return BuildMailLink(address, mailSubject, mailBody);
    }

    /// <summary>"mailto:address?subject=...&amp;body=..." with every part percent-encoded (the "@" of the address kept).</summary>
    public static string BuildMailLink(string address, string subject, string body)
    {
        var at = address.LastIndexOf('@');
        var to = at < 0
            ? Uri.EscapeDataString(address)
            : Uri.EscapeDataString(address[..at]) + "@" + Uri.EscapeDataString(address[(at + 1)..]);
        var link = new StringBuilder("mailto:").Append(to)
            .Append("?subject=").Append(Uri.EscapeDataString(subject ?? ""))
            .Append("&body=").Append(Uri.EscapeDataString(NormalizeLineBreaks(body ?? "")));
        return link.ToString();
    }

    // Mail links carry line breaks as CR LF.
    private static string NormalizeLineBreaks(string text) => text.Replace("\r\n", "\n").Replace('\r', '\n').Replace("\n", "\r\n");

    internal void SetColorOnStars(int indexStar)
    {
        for (var i = 0; i < buttonsStars.Count; i++)
        {
            if (buttonsStars[i].Object.Get<Image>() is { } image)
                image.Color = i <= indexStar ? colorStarsSelect : colorStarsDefault;
        }
    }

    internal void SetActiveSubmitButton(bool isActive) => buttonSubmit?.Object.SetActive(isActive);

    internal void UpdateTextStatus(bool clicked)
    {
        string key;
        if (clicked) key = starsSelected < minimalRateLimit ? KEY_BAD_STATUS : KEY_GOOD_STATUS;
        else
        {
            var stored = Store.GetInt(KEY_RATING);
            if (stored == 0) key = KEY_NO_RATING;
            else if (stored is >= 1 and <= 4) key = KEY_CHANGE_RATING;
            else if (stored == STARS_COUNT) key = KEY_BEST_RATING;
            else return;
        }
        if (textStatus is not null) textStatus.Text = Localized(key);
    }

    internal void UpdateTextSubmitButton()
    {
        if (textSubmitButton is null) return;
        textSubmitButton.Text = Localized(starsSelected < minimalRateLimit ? KEY_BUTTON_EMAIL : KEY_BUTTON_RATE);
    }

    private static string Localized(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;
}
