namespace Tiles;

/// <summary>One reminder: whether its power-up's button should play its reminder animation now.</summary>
public interface IPowerUpReminder
{
    IPowerUp? PowerUp { get; }

    bool PerformReminderCheck();
}
