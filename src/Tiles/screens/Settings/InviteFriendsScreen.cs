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
/// The invitation: a text and the game's link, sent by message, WhatsApp or e-mail, copied, or handed to the system's
/// share sheet. Each way logs the "Share" interaction and its own event. The desktop opens only addresses its opener
/// accepts (web and mail); a message or WhatsApp link is logged and ignored there, and without a share sheet "More"
/// copies the whole invitation.
/// </summary>
public sealed class InviteFriendsScreen : UIScreen<EmptyIntent>
{
    public const string AnalyticsScreenName = "Share";
    public const string DefaultLink = TileGameRateUsPopup.AndroidStoreUrl;

    public static readonly Template<InviteFriendsScreen> Template = new("InviteFriendsScreen", Build);

    public string subjectTerm = "invite/subject";
    public string bodyTerm = "invite/body";
    public string baseLink = DefaultLink;
    public Label? copiedText;

    /// <summary>The subject in the current language.</summary>
    public string Subject => LocalizationManager.GetTranslation(subjectTerm) ?? "Play Tiles with me";

    /// <summary>The body, a line break, then the link.</summary>
    public string InvitationBody => (LocalizationManager.GetTranslation(bodyTerm) ?? "Come and play Tiles with me!") + "\n" + baseLink;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        if (copiedText is not null) copiedText.Enabled = false;
        TileGameAnalytics.LogScreenShown(AnalyticsScreenName, null, null, "Map", null);
    }

    public void OnClickTextMessage()
    {
        Open("sms:?body=" + Uri.EscapeDataString(InvitationBody));
        LogShare("Invite_Message");
    }

    public void OnClickWhatsApp()
    {
        LogShare("Invite_WhatsApp");
        Open("whatsapp://send?text=" + Uri.EscapeDataString(InvitationBody));
    }

    public void OnClickEmail()
    {
        LogShare("Invite_Mail");
        Open("mailto:?subject=" + Uri.EscapeDataString(Subject) + "&body=" + Uri.EscapeDataString(InvitationBody));
    }

    public void OnClickCopyInvitation()
    {
        LogShare("Invite_Pasteboard");
        Clipboard.Text = baseLink;
        if (copiedText is not null) copiedText.Enabled = true;
    }

    public void OnClickMore()
    {
        LogShare("Invite_Other");
        // The desktop has no share sheet: the invitation goes to the clipboard for any program to paste.
        Clipboard.Text = InvitationBody;
        if (copiedText is not null) copiedText.Enabled = true;
    }

    private static void LogShare(string eventName)
    {
        TileGameAnalytics.LogScreenInteraction(AnalyticsScreenName, "screenElement", "share", (Dictionary<string, string?>?)null);
        (SDK.Analytics as Harborlin.Analytics.Analytics)?.LogEvent(eventName);
    }

    private static void Open(string address)
    {
        if (!LinkOpener.Open(address)) Log.Info("The invitation link could not be opened on this device.");
    }

    private static GameObject Build(Transform? parent)
    {
        TileGameTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot("InviteFriendsScreen", parent);
        var screen = root.AddComponent<InviteFriendsScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(860f, 1240f));
        var frame = panel.Transform;
        UiKit.Text(frame, "Title", "Invite friends", UiType.Title).Localize("invite/title", "Invite friends").Rect()
            .Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(560f, 120f));
        UiKit.CloseButton(frame, () => screen.Close()).Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));
        var badge = Ui.Image("Badge", frame, UiPalette.Accent, UiShapes.Circle());
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(150f, 150f));
        UiIcons.Create(badge.Transform, UiIcon.Gift, UiPalette.TextOnStrong, 84f);
        UiKit.Text(frame, "Description", "Share Tiles with your friends and play together!", UiType.Body).Localize("invite/description", "Share Tiles with your friends and play together!").Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(700f, 140f));

        ShareButton(frame, "MessageButton", "invite/message", "Message", screen.OnClickTextMessage, new Vector2(-175f, -600f));
        ShareButton(frame, "WhatsAppButton", "invite/whatsapp", "WhatsApp", screen.OnClickWhatsApp, new Vector2(175f, -600f));
        ShareButton(frame, "EmailButton", "invite/email", "E-mail", screen.OnClickEmail, new Vector2(-175f, -750f));
        ShareButton(frame, "MoreButton", "invite/more", "More", screen.OnClickMore, new Vector2(175f, -750f));
        var copy = UiKit.Button(frame, "CopyButton", "Copy link", UiButtonKind.Primary, screen.OnClickCopyInvitation);
        copy.Localize("invite/copy", "Copy link");
        copy.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -920f), new Vector2(680f, 140f));
        screen.copiedText = UiKit.Text(frame, "Copied", "Link copied!", UiType.Caption.WithColor(UiPalette.PositiveDark)).Localize("invite/copied", "Link copied!");
        screen.copiedText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(700f, 70f));
        return root;
    }

    private static void ShareButton(Transform parent, string name, string term, string english, Action onClick, Vector2 position)
    {
        var button = UiKit.Button(parent, name, english, UiButtonKind.Secondary, onClick);
        button.Localize(term, english);
        button.Rect().Place(new Vector2(0.5f, 1f), position, new Vector2(330f, 120f));
    }
}
