using System.Globalization;
using Platform;
using Platform.DI;

namespace Tiles;

/// <summary>
/// Unlocks the daily challenge once the player's map progress reaches the configured level, and keeps the
/// daily-challenge button blocked with "dc_not_unlocked" until then. One per map scene.
/// </summary>
public sealed class DailyChallengeUnlocker : IInitializable
{
    public const string BlockReason = "dc_not_unlocked";

    private readonly DailyChallengeModel model;
    private readonly IRecords records;
    private readonly IDailyChallengeUnlockedMessage message;
    private readonly Blocks blocks;

    public DailyChallengeUnlocker(DailyChallengeModel model, IRecords records, IDailyChallengeUnlockedMessage message, Blocks blocks)
    {
        this.model = model;
        this.records = records;
        this.message = message;
        this.blocks = blocks;
    }

    public event Action? DailyChallengeUnlocked;

    public void Initialize() => UpdateDcButtonLockState();

    public bool IsUnlockLevelReached() => records.MaxMapLevelUnlocked >= TileGameConfig.DailyChallengeConfig.UnlockLevel;

    public void UpdateDcButtonLockState() =>
        blocks.NavigationButtonBlocks.GetNavigationButtonBlock(NavigationButtonType.DailyChallenge)?.SetBlocked(BlockReason, !model.IsUnlocked);

    /// <summary>Unlocks (once) when the section is enabled and the unlock level is reached, then shows the message; false otherwise.</summary>
    public async Task<bool> TryShowDailyChallengeUnlockPopup()
    {
        if (!TileGameConfig.DailyChallengeConfig.Enabled || model.IsUnlocked || !IsUnlockLevelReached()) return false;
        model.UnlockingTime = Clock.Provider.GetUtcNow();
        Log.Info("The daily challenge is unlocked (level " + records.MaxMapLevelUnlocked.ToString(CultureInfo.InvariantCulture) + " reached).");
        UpdateDcButtonLockState();
        try { DailyChallengeUnlocked?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "A daily-challenge unlock handler failed"); }
        return await message.ShowDcUnlockedPopup();
    }
}
