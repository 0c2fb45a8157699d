using Harborlin.LiveOps;
using Harborlin.UI;
using Platform;

namespace Tiles;

/// <summary>
/// Shows waiting creatives one at a time at the game's moments: the first creative of the client's list on its
/// screen, until that screen closes. An app link of the pop-up opens its web page (absolute http/https only) and
/// closes the creative.
/// </summary>
public sealed class LiveOpsCreativesQueue : ILiveOpsCreativesQueue
{
    private readonly LiveOps liveOps;
    private readonly Func<INavigation?>? frontNavigation;
    private Creative? currentCreative;
    private LiveOpsCreativeScreen? currentScreen;
    private bool applinkActivated;

    public LiveOpsCreativesQueue(LiveOps liveOps, Func<INavigation?>? frontNavigation = null)
    {
        this.liveOps = liveOps;
        this.frontNavigation = frontNavigation;
        liveOps.AppLinkInvoked += OnAppLinkInvoked;
        LiveOpsPopupBuilders.Current = new TilesLiveOpsPopupBuilder();
    }

    public Creative? CurrentCreative => currentCreative;

    public LiveOpsCreativeScreen? CurrentScreen => currentScreen;

    /// <summary>How long a call waits for a campaigns answer or creatives still downloading (the engine's real time).</summary>
    public static readonly TimeSpan DownloadWait = TimeSpan.FromSeconds(3);

    public async Task TryShowCreative(INavigation navigation)
    {
        if (currentScreen is not null || FrontCovers()) return;
        var end = Platform.Time.RealtimeSinceStartupAsDouble + DownloadWait.TotalSeconds;
        while (FirstWaiting() is null && liveOps.CreativesDownloading && Platform.Time.RealtimeSinceStartupAsDouble < end) await Wait.NextFrame();
        var creative = FirstWaiting();
        if (creative is null || currentScreen is not null) return;
        LiveOpsCreativeScreen screen;
        try
        {
            screen = navigation.Push<LiveOpsCreativeScreen, LiveOpsScreenIntent>(new LiveOpsScreenIntent { Creative = creative }, true);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The live-operations creative screen could not open");
            return;
        }
        currentCreative = creative;
        currentScreen = screen;
        creative.Closed += OnCreativeClosed;
        try
        {
            await screen.CloseTask;
        }
        finally
        {
            creative.Closed -= OnCreativeClosed;
            currentCreative = null;
            currentScreen = null;
            applinkActivated = false;
        }
    }

    /// <summary>The splash or another front screen covers the scene's screens: a creative waits for a later call.</summary>
    private bool FrontCovers()
    {
        try
        {
            return frontNavigation?.Invoke() is { Stack.Count: > 0 };
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private Creative? FirstWaiting() => liveOps.Creatives.FirstOrDefault(c => !c.IsClosed);

    private void OnCreativeClosed(Creative creative)
    {
        if (currentScreen is not { Exists: true } screen) return;
        screen.LogButtonInteraction(applinkActivated);
        screen.CloseOnce();
    }

    private void OnAppLinkInvoked(object sender, string link)
    {
        var parser = new LinkParser(link);
        if (parser.Action == LinkAction.OpenUrl)
        {
            if (parser.Payload is { } payload && payload.TryGetValue(LinkParser.UrlParameter, out var address) && ContentLinks.OpenInBrowser(address))
                applinkActivated = true;
        }
        else
        {
            Log.Warning("A creative's app link is not one the game opens; it is ignored.");
        }
        currentCreative?.Close();
    }
}
