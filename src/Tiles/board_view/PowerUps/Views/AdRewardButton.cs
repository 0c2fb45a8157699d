using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A button that can be pressed only while a rewarded video is ready: it checks when it is shown and, while no
/// video is ready, once a frame until one is. Once pressable it stays so.
/// </summary>
public class AdRewardButton : Component
{
    private Button? button;
    private bool polling;

    public Button? Button => button ??= GetComponent<Button>();

    /// <summary>The rewarded videos asked; the game's ad manager when none is given.</summary>
    public IRewardedVideoAds? Ads { get; set; }

    /// <summary>It polls for a video now.</summary>
    public bool IsPolling => polling;

    public virtual bool IsInteractable => (Ads ?? TileGameAdManager.Instance)?.HasCachedRewardedVideo ?? false;

    // Checked each time the button is shown, so a button hidden while it waited is pressable again once a video is ready.
    protected override void OnEnable()
    {
        var interactable = IsInteractable;
        if (Button is { } b) b.Interactable = interactable;
        polling = !interactable;
    }

    protected override void Update()
    {
        if (!polling || !IsInteractable) return;
        if (Button is { } b) b.Interactable = true;
        polling = false;
    }

    protected override void OnDisable() => polling = false;
}
