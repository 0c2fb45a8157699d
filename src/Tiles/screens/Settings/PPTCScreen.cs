/*
 * Asks for consent to the privacy policy and terms and records the answer. Build creates the
 * labels empty; OnScreenLoading fills them and subscribes to language changes, so FillTexts runs
 * again whenever the language changes while the screen is open. OnClickAccept sets the result and
 * stores the consent before it closes. Closing and destruction both end the subscription, with the
 * subscribed flag keeping the two paths from conflicting.
 */
using System.Globalization;
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform;
using Platform.Localization;
using Platform.Native;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The privacy policy and terms consent screen. Title, body and button show the terms that the remote section
/// "privacy_policy_popup" names (each replaced by its default term when it has no translation); the body's two links
/// open the privacy policy and the terms in the browser. Accepting stores the GDPR consent, logs "GDPR_Consent" and
/// closes with true; any other close gives false.
/// </summary>
public sealed class PPTCScreen : UIScreen<EmptyIntent>
{
    public const string ConsentType = "pp_t&c_popup";
    public const string PrivacyLinkTerm = "pp_tc_popup/privacy_policy";
    public const string TermsLinkTerm = "pp_tc_popup/terms";

    public static readonly Template<PPTCScreen> Template = new("PPTCScreen", Build);

    /// <summary>
    /// A fresh config serves as the source of the default terms, so its three translation keys must
    /// not be null: FillTexts relies on that.
    /// </summary>
    private static readonly PrivacyPolicyConfig Defaults = new();

    /// <summary>
    /// True exactly while OnLanguageChanged is attached, which keeps repeated loading or
    /// unsubscribing harmless.
    /// </summary>
    private bool subscribed;

    public Label? title;
    public Label? body;
    public Label? buttonText;

    /// <summary>
    /// The Android back button must not dismiss the question; Build adds no close button either, so
    /// accepting is the way out that the screen itself offers.
    /// </summary>
    public PPTCScreen() => AndroidBackClosesScreen = false;

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        // The game's terms have to be registered before the texts are looked up, or the lookups
        // could miss them.
        TileGameTerms.EnsureAdded();
        FillTexts();
        // A repeated load refreshes the texts but stops here, since a second subscription would
        // fill them twice per language change.
        if (subscribed) return;
        LocalizationManager.LanguageChanged += OnLanguageChanged;
        subscribed = true;
    }

    /// <summary>Fills the three labels in the current language.</summary>
    public void FillTexts()
    {
        var config = TileGameConfig.PrivacyPolicyConfig;
        if (title is not null) title.Text = Translate(config.TitleTranslationKey, Defaults.TitleTranslationKey!);
        if (buttonText is not null) buttonText.Text = Translate(config.ButtonTranslationKey, Defaults.ButtonTranslationKey!);
        if (body is null) return;
        var support = SupportConfig.Instance;
        // The key is settled first because the body needs its link parameters in the lookup, which
        // Translate does not pass on.
        var key = TileGameLocalization.GetRelevantKey(config.BodyTranslationKey, Defaults.BodyTranslationKey!);
        // The two parameters carry finished link markup into the translated sentence, so each
        // translation decides where the links stand. A missing translation leaves the body empty.
        body.Text = LocalizationManager.GetTranslation(key, parameters: new Dictionary<string, object?>
        {
            ["PRIVACY_LINK"] = Link(support?.PrivacyPolicyUrl, PrivacyLinkTerm),
            ["TERMS_LINK"] = Link(support?.TermsAndConditionsUrl, TermsLinkTerm),
        }) ?? string.Empty;
    }

    /// <summary>The accept button: stores the consent and closes with true.</summary>
    public void OnClickAccept()
    {
        // Must be set before Close, because the result is what the closing screen hands to whoever
        // waits for it.
        closeTaskResult = true;
        SDK.DataRegulations.GDPRConsentStatus = true;
        (SDK.Analytics as Harborlin.Analytics.Analytics)?.LogEvent("GDPR_Consent", new Dictionary<string, string?> { ["type"] = ConsentType });
        // Tracking is released only here, once the consent has been stored.
        EngineAnalytics.LimitUserTracking = false;
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        Unsubscribe();
    }

    /// <summary>
    /// Covers a screen destroyed without being closed. LanguageChanged belongs to
    /// LocalizationManager and outlives the screen, so a handler left behind would keep writing to
    /// its labels.
    /// </summary>
    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void OnLanguageChanged(string _) => FillTexts();

    private void Unsubscribe()
    {
        if (!subscribed) return;
        LocalizationManager.LanguageChanged -= OnLanguageChanged;
        subscribed = false;
    }

    private static string Translate(string? key, string fallback) => TileGameLocalization.GetTranslationWithFallbackKey(key, fallback);

    // A link whose address is the setting's (nothing tappable without one).
    private static string Link(string? address, string term)
    {
        // A link term without a translation shows its own key, so the sentence keeps a visible
        // word there.
        var text = LocalizationManager.GetTranslation(term) ?? term;
        if (string.IsNullOrEmpty(address)) return text;
        var c = UiPalette.AccentDark;
        // The cast cuts off decimals, so adding 0.5 first rounds to the nearest step: a channel of
        // 0.5 gives 127.5 + 0.5 = 128, written as 80.
        var colour = string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", (int)(c.R * 255f + 0.5f), (int)(c.G * 255f + 0.5f), (int)(c.B * 255f + 0.5f));
        return $"<link={address}><color={colour}><b>{text}</b></color></link>";
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("PPTCScreen", parent);
        var screen = root.AddComponent<PPTCScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(920, 1100));
        var frame = panel.Transform;
        var badge = Ui.Image("Badge", frame, UiPalette.Accent, UiShapes.Circle());
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(150, 150));
        UiIcons.Create(badge.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 84f);
        screen.title = UiKit.Text(frame, "Title", "", UiType.Heading);
        screen.title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(780, 100));
        screen.body = UiKit.Text(frame, "Body", "", UiType.Body);
        screen.body.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(780, 440));
        // The body has to receive pointer hits, or the link component added next would get no
        // clicks.
        screen.body.RaycastTarget = true;
        screen.body.GameObject.AddComponent<ProcessRichTextLinkClicks>();
        var accept = UiKit.Button(frame, "AcceptButton", "", UiButtonKind.Primary, screen.OnClickAccept);
        accept.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(520, 150));
        screen.buttonText = accept.GetComponentInChildren<Label>(true);
        return root;
    }
}
