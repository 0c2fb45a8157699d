namespace Tiles;

/// <summary>Shows the daily-gift screen and completes when it has closed.</summary>
public interface IDailyGiftScreenOpener
{
    Task ShowAndWaitForClose(DailyGiftScreenIntent intent);
}
