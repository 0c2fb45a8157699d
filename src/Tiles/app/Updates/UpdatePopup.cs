/*
 * Asks the player to update and records the answer in AppUpdatesFlow.PlayerAgreedToUpdate, which
 * later decides whether the rewards are given. Build creates one layout for both kinds of update,
 * and OnScreenLoading adapts it to the kind the flow reports. The update button records a yes and
 * opens the store without closing the pop-up; the later and close buttons share OnLaterClicked,
 * which records a no and closes it. Without an injected flow, loading stops after the base call
 * and both click handlers do nothing.
 */
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The update pop-up: update (opens the store page, stays open) and, for a soft update, later.</summary>
public sealed class UpdatePopup : UIScreen<EmptyIntent>
{
    /// <summary>The build setting holding the store page address.</summary>
    public const string StorePageSetting = "store_page_url";

    public static readonly Template<UpdatePopup> Template = new("UpdatePopup", Build);

    private AppUpdatesFlow? updates;
    private Label? message;
    private GameObject? laterButton;
    private GameObject? closeButton;

    public static string LinkToStore => BuildSettings.Get(StorePageSetting, "https://play.google.com/store/apps/details?id=" + AppInfo.Identifier)!;

    public UpdatePopupUIStates State { get; private set; }

    [Inject]
    public void Inject(AppUpdatesFlow flow) => updates = flow;

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("UpdatePopup", parent);
        var popup = root.AddComponent<UpdatePopup>();
        popup.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(900, 820)).Transform;
        UiKit.Text(body, "Title", "New version", UiType.Heading).OneLine(UiType.Body.Size).Localize("update_popup/title", "New version").Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 110));
        popup.message = UiKit.Text(body, "Message", string.Empty, UiType.Body);
        popup.message.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(780, 300));
        UiKit.Button(body, "UpdateButton", "Update", UiButtonKind.Positive, popup.OnUpdateClicked).Localize("update_popup/update", "Update").Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(520, 150));
        var later = UiKit.Button(body, "LaterButton", "Later", UiButtonKind.Secondary, popup.OnLaterClicked).Localize("update_popup/later", "Later");
        later.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 95), new Vector2(400, 120));
        popup.laterButton = later.GameObject;
        var close = UiKit.CloseButton(body, popup.OnLaterClicked);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        popup.closeButton = close.GameObject;
        return root;
    }

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        if (updates is null) return;
        // The answer is stored across runs, so it is reset on each opening; a yes from an earlier
        // showing counts again only after another press of the update button.
        updates.PlayerAgreedToUpdate = false;
        var force = updates.IsForceUpdate;
        State = force ? UpdatePopupUIStates.ForcedUpdate : UpdatePopupUIStates.SoftUpdate;
        // A forced update has to leave the player no way past the pop-up, so Android back is
        // turned off together with the two buttons that would close it.
        AndroidBackClosesScreen = !force;
        laterButton?.SetActive(!force);
        closeButton?.SetActive(!force);
        // The text is chosen here because the static Build has no flow to ask which kind of update
        // it is.
        message?.Localize(force ? "update_popup/message_forced" : "update_popup/message",
            force ? "This version is no longer supported. Update the game to keep playing." : "A new version of the game is ready, with rewards for updating.");
        TileGameAnalytics.LogScreenShown(AppUpdatesAnalytics.PopupName(force), null, null);
    }

    public void OnUpdateClicked()
    {
        if (updates is null) return;
        TileGameAnalytics.LogScreenInteraction(AppUpdatesAnalytics.PopupName(updates.IsForceUpdate), AppUpdatesAnalytics.ScreenElement,
            AppUpdatesAnalytics.UpdateButton, (Dictionary<string, string?>?)null);
        // Recorded before the store opens, since the app may be replaced from there; the updated
        // app reads this flag to decide whether to show the reward screen.
        updates.PlayerAgreedToUpdate = true;
        Platform.Native.LinkOpener.Open(LinkToStore);
    }

    public void OnLaterClicked()
    {
        // Checked here as well as by hiding the buttons, because the method is public: a call
        // during a forced update neither withdraws the agreement nor closes the pop-up.
        if (updates is null || updates.IsForceUpdate) return;
        TileGameAnalytics.LogScreenInteraction(AppUpdatesAnalytics.PopupName(false), AppUpdatesAnalytics.ScreenElement,
            AppUpdatesAnalytics.DismissButton, (Dictionary<string, string?>?)null);
        updates.PlayerAgreedToUpdate = false;
        Close();
    }
}
