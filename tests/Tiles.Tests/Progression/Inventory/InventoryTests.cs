/*
 * Checks how Inventory keeps item counts in the player's preferences and how InventoryHelper
 * translates item ids. The constructor puts the test's own store behind the static PlayerPrefs,
 * and Dispose takes it out again. Most tests write a starting count straight into that store,
 * build an Inventory, change it, then compare its count with the stored value, the recorded saves,
 * the log or the change events. The store has to be in place before an Inventory is used, because
 * Inventory receives none as an argument.
 */
using Platform;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Progression;

public sealed class InventoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new object of this class for each test case, so counts and recorded saves
    /// never carry over from one case to the next.
    /// </summary>
    private readonly CrashablePreferenceStore prefs = new();

    public InventoryTests() => PlayerPrefs.Use(prefs);

    /// <summary>
    /// PlayerPrefs is static, so without this reset a later test would still reach this test's
    /// store.
    /// </summary>
    public void Dispose() => PlayerPrefs.Use(null);

    [Fact]
    public void CountsAreReadFromTheirPreferenceWrittenAndSavedOnEveryChange()
    {
        prefs.SetInt(InventoryItemIds.PowerUpUndo, 4);
        var inventory = new Inventory();

        Assert.Equal(4, inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        Assert.Equal(0, inventory.GetItemCount("anything_else"));

        // 4 held plus 3 added gives 7 in the store with one save; removing 7 then empties the item
        // with a second save.
        inventory.Add(InventoryItemIds.PowerUpUndo, 3);
        Assert.Equal(7, prefs.GetInt(InventoryItemIds.PowerUpUndo));
        Assert.Single(prefs.Saves);
        Assert.True(inventory.Remove(InventoryItemIds.PowerUpUndo, 7));
        Assert.Equal(0, inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        Assert.Equal(2, prefs.Saves.Count);
        // Asking for zero items succeeds even when none are held.
        Assert.True(inventory.HasItem(InventoryItemIds.PowerUpUndo, 0));
        Assert.False(inventory.HasItem(InventoryItemIds.PowerUpUndo, 1));

        // The cached item is what later reads see, not the preference.
        prefs.SetInt(InventoryItemIds.PowerUpUndo, 99);
        Assert.Equal(0, inventory.GetItemCount(InventoryItemIds.PowerUpUndo));
        Assert.Equal(99, new Inventory().GetItemCount(InventoryItemIds.PowerUpUndo));
    }

    [Theory]
    [InlineData(0, 5, "It's not possible to add 0. Value must be positive.")]
    [InlineData(-2, 5, "It's not possible to add -2. Value must be positive.")]
    public void NonPositiveAdditionsAreRefusedAndLogged(int amount, int held, string message)
    {
        prefs.SetInt(InventoryItemIds.Revive, held);
        var inventory = new Inventory();
        using var log = Log.Capture();

        inventory.Add(InventoryItemIds.Revive, amount);

        Assert.Equal(held, inventory.GetItemCount(InventoryItemIds.Revive));
        Assert.Contains(message, log.Messages);
        Assert.Empty(prefs.Saves);
    }

    [Theory]
    [InlineData(0, "It's not possible to Remove 0. Value must be positive.")]
    [InlineData(-1, "It's not possible to Remove -1. Value must be positive.")]
    [InlineData(6, "There are only 5 powerup_shuffle items in inventory. It's not possible to Remove 6")]
    public void RefusedRemovalsReturnFalseAndChangeNothing(int amount, string message)
    {
        // With 5 held, 0 and -1 fail as non-positive and 6 fails as more than the count; 5 would
        // be the largest removal allowed.
        prefs.SetInt(InventoryItemIds.PowerUpShuffle, 5);
        var inventory = new Inventory();
        using var log = Log.Capture();

        Assert.False(inventory.Remove(InventoryItemIds.PowerUpShuffle, amount));
        Assert.Equal(5, inventory.GetItemCount(InventoryItemIds.PowerUpShuffle));
        Assert.Equal(5, prefs.GetInt(InventoryItemIds.PowerUpShuffle));
        Assert.Contains(message, log.Messages);
    }

    [Fact]
    public void AdditionsStopAtTheIntMaximum()
    {
        // Two below the maximum, adding 10 would wrap to a negative number in plain int
        // arithmetic. The second addition starts from the maximum itself and must leave it there.
        prefs.SetInt(InventoryItemIds.PowerUpMagicMatch, int.MaxValue - 2);
        var inventory = new Inventory();

        inventory.Add(InventoryItemIds.PowerUpMagicMatch, 10);
        inventory.Add(InventoryItemIds.PowerUpMagicMatch, int.MaxValue);

        Assert.Equal(int.MaxValue, inventory.GetItemCount(InventoryItemIds.PowerUpMagicMatch));
    }

    [Fact]
    public void HandlersRegisteredBeforeTheFirstUseHearEachRealChangeUntilRemoved()
    {
        var inventory = new Inventory();
        var heard = new List<int>();
        Action<int> handler = heard.Add;
        inventory.ListenOnItemCountChanged(InventoryItemIds.PowerUpUndo, handler);

        inventory.Add(InventoryItemIds.PowerUpUndo, 2);
        inventory.Remove(InventoryItemIds.PowerUpUndo, 1);
        // Only 1 is left here, so removing 5 is refused and raises no event. The handler therefore
        // hears the new totals 2 and 1, not the amounts, and misses the last addition because it
        // was removed first.
        inventory.Remove(InventoryItemIds.PowerUpUndo, 5);
        inventory.StopListeningOnItemCountChanged(InventoryItemIds.PowerUpUndo, handler);
        inventory.Add(InventoryItemIds.PowerUpUndo, 1);

        Assert.Equal([2, 1], heard);
    }

    [Theory]
    [InlineData("powerup_magicmatch", "powerup_magicmatch", "power_up_match")]
    [InlineData("powerup_shuffle", "powerup_shuffle", "power_up_shuffle")]
    [InlineData("powerup_undo", "powerup_undo", "power_up_undo")]
    [InlineData("item_revive", null, null)]
    [InlineData("coins", null, null)]
    public void TheHelperTranslatesPowerUpsAndRewardTypesBothWays(string id, string? powerUpId, string? rewardType)
    {
        Assert.Equal(powerUpId, InventoryHelper.PowerUpToInventoryId(id));
        Assert.Equal(rewardType, InventoryHelper.InventoryIdToRewardType(id));
        if (rewardType is not null) Assert.Equal(id, InventoryHelper.RewardTypeToInventoryId(rewardType));
        // Inventory ids and reward types are separate sets of names: powerup_undo is an id and
        // power_up_undo its reward type, so an id passed as a reward type finds nothing.
        Assert.Null(InventoryHelper.RewardTypeToInventoryId(id));
        Assert.Equal("Items/" + id, InventoryHelper.InventoryItemIDToLocalisationKey(id));
    }
}
