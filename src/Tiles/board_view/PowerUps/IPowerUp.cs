namespace Tiles;

/// <summary>One power-up: its count in the inventory, its gates, its use and the events the buttons and services follow.</summary>
public interface IPowerUp
{
    string Type { get; }

    string ItemId { get; }

    int Count { get; }

    /// <summary>The power-up's block holds at least one reason.</summary>
    bool IsBlocked { get; }

    /// <summary>The persisted unlocked flag.</summary>
    PlayerPrefsValueBool IsUnlocked { get; }

    /// <summary>A power-up tutorial shows this power-up now; a change raises <see cref="OnTutoringStatusChanged"/>.</summary>
    bool IsBeingTutored { get; set; }

    /// <summary>The current game is a tutorial and no power-up tutorial runs.</summary>
    bool IsLockedByTutorial { get; }

    event Action<bool>? OnTutoringStatusChanged;

    event Action<int>? OnCountChanged;

    /// <summary>Raised after a successful use.</summary>
    event Action? Used;

    /// <summary>Raised when a tap passed the use conditions.</summary>
    event Action? Clicked;

    /// <summary>Raised when the power-up's animation is over.</summary>
    event Action? OnCompleted;

    event Action? ReminderRequested;

    /// <summary>The player's use: consumes one, or offers a rewarded video when none is left.</summary>
    bool Use();

    /// <summary>A use that checks and consumes nothing (revive, tutorials).</summary>
    bool UseForFree();

    void Block(string reason);

    void Unblock(string reason);

    void RequestReminder();
}
