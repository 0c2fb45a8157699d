using System.Numerics;
using Harborlin.LiveOps;
using Harborlin.UI;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The screen a creative shows on: the pop-up frame holds the creative's filled pop-up. A pop-up that cannot show
/// closes its creative (it leaves the container) and the screen, logged once.
/// </summary>
public sealed class LiveOpsCreativeScreen : UIScreen<LiveOpsScreenIntent>
{
    public const string CloseAction = "close";
    public const string ClickAction = "click";

    public static readonly Vector2 PanelSize = new(920, 1240);

    public static readonly Template<LiveOpsCreativeScreen> Template = new("LiveOpsCreativeScreen", Build);

    private LiveOpsAnalytics? liveOpsAnalytics;
    private bool closing;

    public RectTransform? ContainerTransform { get; private set; }

    public LiveOpsPopupComponent? Popup { get; private set; }

    /// <summary>Completes once the pop-up was shown (true) or could not be (false).</summary>
    public Task<bool> PopupShown => popupShown.Task;

    private readonly TaskCompletionSource<bool> popupShown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    [Inject]
    public void Inject(LiveOpsAnalytics analytics) => liveOpsAnalytics = analytics;

    public override Task LoadScreenAsync() => ShowCreative();

    private async Task ShowCreative()
    {
        var creative = Intent?.Creative;
        if (creative is null)
        {
            popupShown.TrySetResult(false);
            return;
        }
        var popup = await creative.ShowPopupAsync();
        if (popup is null || !Exists || ContainerTransform is null)
        {
            if (popup is not null) GameObject.Destroy(popup.GameObject);
            // Already logged by the creative; closing it takes it out of the container and closes this screen.
            popupShown.TrySetResult(false);
            creative.Close();
            CloseOnce();
            return;
        }
        popup.Transform.SetParent(ContainerTransform, false);
        Popup = popup;
        popupShown.TrySetResult(true);
        liveOpsAnalytics?.LogShowSurveyPopup(creative.ConfigRef);
    }

    /// <summary>Logs the interaction and closes the screen (bindable in a template).</summary>
    public void CreativeClosed(bool appLinkActivated)
    {
        LogButtonInteraction(appLinkActivated);
        CloseOnce();
    }

    public void LogButtonInteraction(bool appLinkUsed) =>
        liveOpsAnalytics?.LogSurveyClick(appLinkUsed ? ClickAction : CloseAction, Intent?.Creative?.ConfigRef);

    /// <summary>The back key closes the creative too, as its close button would.</summary>
    public override void OnAndroidBackPressed()
    {
        if (Intent?.Creative is { IsClosed: false } creative && Popup is not null) creative.Close();
        else CloseOnce();
    }

    public void CloseOnce()
    {
        if (closing || !Exists) return;
        closing = true;
        Close();
    }

    protected override void OnDestroy()
    {
        popupShown.TrySetResult(false);
        base.OnDestroy();
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("LiveOpsCreativeScreen", parent);
        var screen = root.AddComponent<LiveOpsCreativeScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, PanelSize).Transform;
        screen.ContainerTransform = Ui.Node("Container", body);
        screen.ContainerTransform.Stretch();
        return root;
    }
}
