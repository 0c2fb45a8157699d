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
/// accepts (web and mail); a link no app opens (a message or WhatsApp link there, or any link without an opener)
/// copies the whole invitation and says so, and without a share sheet "More" copies it too.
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

    private void Open(string address)
    {
        if (LinkOpener.Open(address)) return;
        Log.Info("The invitation link could not be opened on this device; the invitation is copied instead.");
        Clipboard.Text = InvitationBody;
        LinkFailedMessage.ShowInvite(Navigation);
    }

    private static GameObject Build(Transform? parent)
    {
        TileGameTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot("InviteFriendsScreen", parent);
        var screen = root.AddComponent<InviteFriendsScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(860f, 1240f));
        var frame = panel.Transform;
        var title = UiKit.Text(frame, "Title", "Invite friends", UiType.Title).Localize("invite/title", "Invite friends");
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(560f, 120f));
        title.WordWrapping = false;
        title.AutoSize = true;
        title.FontSizeMin = UiType.Heading.Size * 0.8f;
        title.FontSizeMax = UiType.Title.Size;
        UiKit.CloseButton(frame, () => screen.Close()).Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));
        var badge = Ui.Image("Badge", frame, UiPalette.Accent, UiShapes.Circle());
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(150f, 150f));
        UiIcons.Create(badge.Transform, UiIcon.Gift, UiPalette.TextOnStrong, 84f);
        var description = UiKit.Text(frame, "Description", "Share Tiles with your friends and play together!", UiType.Body)
            .Localize("invite/description", "Share Tiles with your friends and play together!");
        description.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -430f), new Vector2(720f, 150f));
        description.AutoSize = true;
        description.FontSizeMin = UiType.Caption.Size;
        description.FontSizeMax = UiType.Body.Size;

        // The share buttons and the copy button read at one size, the one their longest translation fits at.
        var row = frame.GameObject.AddComponent<SharedFontSize>();
        row.labels.Add(ShareButton(frame, "MessageButton", "invite/message", "Message", screen.OnClickTextMessage, new Vector2(-175f, -600f)));
        row.labels.Add(ShareButton(frame, "WhatsAppButton", "invite/whatsapp", "WhatsApp", screen.OnClickWhatsApp, new Vector2(175f, -600f)));
        row.labels.Add(ShareButton(frame, "EmailButton", "invite/email", "E-mail", screen.OnClickEmail, new Vector2(-175f, -750f)));
        row.labels.Add(ShareButton(frame, "MoreButton", "invite/more", "More", screen.OnClickMore, new Vector2(175f, -750f)));
        var copy = UiKit.Button(frame, "CopyButton", "Copy link", UiButtonKind.Primary, screen.OnClickCopyInvitation);
        copy.Localize("invite/copy", "Copy link");
        row.labels.Add(copy.GetComponentInChildren<Label>(true)!);
        foreach (var label in row.labels) label.WordWrapping = false;
        copy.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -920f), new Vector2(680f, 140f));
        screen.copiedText = UiKit.Text(frame, "Copied", "Link copied!", UiType.Caption.WithColor(UiPalette.PositiveDark)).Localize("invite/copied", "Link copied!");
        screen.copiedText.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(700f, 70f));
        return root;
    }

    private static Label ShareButton(Transform parent, string name, string term, string english, Action onClick, Vector2 position)
    {
        var button = UiKit.Button(parent, name, english, UiButtonKind.Secondary, onClick);
        button.Localize(term, english);
        button.Rect().Place(new Vector2(0.5f, 1f), position, new Vector2(330f, 120f));
        return button.GetComponentInChildren<Label>(true)!;
    }
}
