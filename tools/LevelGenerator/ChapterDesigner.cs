using Harborlin.Rewards;
using Tiles;
using Tiles.ChapterManagement;

namespace LevelGenerator;

/// <summary>
/// The plan of the built-in chapter set: eight chapters of rising difficulty (150 levels), the level types met in
/// order (match-four in chapter 2, goals in chapter 3, teleporting in chapter 4, then mixed), hard levels from
/// chapter 2 on, level and chapter rewards, and each chapter's settings (difficulty schema, theme, schemas, icons
/// offset).
/// </summary>
public static class ChapterDesigner
{
    public static readonly int[] ChapterSizes = [10, 14, 16, 18, 20, 22, 24, 26];

    public static readonly string[] Themes =
        ["meadow", "seaside", "orchard", "canyon", "harbour", "glacier", "lantern_festival", "starlit_garden"];

    public static readonly string[] ChapterNames =
        ["Spring Meadow", "Sunny Seaside", "Apple Orchard", "Red Canyon", "Old Harbour", "Glacier Pass", "Lantern Festival", "Starlit Garden"];

    /// <summary>The icon kinds the game can draw; offsets and kinds stay inside it.</summary>
    public const int AvailableIcons = 32;

    public static int LevelsCount => ChapterSizes.Sum();

    /// <summary>The first level of each type other than classic.</summary>
    public const int FirstMatchFour = 13;
    public const int FirstGoals = 28;
    public const int FirstTeleporting = 44;

    public static IEnumerable<LevelPlan> Plans()
    {
        var number = 0;
        for (var c = 0; c < ChapterSizes.Length; c++)
        {
            for (var i = 0; i < ChapterSizes[c]; i++)
            {
                number++;
                yield return Plan(number, c, i);
            }
        }
    }

    /// <summary>The most icon kinds a level of each chapter is designed with; the difficulty schema allows one more.</summary>
    public static readonly int[] KindCaps = [4, 9, 12, 14, 17, 21, 23, 24];

    /// <summary>True for a hard level: every fifth level from chapter 2 on, never a chapter's last or a type's first.</summary>
    public static bool IsHard(int number, int chapter, int index) =>
        chapter >= 1 && index != ChapterSizes[chapter] - 1 && index % 5 == 3 && number is not (FirstMatchFour or FirstGoals or FirstTeleporting);

    /// <summary>
    /// The share of deals the fixed greedy player wins, as each level is designed: every deal of chapter 1, then
    /// falling steadily to the last level; a hard level a step lower, the level after it (a rest) a step higher.
    /// </summary>
    public static double TargetWinRate(int number, bool hard, bool rest)
    {
        if (number <= ChapterSizes[0]) return 1.0;
        var progress = (number - ChapterSizes[0]) / (double)(LevelsCount - ChapterSizes[0]);
        var rate = 1.0 - FinalDrop * Math.Pow(progress, 1.1);
        if (hard) rate -= HardStep;
        if (rest) rate += RestStep;
        return Math.Clamp(Math.Round(rate, 3), 0.5, 1.0);
    }

    /// <summary>How far the plain levels' greedy win rate falls from chapter 2 to the last level.</summary>
    public const double FinalDrop = 0.36;

    public const double HardStep = 0.12;
    public const double RestStep = 0.08;

    /// <summary>The level's place, type, hardness and target, with the shape knobs of its first draw.</summary>
    public static LevelPlan Plan(int number, int chapter, int index)
    {
        var size = ChapterSizes[chapter];
        var hard = IsHard(number, chapter, index);
        var rest = index > 0 && IsHard(number - 1, chapter, index - 1);
        var progress = (chapter + (double)index / size) / ChapterSizes.Length;
        var d = Math.Clamp(progress + (hard ? 0.12 : 0) - (rest ? 0.06 : 0), 0, 1.1);
        var type = TypeOf(number, chapter, index);
        return Knobs(new LevelPlan(number, chapter, index, type, hard, 1, 2.6, 18, TargetWinRate(number, hard, rest), rest), d);
    }

    /// <summary>
    /// The shape knobs for a difficulty <paramref name="d"/> (0 easiest, about 1 the hardest plain level): more
    /// layers, more tiles and fewer tiles per icon kind as it grows. The first levels stay small and flat.
    /// </summary>
    public static LevelPlan Knobs(LevelPlan plan, double d)
    {
        d = Math.Clamp(d, 0, MaxDifficulty);
        var layers = 1 + (int)Math.Round(d * 4.2);
        if (plan.Number <= 2 || plan.Chapter == 0) layers = 1;
        var triplesPerKind = 2.6 - 1.45 * Math.Min(d, 1.0);
        if (plan.Type == LevelType.Match4) triplesPerKind += 0.3;
        var tiles = 18 + (int)Math.Round(d * 78);
        if (plan.Number <= 6) tiles = 9 + 3 * plan.Number;
        return plan with { Difficulty = d, Layers = Math.Min(layers, 6), TriplesPerKind = triplesPerKind, TargetTiles = tiles };
    }

    public const double MaxDifficulty = 1.3;

    private static string TypeOf(int number, int chapter, int index)
    {
        if (number == FirstMatchFour) return LevelType.Match4;
        if (number == FirstGoals) return LevelType.Goals;
        if (number == FirstTeleporting) return LevelType.TeleportingTiles;
        if (chapter == 0) return LevelType.Classic;
        // After each type's first level it comes back every few levels, the newer types once the player met them.
        var options = new List<string> { LevelType.Classic, LevelType.Classic };
        if (number > FirstMatchFour) options.Add(LevelType.Match4);
        if (number > FirstGoals) options.Add(LevelType.Goals);
        if (number > FirstTeleporting) options.Add(LevelType.TeleportingTiles);
        return index % 3 == 1 ? options[(number / 3) % options.Count] : LevelType.Classic;
    }

    /// <summary>Every fifth level gives a power-up; a chapter's hard levels give two.</summary>
    public static List<Reward> LevelRewards(LevelPlan plan)
    {
        if (plan.Hard) return [new Reward { RewardType = PowerUpReward(plan.Number), Quantity = 2 }];
        if (plan.Number % 5 == 0) return [new Reward { RewardType = PowerUpReward(plan.Number), Quantity = 1 }];
        return [];
    }

    private static string PowerUpReward(int number) => (number / 5 % 3) switch
    {
        0 => "power_up_undo",
        1 => "power_up_shuffle",
        _ => "power_up_match",
    };

    /// <summary>A chest at the end of every chapter, growing with the chapter.</summary>
    public static List<Reward> ChapterRewards(int chapter) =>
    [
        new Reward
        {
            RewardType = "chest",
            Quantity = 1,
            Rewards =
            [
                new Reward { RewardType = "power_up_undo", Quantity = 1 + chapter / 2 },
                new Reward { RewardType = "power_up_shuffle", Quantity = 1 + chapter / 3 },
                new Reward { RewardType = "power_up_match", Quantity = 1 + chapter / 3 },
            ],
        },
    ];

    public static TeleportingTilesSchemaConfig TeleportSchema(int chapter) => new()
    {
        TapCountToTeleport = chapter < 5 ? 5 : 4,
        Mode = TeleportingTilesSchemaConfig.NextModeName,
    };

    public static GoalsSchemaConfig GoalsSchema(int chapter) => new()
    {
        OverallMultiplier = 30 + 3 * chapter,
        GoalMultipliers = [20f, 30f, 50f],
    };

    /// <summary>
    /// The usage-based difficulty schema: players who need help get an icon kind less; from chapter 3 on, players
    /// who need none get one more. Its bounds hold every level of the chapter (<see cref="KindCaps"/>) and that one
    /// kind more, so it never cuts a level down by itself.
    /// </summary>
    public static DdaBasedOnUsageConfig DifficultySchema(int chapter) => new()
    {
        DifficultyRanges = chapter < 2
            ? [Range(0, 50, -1), Range(51, 100, 0)]
            : [Range(0, 40, -1), Range(41, 85, 0), Range(86, 100, 1)],
        PrevLevelsAmount = 3,
        RetryWeight = 0.5f,
        PowerUpUndoWeight = 0.1f,
        PowerUpShuffleWeight = 0.15f,
        PowerUpMagicMatchWeight = 0.15f,
        ReviveWeight = 0.1f,
        MaxLevelUsagePrev = 2f,
        MaxLevelUsageCurrent = 3f,
        TypesMin = 3,
        TypesMax = KindCaps[chapter] + 1,
    };

    private static DifficultyConfig Range(int from, int to, int diff) =>
        new() { WinPercentMin = from, WinPercentMax = to, TileIconsDifference = diff };

    public static int IconsOffset(int chapter) => chapter * 4 % AvailableIcons;
}
