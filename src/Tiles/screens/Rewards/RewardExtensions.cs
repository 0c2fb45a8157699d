using Harborlin.Rewards;

namespace Tiles;

/// <summary>Checks on reward records and the reward used when the remote default is not valid.</summary>
public static class RewardExtensions
{
    public const string ChestType = "chest";

    /// <summary>One chest of 5 magic matches, 5 shuffles and 5 undos.</summary>
    public static Reward ClientDefaultReward => new()
    {
        RewardType = ChestType,
        Quantity = 1,
        Rewards =
        [
            new Reward { RewardType = "power_up_match", Quantity = 5 },
            new Reward { RewardType = "power_up_shuffle", Quantity = 5 },
            new Reward { RewardType = "power_up_undo", Quantity = 5 },
        ],
    };

    /// <summary>A positive quantity and a type; a chest also needs content.</summary>
    public static bool IsValid(this Reward? reward) =>
        reward is { Quantity: > 0 }
        && !string.IsNullOrWhiteSpace(reward.RewardType)
        && (reward.RewardType != ChestType || reward.Rewards is { Count: > 0 });

    /// <summary>
    /// Fills <paramref name="allRewards"/> with one entry per leaf type of the tree, in order of first appearance, holding
    /// the total quantity of that type (a chest's content counted its quantity times, nested chests multiplied). The
    /// entries are copies; the tree is never changed. Totals beyond the 64-bit range stop at its maximum.
    /// </summary>
    public static List<Reward> GetRecursiveRewards(Reward reward, List<Reward> allRewards)
    {
        Collect(reward, 1, allRewards, 0);
        return allRewards;
    }

    private static void Collect(Reward reward, long multiplier, List<Reward> allRewards, int depth)
    {
        if (reward.Rewards is { Count: > 0 } nested)
        {
            if (depth >= RewardProcessor.MaxNesting) return;
            var inner = Multiply(multiplier, Math.Max(0, reward.Quantity));
            if (inner == 0) return;
            foreach (var child in nested)
            {
                if (child is not null) Collect(child, inner, allRewards, depth + 1);
            }

            return;
        }

        var quantity = Multiply(multiplier, reward.Quantity);
        var same = allRewards.Find(r => string.Equals(r.RewardType, reward.RewardType, StringComparison.Ordinal));
        if (same is not null)
        {
            same.Quantity = Saturate((decimal)same.Quantity + quantity);
            return;
        }

        allRewards.Add(new Reward
        {
            Name = reward.Name,
            RewardType = reward.RewardType,
            InternalId = reward.InternalId,
            Quantity = quantity,
            PrediscountAmount = reward.PrediscountAmount,
            Attributes = reward.Attributes,
            Operation = reward.Operation,
        });
    }

    private static long Multiply(long a, long b) => Saturate((decimal)a * b);

    private static long Saturate(decimal value) => value > long.MaxValue ? long.MaxValue : value < long.MinValue ? long.MinValue : (long)value;

    /// <summary>The scrapbook picture has rewards of its own.</summary>
    public static bool HasPictureReward(Harborlin.ProgressionEvents.ProgressionEventLevel<ScrapbookEventLevelConfig> picture) =>
        picture.Rewards is { Count: > 0 };

    /// <summary>Every segment of the picture has rewards (true for a picture without segments).</summary>
    public static bool HasAllSegmentRewards(Harborlin.ProgressionEvents.ProgressionEventLevel<ScrapbookEventLevelConfig> picture) =>
        (picture.Config?.Segments ?? []).TrueForAll(segment => segment is { HasRewards: true });

    /// <summary>The picture rewards each segment rather than its completion.</summary>
    public static bool UsesSegmentRewards(Harborlin.ProgressionEvents.ProgressionEventLevel<ScrapbookEventLevelConfig> picture) =>
        !HasPictureReward(picture) && HasAllSegmentRewards(picture);
}
