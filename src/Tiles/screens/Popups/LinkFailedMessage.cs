using Harborlin.UI;
using Platform;
using Platform.Localization;

namespace Tiles;

/// <summary>
/// What the player sees when a link of the game could not be opened (no browser, mail or chat app on the device):
/// a message pop-up in the game's look that says so and gives what the link held (the address, or the copied
/// invitation), so the tap never seems to do nothing.
/// </summary>
public static class LinkFailedMessage
{
    public const string TitleTerm = "link_failed/title";
    public const string PageTerm = "link_failed/page";
    public const string MailTerm = "link_failed/mail";
    public const string InviteTerm = "link_failed/invite";

    /// <summary>A page of the game (terms, privacy) that no browser opened: the message and the address.</summary>
    public static void ShowPage(INavigation? navigation, string? address) =>
        Show(navigation, PageTerm, "No browser on this device could open the page. You find it at:", address);

    /// <summary>A mail to support that no mail program opened: the message and the support address.</summary>
    public static void ShowMail(INavigation? navigation, string? address) =>
        Show(navigation, MailTerm, "No mail app on this device could open. Write to us at:", address);

    /// <summary>An invitation no app could send: it is on the clipboard instead.</summary>
    public static void ShowInvite(INavigation? navigation) =>
        Show(navigation, InviteTerm, "No app on this device could send it, so the invitation is copied: paste it wherever you like.", null);

    private static void Show(INavigation? navigation, string term, string english, string? detail)
    {
        if (navigation is null) return;
        var message = LocalizationManager.TryGetTranslation(term, out var text) ? text : english;
        if (!string.IsNullOrEmpty(detail)) message += "\n" + detail;
        navigation.ShowPopup<SimplePopup>(new SimplePopupIntent
        {
            TitleKey = TitleTerm,
            Title = "Couldn't open the link",
            Message = message,
            HasNoButton = false,
            YesButtonTextKey = "button/ok",
            YesButtonText = "OK",
        }).Forget("the message of a link that did not open");
    }
}
