using Platform;

namespace Harborlin.Ads.Simulated;

/// <summary>One full-screen ad on the simulated ad screen.</summary>
public sealed class SimulatedShow
{
    private readonly SimulatedAdNetwork network;
    private readonly int? displayFailure;
    private bool skipHeld;

    internal SimulatedShow(SimulatedAdNetwork network, SimulatedAd ad, int? displayFailure)
    {
        this.network = network;
        Ad = ad;
        this.displayFailure = displayFailure;
    }

    public SimulatedAd Ad { get; }

    public SimulatedAdNetwork Network => network;

    public bool IsRewarded => Ad.Kind == SimulatedAdKind.Rewarded;

    public DateTime StartedAt { get; private set; }

    /// <summary>True from the display to the close.</summary>
    public bool IsOnScreen { get; private set; }

    public bool IsOver { get; private set; }

    public bool RewardEarned { get; private set; }

    /// <summary>True once the close button is offered: at once for a rewarded video, after the short wait for an interstitial.</summary>
    public bool CloseAvailable { get; private set; }

    /// <summary>Seconds the rewarded video still plays (0 for an interstitial or once it has ended).</summary>
    public float RemainingSeconds =>
        !IsRewarded || RewardEarned || !IsOnScreen ? 0f
        : (float)Math.Max(0, network.Settings.RewardedDurationSeconds - (Clock.UtcNow - StartedAt).TotalSeconds);

    public event Action? Displayed;
    public event Action<int>? DisplayFailed;
    public event Action? Clicked;
    public event Action? Rewarded;
    public event Action? Closed;

    internal async Task Begin()
    {
        await Wait.NextFrame();
        if (displayFailure is { } code)
        {
            IsOver = true;
            DisplayFailed?.Invoke(code);
            return;
        }
        StartedAt = Clock.UtcNow;
        IsOnScreen = true;
        SimulatedAdScreen.Present(this);
        Displayed?.Invoke();
        if (IsRewarded)
        {
            CloseAvailable = true;
            await Wait.RealSeconds(network.Settings.RewardedDurationSeconds);
            // A press on "Skip ×" that began before the end decides: lifted on the button it skips, elsewhere the reward comes.
            while (skipHeld && !IsOver) await Wait.NextFrame();
            if (IsOver) return;
            RewardEarned = true;
            Rewarded?.Invoke();
        }
        else
        {
            await Wait.RealSeconds(network.Settings.InterstitialCloseDelaySeconds);
            if (!IsOver) CloseAvailable = true;
        }
    }

    /// <summary>
    /// The finger went down on (true) or came up from (false) the rewarded video's "Skip ×". While a press that began
    /// before the reward is held the reward waits, so a skip whose finger comes up just after the end still skips.
    /// </summary>
    public void HoldSkip(bool held)
    {
        if (held && (RewardEarned || !IsRewarded)) return;
        skipHeld = held;
    }

    /// <summary>A tap on the ad's creative.</summary>
    public void Click()
    {
        if (IsOnScreen && !IsOver) Clicked?.Invoke();
    }

    /// <summary>The close button (ignored until it is offered). A rewarded video closed before its end earns nothing.</summary>
    public bool Close()
    {
        if (!IsOnScreen || IsOver || !CloseAvailable) return false;
        End();
        return true;
    }

    /// <summary>Ends the show whatever its state (the ad screen went away).</summary>
    internal void Abort()
    {
        if (IsOnScreen && !IsOver) End();
    }

    private void End()
    {
        IsOver = true;
        IsOnScreen = false;
        SimulatedAdScreen.Dismiss(this);
        Closed?.Invoke();
    }
}
