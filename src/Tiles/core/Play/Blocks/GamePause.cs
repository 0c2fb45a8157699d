namespace Tiles;

/// <summary>Pause of the running game by a set of reasons; one instance for the whole process.</summary>
public sealed class GamePause
{
    /// <summary>Held while an ad shows.</summary>
    public const string ReasonAd = "ad_is_being_showed";

    private readonly HashSet<string> pauseReasons = new(StringComparer.Ordinal);
    private bool isPaused;

    public event Action<bool>? IsPausedChanged;

    public bool IsPaused
    {
        get => isPaused;
        set
        {
            if (isPaused == value) return;
            isPaused = value;
            IsPausedChanged?.Invoke(value);
        }
    }

    public IReadOnlyCollection<string> Reasons => pauseReasons;

    public void SetPause(bool paused, string reason)
    {
        if (paused) pauseReasons.Add(reason);
        else pauseReasons.Remove(reason);
        IsPaused = pauseReasons.Count > 0;
    }

    /// <summary>Follows the ad manager's showing state: paused with <see cref="ReasonAd"/> while an ad shows.</summary>
    public void HandleAdShowingChanged(bool isShowing) => SetPause(isShowing, ReasonAd);
}
