/*
 * Turns two timers into one hint line for the time before the board is placed. Start primes the
 * timers, connects the buttons and starts a routine that fills the help window once the language
 * is ready. After that, Update advances the timers from the tracking service, refills the help
 * texts if the key bindings changed, picks the hint and last matches the bubble to it.
 * HelloARController shows and hides the guide, and asks it first whether a back press belongs to
 * the help window.
 */
using System.Collections;
using Gulpmoor.Engine;

namespace Game;

/// <summary>The guide before placement: measures how long surfaces have (or have not) been tracked and shows the matching
/// hint in the shark speech element, with a help window.</summary>
public sealed class PlaneDiscoveryGuide : Behaviour
{
    public const string KEY_HELP_KEYS = "ar_game_text_more_help_keys";
    public const float k_OnStartDelay = 1f;
    public const float k_HideGuideDelay = 0.75f;

    public float DisplayGuideDelay = 3.0f;
    public float OfferDetailedInstructionsDelay = 8.0f;

    // Scene data.
    public SceneObject? m_SharkUI;
    public Label? m_SharkUIText;
    public SceneObject? m_HelpButton;
    public SceneObject? m_MoreHelpWindow;
    public Button? m_GotItButton;
    public Label? textMoreHelpTitle;
    public Label? textMoreHelpContent;
    // The keys of a round (the desktop's own line under the help).
    public Label? textMoreHelpKeys;
    public Label? textMoreHelpGotIt;

    /// <summary>The bubble behind the hint line; drawn only while the line has text.</summary>
    public Image? hintBubble;

    /// <summary>
    /// Seconds of tracking with and without a tracked surface. An update that advances one sets the
    /// other to zero, so at most one is above zero, which UpdateUI relies on.
    /// </summary>
    private float m_DetectedPlaneElapsed;
    private float m_NotDetectedPlaneElapsed;
    private bool m_IsLostTrackingDisplayed;
    private readonly List<TrackedSurface> m_DetectedPlanes = [];
    /// <summary>
    /// Kept from Start so that OnDestroy removes the listener from the same button.
    /// </summary>
    private Button? helpButton;
    // The hint line and the help window name the keys the player chose.
    private readonly KeyText hintText = new(), helpContentText = new(), helpKeysText = new();
    /// <summary>
    /// Bindings version the help texts were last filled with; -1 until WaitForStrings has filled
    /// them.
    /// </summary>
    private int helpKeysVersion = -1;

    public float DetectedPlaneElapsed => m_DetectedPlaneElapsed;
    public float NotDetectedPlaneElapsed => m_NotDetectedPlaneElapsed;
    public bool IsLostTrackingDisplayed => m_IsLostTrackingDisplayed;

    /// <summary>Deactivates the guide's own object.</summary>
    public void Hide() => Object.SetActive(false);

    protected override void Start()
    {
        helpButton = m_HelpButton?.Get<Button>();
        helpButton?.OnClick.AddListener(OnHelpClicked);
        m_GotItButton?.OnClick.AddListener(OnGotItClicked);
        m_MoreHelpWindow?.SetActive(false);
        m_IsLostTrackingDisplayed = false;
        // A head start: with the default 3 seconds the timer begins at 2, so the first hint needs
        // just over one second without a surface. Later losses count from 0 and wait the full 3.
        m_NotDetectedPlaneElapsed = DisplayGuideDelay - k_OnStartDelay;
        StartRoutine(WaitForStrings());
    }

    protected override void OnDestroy()
    {
        helpButton?.OnClick.RemoveListener(OnHelpClicked);
        m_GotItButton?.OnClick.RemoveListener(OnGotItClicked);
    }

    private IEnumerator WaitForStrings()
    {
        // With no language controller at all the wait ends at once, and GetString then returns the
        // keys themselves.
        yield return Wait.Until(() => LanguageController.Instance is not { IsInitialized: false });
        SetText(textMoreHelpTitle, GetString("ar_game_text_more_help_title"));
        ShowHelpKeys();
        SetText(textMoreHelpGotIt, GetString("ar_game_text_more_help_got_it"));
    }

    private void ShowHelpKeys()
    {
        var keys = World.Services.Keys;
        helpKeysVersion = keys.Version;
        SetText(textMoreHelpContent, helpContentText.Get(GetString("ar_game_text_more_help_content"), keys));
        SetText(textMoreHelpKeys, helpKeysText.Get(GetString(KEY_HELP_KEYS), keys));
    }

    private void OnHelpClicked() => m_MoreHelpWindow?.SetActive(true);

    /// <summary>The back key on an open help window closes it, as its close button would; false when it is not shown.</summary>
    public bool CloseHelpWindow()
    {
        // A window under a hidden parent counts as closed, so the back key goes on to the menu.
        if (m_MoreHelpWindow is not { ActiveInHierarchy: true }) return false;
        OnGotItClicked();
        return true;
    }

    private void OnGotItClicked()
    {
        m_MoreHelpWindow?.SetActive(false);
        Enabled = true;
    }

    protected override void Update(float deltaTime)
    {
        UpdateDetectedPlaneTrackingState(deltaTime);
        // The -1 check keeps Update from filling the texts before the language is ready.
        if (helpKeysVersion >= 0 && helpKeysVersion != World.Services.Keys.Version) ShowHelpKeys();
        UpdateUI();
        // Must follow UpdateUI, or the bubble would lag one frame behind its text.
        if (hintBubble is not null) hintBubble.Enabled = m_SharkUIText is { Text.Length: > 0 };
    }

    private void UpdateDetectedPlaneTrackingState(float deltaTime)
    {
        var tracking = World.Services.Tracking;
        // Both timers freeze while tracking is down: 2.5 seconds before an interruption is still
        // 2.5 after it.
        if (tracking.Status != SessionStatus.Tracking) return;
        tracking.GetSurfaces(m_DetectedPlanes);
        var anyTracked = false;
        foreach (var plane in m_DetectedPlanes)
        {
            if (plane.TrackingState != SurfaceTrackingState.Tracking) continue;
            anyTracked = true;
            break;
        }
        if (anyTracked)
        {
            m_DetectedPlaneElapsed += deltaTime;
            m_NotDetectedPlaneElapsed = 0;
        }
        else
        {
            m_DetectedPlaneElapsed = 0;
            m_NotDetectedPlaneElapsed += deltaTime;
        }
    }

    private void UpdateUI()
    {
        var tracking = World.Services.Tracking;
        // Lost tracking without a reason falls through to the timer hints.
        if (tracking.Status == SessionStatus.LostTracking && tracking.LostTrackingReason != LostTrackingReason.None)
        {
            m_SharkUI?.SetActive(false);
            SetText(m_SharkUIText, hintText.Get(GetString(tracking.LostTrackingReason switch
            {
                LostTrackingReason.InsufficientLight => "ar_game_text_insufficient_light",
                LostTrackingReason.ExcessiveMotion => "ar_game_text_excessive_motion",
                LostTrackingReason.InsufficientFeatures => "ar_game_text_insufficient_features",
                _ => "ar_game_text_tracking_lost",
            }), World.Services.Keys));
            m_IsLostTrackingDisplayed = true;
            return;
        }
        m_IsLostTrackingDisplayed = false;

        if (m_NotDetectedPlaneElapsed > DisplayGuideDelay)
        {
            // Past 8 seconds nothing is written, so the line keeps what it had.
            if (m_NotDetectedPlaneElapsed <= OfferDetailedInstructionsDelay)
            {
                m_SharkUI?.SetActive(true);
                SetText(m_SharkUIText, hintText.Get(GetString("ar_game_text_place_object"), World.Services.Keys));
            }
        }
        else if (m_DetectedPlaneElapsed > k_HideGuideDelay)
        {
            SetText(m_SharkUIText, GetString("ar_game_text_touch_place_object"));
            m_SharkUI?.SetActive(true);
        }
        else if (m_NotDetectedPlaneElapsed > 0)
        {
            SetText(m_SharkUIText, "");
            m_SharkUI?.SetActive(false);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static string GetString(string key) => LanguageController.Instance?.GetLanguageString(key) ?? key;
}
