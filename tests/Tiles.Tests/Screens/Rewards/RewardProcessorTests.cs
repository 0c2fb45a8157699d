/*
 * Checks how reward trees turn into inventory items, and when the configured default reward takes
 * their place. Small builders make rewards and chests, and Text writes a result as one line, so
 * that items, counts, order and the chest flag are compared together. The tests cover whole-reward
 * conversion, flattening, leaf-by-leaf conversion, merging and validity. They share the static
 * TileGameConfig.DefaultReward, which is set back around each test.
 */
using Harborlin.Rewards;
using Platform;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>Conversion reads the configured default reward, so these tests run apart from the others.</summary>
[Collection("Global")]
public sealed class RewardProcessorTests : IDisposable
{
    private const string Undo = "power_up_undo";
    private const string Shuffle = "power_up_shuffle";
    private const string Match = "power_up_match";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the default is put in place before every
    /// one, and Dispose puts it back for whatever runs next.
    /// </summary>
    public RewardProcessorTests() => TileGameConfig.DefaultReward = RewardExtensions.ClientDefaultReward;

    public void Dispose() => TileGameConfig.DefaultReward = RewardExtensions.ClientDefaultReward;

    /// <summary>
    /// Without content the list stays null, whereas Chest below makes an empty list; the
    /// conversions try both forms of a chest with nothing in it.
    /// </summary>
    private static Reward R(string type, long quantity, params Reward[] content) =>
        new() { RewardType = type, Quantity = quantity, Rewards = content.Length > 0 ? content.ToList() : null };

    private static Reward Chest(long quantity, params Reward[] content) =>
        new() { RewardType = "chest", Quantity = quantity, Rewards = content.ToList() };

    /// <summary>
    /// Items keep the order of the result, so a changed order fails a test just as a changed count
    /// does.
    /// </summary>
    private static string Text(RewardResultData? result) =>
        result is null ? "null" : (result.IsChest ? "chest:" : "") + string.Join(",", result.Items.Select(i => i.Id + "=" + i.Count));

    private const string DefaultItems = "chest:powerup_magicmatch=5,powerup_shuffle=5,powerup_undo=5";

    /// <summary>
    /// Columns: name, reward, expected text and a fragment of the logged error, null meaning no
    /// error. Chest quantities multiply downwards: in "nested chests" the shuffle gives 3 × 2 × 1 =
    /// 6 and the undo 3 × 1 = 3. The value past 32 bits is 4294967301, which would become a valid 5
    /// if cut to an int before the check. In the overflow row each quantity is allowed by itself,
    /// yet 100 × 100 × 100 × 100 × 10,000 is 10^12, beyond an int.
    /// </summary>
    public static TheoryData<string, Reward, string, string?> Conversions => new()
    {
        { "power-up", R(Undo, 3), "powerup_undo=3", null },
        { "chest twice", Chest(2, R(Undo, 5), R(Shuffle, 3)), "chest:powerup_undo=10,powerup_shuffle=6", null },
        { "same type twice in a chest", Chest(1, R(Match, 2), R(Undo, 1), R(Match, 4)), "chest:powerup_magicmatch=6,powerup_undo=1", null },
        { "nested chests", Chest(3, Chest(2, R(Shuffle, 1)), R(Undo, 1)), "chest:powerup_shuffle=6,powerup_undo=3", null },
        { "largest quantity", R(Match, 10_000), "powerup_magicmatch=10000", null },
        { "unknown type in a chest", Chest(1, R(Undo, 1), R("coins", 50)), DefaultItems, "It's not possible to handle reward of type coins" },
        { "unknown type", R("coins", 5), DefaultItems, "It's not possible to handle reward of type coins" },
        { "empty chest", Chest(1), DefaultItems, "Chest reward has no content. Can't give any reward from chest." },
        { "chest without list", new Reward { RewardType = "chest", Quantity = 1 }, DefaultItems, "Chest reward has no content. Can't give any reward from chest." },
        { "power-up of 0", R(Undo, 0), DefaultItems, "It's not possible to give power up reward with count 0. Count must be greater than zero." },
        { "power-up below 0", R(Shuffle, -4), DefaultItems, "It's not possible to give power up reward with count -4. Count must be greater than zero." },
        { "power-up above 10,000", R(Undo, 10_001), DefaultItems, "It's not possible to give power up reward with count 10001." },
        { "power-up past 32 bits", R(Undo, 1L << 32 | 5), DefaultItems, "with count 4294967301." },
        { "chest of 0", Chest(0, R(Undo, 1)), DefaultItems, "It's not possible to open a chest 0 times." },
        { "chest of 101", Chest(101, R(Undo, 1)), DefaultItems, "It's not possible to open a chest 101 times." },
        { "overflowing nested chests", Chest(100, Chest(100, Chest(100, Chest(100, R(Undo, 10_000))))), DefaultItems, "more than an item count can hold" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void RewardsConvertToItemsOrFallBackToTheDefaultRewardAsAWhole(string name, Reward reward, string expected, string? logged)
    {
        using var log = Log.Capture();
        // The message argument is evaluated even on success, so each case converts twice; the log
        // is therefore searched for a fragment, not counted.
        Assert.True(expected == Text(RewardProcessor.GetRewardResult(reward)), name + ": " + Text(RewardProcessor.GetRewardResult(reward)));
        if (logged is null) Assert.Empty(log.Errors);
        else Assert.True(log.Contains(logged), name + " should log " + logged);
    }

    [Fact]
    public void ARemoteDefaultRewardIsUsedAndAnUnconvertibleOneGivesNothing()
    {
        TileGameConfig.DefaultReward = R(Shuffle, 2);
        Assert.Equal("powerup_shuffle=2", Text(RewardProcessor.GetRewardResult(R("coins", 1))));

        // With the default itself unconvertible there is nothing left to fall back on, so the
        // result is null and not an empty one.
        TileGameConfig.DefaultReward = R("gems", 2);
        Assert.Null(RewardProcessor.GetRewardResult(R("coins", 1)));
        Assert.Null(RewardProcessor.GetRewardResult(null));
    }

    [Fact]
    public void FlatteningSumsLeavesByTypeWithoutChangingTheTree()
    {
        // Expected sums: undo 2 × 5 + 2 × 3 × 1 = 16, shuffle 2 × 3 × 1 = 6, coins 2 × 7 = 14.
        // Coins stay in, since flattening does not ask whether a type can be converted.
        var tree = Chest(2, R(Undo, 5), Chest(3, R(Shuffle, 1), R(Undo, 1)), R("coins", 7));

        var first = RewardExtensions.GetRecursiveRewards(tree, new List<Reward>());
        // Multiplying the quantities in place would make this second run larger than the first.
        var second = RewardExtensions.GetRecursiveRewards(tree, new List<Reward>());

        string Flat(List<Reward> l) => string.Join(",", l.Select(r => r.RewardType + "=" + r.Quantity));
        Assert.Equal("power_up_undo=16,power_up_shuffle=6,coins=14", Flat(first));
        Assert.Equal(Flat(first), Flat(second));
        Assert.Equal(5, tree.Rewards![0].Quantity);
        Assert.Equal(1, tree.Rewards![1].Rewards![1].Quantity);
    }

    [Fact]
    public void RecursiveResultsConvertEachLeafAndMergeThemWithoutTheChestFlag()
    {
        using var log = Log.Capture();
        // The chest flattens to undo 2 and coins 6. The coins leaf alone falls back to the
        // default, once and not six times, so undo becomes 2 + 5 = 7 beside 5 of each other
        // power-up. GetRewardResult would have replaced the whole chest.
        var result = RewardProcessor.GetRecursiveRewardResult(Chest(2, R(Undo, 1), R("coins", 3)));
        Assert.Equal("powerup_undo=7,powerup_magicmatch=5,powerup_shuffle=5", Text(result));

        var many = RewardProcessor.GetRecursiveRewardResult([R(Match, 1), Chest(1, R(Match, 2), R(Undo, 1))]);
        Assert.Equal("powerup_magicmatch=3,powerup_undo=1", Text(many));
    }

    [Fact]
    public void MergingJoinsItemsOfOneIdAndKeepsTheTargetsChestFlag()
    {
        var target = new RewardResultData();
        // The first source is a chest and the target is not, so the missing "chest:" prefix shows
        // that the flag is not carried over; shuffle adds up to 1 + 4 = 5.
        RewardProcessor.Merge(target,
        [
            new RewardResultData { IsChest = true, Items = [new ItemData { Id = "powerup_undo", Count = 2 }, new ItemData { Id = "powerup_shuffle", Count = 1 }] },
            new RewardResultData { Items = [new ItemData { Id = "powerup_shuffle", Count = 4 }, new ItemData { Id = "powerup_magicmatch", Count = 1 }] },
        ]);
        Assert.Equal("powerup_undo=2,powerup_shuffle=5,powerup_magicmatch=1", Text(target));
    }

    /// <summary>
    /// The last row has a quantity and a type but no content, which only a chest needs.
    /// </summary>
    [Theory]
    [InlineData(1, "power_up_undo", true)]
    [InlineData(0, "power_up_undo", false)]
    [InlineData(1, " ", false)]
    [InlineData(1, "chest", false)]
    public void ValidityNeedsAQuantityATypeAndForAChestContent(long quantity, string type, bool valid) =>
        Assert.Equal(valid, new Reward { RewardType = type, Quantity = quantity }.IsValid());
}
