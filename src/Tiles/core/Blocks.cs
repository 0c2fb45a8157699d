using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>The navigation buttons that have a gate of their own.</summary>
public enum NavigationButtonType
{
    Settings = 0,
    PlayLevel = 1,
    PlayChallenge = 2,
    DailyChallenge = 3,
    BackToMap = 4,
    DcToday = 5,
}

/// <summary>Every gate of the app; one instance for the whole process.</summary>
public sealed class Blocks
{
    public PowerUpBlocks PowerUpBlocks { get; } = new();

    public NavigationButtonBlocks NavigationButtonBlocks { get; } = new();

    public TileInputBlocks TileInputBlocks { get; } = new();

    /// <summary>Dragging the map.</summary>
    public CommonBlock MapCameraBlock { get; } = new();

    /// <summary>Scrolling the scrapbook.</summary>
    public CommonBlock ScrapbookScrollBlock { get; } = new();

    /// <summary>Starting a daily-challenge segment.</summary>
    public CommonBlock PlayDailyChallengeBlock { get; } = new();

    /// <summary>Refreshing the current scrapbook and its timer.</summary>
    public CommonBlock ScrapbookUpdateBlock { get; } = new();

    /// <summary>Paging between scrapbooks.</summary>
    public CommonBlock SwitchBetweenScrapbooksBlock { get; } = new();

    /// <summary>The controls of the settings pop-up.</summary>
    public CommonBlock SettingsPopupControlsBlock { get; } = new();

    /// <summary>Power-up reminders.</summary>
    public CommonBlock PowerUpReminderBlock { get; } = new();
}

/// <summary>One gate per power-up id, in the order of <see cref="PowerUpConstants.PowerUps"/>.</summary>
public sealed class PowerUpBlocks
{
    private readonly List<(string Id, CommonBlock Block)> blocks = PowerUpConstants.PowerUps.Select(id => (id, new CommonBlock())).ToList();

    public IEnumerable<CommonBlock> All => blocks.Select(b => b.Block);

    public bool IsAnyBlocked => blocks.Exists(b => b.Block.IsBlocked);

    public CommonBlock? GetPowerUpBlock(string powerUp)
    {
        foreach (var (id, block) in blocks)
        {
            if (id == powerUp) return block;
        }

        Log.Error("There is no power up block for power up " + powerUp);
        return null;
    }

    /// <summary>Blocks or unblocks <paramref name="reason"/> on every power-up gate except that of <paramref name="powerUpException"/>.</summary>
    public void SetPowerUpsBlocked(bool isBlocked, string reason, string? powerUpException = null)
    {
        foreach (var (id, block) in blocks)
        {
            if (id != powerUpException) block.SetBlocked(reason, isBlocked);
        }
    }

    public void Clear()
    {
        foreach (var (_, block) in blocks) block.Clear();
    }
}

/// <summary>One gate per navigation button type and one over all navigation buttons.</summary>
public sealed class NavigationButtonBlocks
{
    private readonly Dictionary<int, CommonBlock> blocks =
        Enum.GetValues<NavigationButtonType>().ToDictionary(t => (int)t, _ => new CommonBlock());

    public CommonBlock AllNavigationButtonsBlock { get; } = new();

    public CommonBlock? GetNavigationButtonBlock(NavigationButtonType buttonType) => GetNavigationButtonBlock((int)buttonType);

    public CommonBlock? GetNavigationButtonBlock(int buttonType)
    {
        if (blocks.TryGetValue(buttonType, out var block)) return block;
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"There is no navigation block for button {buttonType}"));
        return null;
    }
}

/// <summary>One gate per tile type character and one over all tiles.</summary>
public sealed class TileInputBlocks
{
    private readonly Dictionary<char, CommonBlock> blocks = TileType.AllTypes.ToDictionary(t => t, _ => new CommonBlock());

    public CommonBlock AllTilesBlock { get; } = new();

    public CommonBlock? GetTileTypeBlock(char tileType)
    {
        if (blocks.TryGetValue(tileType, out var block)) return block;
        Log.Error("There is no tile type block for tile type " + tileType);
        return null;
    }
}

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
