using Platform;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>
/// The offer's buy button. An offer bought with a rewarded video ("ads") keeps its button usable only while the host
/// has a video ready, asked every frame; without a host no video can be ready, so the button stays unusable (said once
/// in the log). Other offers leave the button as it is.
/// </summary>
public sealed class ButtonOfferContainerComponent : BaseOfferContainerComponent
{
    private ILiveOpsProcessDelegate? host;
    private bool followsVideo;
    private bool toldNoHost;

    public Button? Button { get; set; }

    /// <summary>The button follows the host's rewarded-video readiness.</summary>
    public bool FollowsRewardedVideo => followsVideo;

    protected override void PopulateInternal(OfferContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        Button ??= GameObject.GetComponent<Button>();
        host = processDelegate;
        followsVideo = value.PriceType == PriceType.Ads;
        Refresh();
    }

    protected override void Update()
    {
        if (followsVideo) Refresh();
    }

    private void Refresh()
    {
        if (!followsVideo || Button is null) return;
        var ready = false;
        if (host is not null) ready = host.HasCachedRewardedVideo;
        else if (!toldNoHost)
        {
            toldNoHost = true;
            Log.Warning("[HRLLiveOps][Creative] An offer bought with a video has no host to show one; its button stays unusable");
        }
        if (Button.Interactable != ready) Button.Interactable = ready;
    }
}
