using Platform.UI;

namespace Harborlin.UI;

/// <summary>
/// The framework's consent screen: a text with tappable links that open in the browser and an accept button that
/// records the player's consent ("GDPR_View" when shown, "GDPR_Consent" when accepted) and closes with true.
/// </summary>
public class GDPRScreen : UIScreen<EmptyIntent>, IPointerClickHandler
{
    private readonly Dictionary<string, string?> gdprTypePayload = new() { ["type"] = "gdpr_popup" };

    /// <summary>The consent text with its links.</summary>
    public Label? text;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        (SDK.Analytics as Analytics.Analytics)?.LogEvent("GDPR_View", gdprTypePayload);
    }

    /// <summary>A tap on the screen: the link under it, if any, opens in the browser.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (text is null) return;
        var index = text.FindLinkAt(eventData.Position);
        if (index < 0 || index >= text.LinkCount) return;
        Platform.Native.LinkOpener.Open(text.Links[index].Id);
    }

    /// <summary>Records the consent and the result true.</summary>
    public virtual void AcceptGDPR()
    {
        closeTaskResult = true;
        SDK.DataRegulations.GDPRConsentStatus = true;
        (SDK.Analytics as Analytics.Analytics)?.LogEvent("GDPR_Consent", gdprTypePayload);
    }

    public void OnClickAccept()
    {
        AcceptGDPR();
        Close();
    }
}
