using Harborlin.TechArt;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;
using AnalyticsEvent = Harborlin.Analytics.Event;

namespace Harborlin.UI;

/// <summary>
/// The in-game message pop-up: title, message, a yes button and an optional no button, from a
/// <see cref="SimplePopupIntent"/>. Its close task yields true for yes and false for no; a close without a button
/// (the back key, a flow's <see cref="UIScreenWithoutIntent.Close"/>) counts as no on a two-button pop-up and as yes on
/// a one-button one. Exactly one outcome runs, once, when it closes. The labels follow language changes while it is open.
/// </summary>
public class SimplePopup : UIScreen<SimplePopupIntent>
{
    private Action? closeAction;
    private Action? yesAction;
    private Action? noAction;
    private bool subscribed;

    public Label? title;
    public Label? text;
    public Label? yesButtonText;
    public Label? noButtonText;
    public GameObject? yesButton;
    public GameObject? noButton;

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        GetLocalizedText();
        if (!subscribed)
        {
            LocalizationManager.LanguageChanged += OnLanguageChanged;
            subscribed = true;
        }
        var intent = Intent ?? new SimplePopupIntent();
        if (noButton is { Exists: true }) noButton.SetActive(intent.HasNoButton);
        // Alone, the yes button stands in the middle of the pair's row.
        if (!intent.HasNoButton && yesButton?.Transform is Platform.UI.RectTransform yes && noButton?.Transform is Platform.UI.RectTransform no)
            yes.AnchoredPosition = new System.Numerics.Vector2((yes.AnchoredPosition.X + no.AnchoredPosition.X) / 2f, yes.AnchoredPosition.Y);
        yesAction = () =>
        {
            closeTaskResult = true;
            intent.YesButtonAction?.Invoke();
        };
        noAction = () =>
        {
            closeTaskResult = false;
            intent.NoButtonAction?.Invoke();
        };
        closeAction = intent.HasNoButton ? noAction : yesAction;
    }

    /// <summary>Fills the four labels from the intent's keys or texts.</summary>
    public void GetLocalizedText()
    {
        var intent = Intent ?? new SimplePopupIntent();
        LocalizationUtils.SetLocalizedText(title, intent.TitleKey, intent.Title);
        LocalizationUtils.SetLocalizedText(text, intent.MessageKey, intent.Message);
        LocalizationUtils.SetLocalizedText(yesButtonText, intent.YesButtonTextKey, intent.YesButtonText);
        LocalizationUtils.SetLocalizedText(noButtonText, intent.NoButtonTextKey, intent.NoButtonText);
    }

    public void YesButtonClicked()
    {
        closeAction = yesAction;
        Close();
    }

    public void NoButtonClicked()
    {
        closeAction = noAction;
        Close();
    }

    public override void OnClose()
    {
        base.OnClose();
        Unsubscribe();
        var chosen = closeAction;
        closeAction = null;
        chosen?.Invoke();
    }

    public override AnalyticsEvent? ScreenShownEvent() => Intent?.ScreenShownEvent;

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void OnLanguageChanged(string _) => GetLocalizedText();

    private void Unsubscribe()
    {
        if (!subscribed) return;
        LocalizationManager.LanguageChanged -= OnLanguageChanged;
        subscribed = false;
    }
}
