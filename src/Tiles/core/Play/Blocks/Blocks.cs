namespace Tiles;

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
