using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harborlin;
using Harborlin.ProgressionEvents;
using Harborlin.Rewards;
using LevelGenerator;
using Platform;
using Tiles;

namespace DailyContent;

/// <summary>One picture of a theme: its sprite name, its segment levels and its rewards.</summary>
public sealed record PictureContent(string AssetKey, List<LevelConfig> Segments, List<Reward>? PictureRewards, List<double> WinRates);

/// <summary>The pictures of one theme, shared by every season that wears it.</summary>
public sealed record ThemeContent(SeasonTheme Theme, int Index, List<PictureContent> Pictures);

/// <summary>
/// The seasons' levels and the events files: each theme gets 3 to 5 pictures of 1 to 7 segments, each segment a level
/// drawn by the built-in level designer, checked by its rules and won by the solver; the themes' segments cover all
/// four level types. Seasons of 28 days follow one another from the release month for more than five years, the
/// themes in rotation, with one short special season of priority 5 over them.
/// </summary>
public static class SeasonContent
{
    public const int Seed = 20261227;
    public const int SolverSeeds = 8;
    public const double MinWinRate = 0.5;
    public const int MaxAttempts = 12;
    public const int SeasonDays = 28;
    public const int RegularSeasons = 66;
    public const int FirstSeasonId = 1001;
    public const int SpecialSeasonId = 2001;
    public const int MaxIconKinds = SeasonThemes.IconsPerSet;
    public const string MinAppVersion = "0.1";

    /// <summary>The first season starts with the release month.</summary>
    public static readonly DateTimeOffset ReleaseMonth = new(2026, 12, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The special season: ten days in February 2027, over the regular one.</summary>
    public static readonly DateTimeOffset SpecialStart = new(2027, 2, 10, 0, 0, 0, TimeSpan.Zero);
    public const int SpecialDays = 10;
    public const int SpecialThemeIndex = 2;

    private static readonly string[] Types = [LevelType.Classic, LevelType.Match4, LevelType.Goals, LevelType.TeleportingTiles];
    private static readonly string[] PowerUps = ["power_up_undo", "power_up_shuffle", "power_up_match"];

    public static int PictureCount(int theme) => 3 + theme % 3;

    public static int SegmentCount(int theme, int picture) => 1 + (theme * 3 + picture * 5 + 2) % 7;

    public static List<ThemeContent> GenerateThemes()
    {
        var reader = Checks.NewConverter();
        var used = new HashSet<string>(StringComparer.Ordinal);
        var themes = new List<ThemeContent>();
        var number = 0;
        for (var t = 0; t < SeasonThemes.All.Count; t++)
        {
            var theme = SeasonThemes.All[t];
            var pictures = new List<PictureContent>();
            var k = 0;
            for (var p = 0; p < PictureCount(t); p++)
            {
                var segments = new List<LevelConfig>();
                var rates = new List<double>();
                // Even pictures give a chest when completed; odd ones reward every segment.
                var segmentRewards = p % 2 == 1;
                for (var s = 0; s < SegmentCount(t, p); s++, k++)
                {
                    number++;
                    var type = Types[(k + t) % Types.Length];
                    var rewards = segmentRewards ? [new Reward { RewardType = PowerUps[(k + t) % 3], Quantity = 1 }] : new List<Reward>();
                    var (record, rate) = Segment(number, theme, t, p, s, type, rewards, reader, used);
                    segments.Add(record);
                    rates.Add(rate);
                }
                List<Reward>? pictureRewards = segmentRewards ? null :
                [
                    new Reward
                    {
                        RewardType = "chest", Quantity = 1,
                        Rewards = [new Reward { RewardType = PowerUps[p % 3], Quantity = 1 + p / 2 }, new Reward { RewardType = PowerUps[(p + 1) % 3], Quantity = 1 }],
                    },
                ];
                pictures.Add(new PictureContent(AssetKey(theme, p), segments, pictureRewards, rates));
            }
            themes.Add(new ThemeContent(theme, t, pictures));
        }
        return themes;
    }

    public static string AssetKey(SeasonTheme theme, int picture) => theme.Key + "_" + (picture + 1).ToString(CultureInfo.InvariantCulture);

    private static (LevelConfig Record, double Rate) Segment(int number, SeasonTheme theme, int t, int p, int s, string type, List<Reward> rewards,
        LevelConverter reader, HashSet<string> used)
    {
        // Daily levels sit in the middle of the map's difficulty: two or three layers, 30 to 60 tiles.
        var basePlan = new LevelPlan(number, 2, s, type, false, 2 + (number % 2), 2.0 + (type == LevelType.Match4 ? 0.3 : 0), 33 + (number * 7) % 28);
        (LevelConfig, double)? best = null;
        var plan = basePlan;
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            if (attempt > 0 && attempt % 4 == 0) plan = plan with { TriplesPerKind = plan.TriplesPerKind + 0.3, Layers = Math.Max(1, plan.Layers - 1) };
            var random = new GameRandom(unchecked(Seed * 31 + number * 1009 + attempt * 7));
            var design = LevelDesigner.Draw(plan, random);
            if (design.IconCounts.Count > MaxIconKinds) continue;
            if (used.Contains(design.Signature) && attempt < MaxAttempts - 1) continue;
            var record = LevelDesigner.ToRecord(plan, design, rewards);
            if (type == LevelType.TeleportingTiles) record.TeleportingTilesSchemaConfig = ChapterDesigner.TeleportSchema(2);
            record.Id = 50000 + number;
            record.BankId = 50000 + number;
            record.Position = s + 1;
            record.Name = string.Create(CultureInfo.InvariantCulture, $"dc_{theme.Key}_{p + 1}_{s + 1}_{design.Shape}");
            record.ContentHash = null;
            record.ContentHash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(LevelJsonConverter.SerializeRecord(record))))[..16].ToLowerInvariant();
            var problems = Checks.CheckRecord(record, type, reader, out var level);
            if (problems.Count > 0 || level is null) continue;
            var rate = Solver.WinRate(level, record, SolverSeeds, out _);
            if (best is null || rate > best.Value.Item2) best = (record, rate);
            if (rate >= MinWinRate)
            {
                used.Add(design.Signature);
                return (record, rate);
            }
        }
        if (best is { Item2: > 0 } found) return found;
        throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"No winnable segment {number} ({theme.Key}, {type})."));
    }

    /// <summary>The start of regular season <paramref name="n"/> (0 first).</summary>
    public static DateTimeOffset SeasonStart(int n) => ReleaseMonth.AddDays(n * SeasonDays);

    public static ProgressionEventResponse<ScrapbookEventConfig, ScrapbookEventLevelConfig> BuiltInEvents(List<ThemeContent> themes)
    {
        var events = new List<ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig>>();
        for (var n = 0; n < RegularSeasons; n++)
        {
            var start = SeasonStart(n);
            events.Add(Season(FirstSeasonId + n, 1, start, start, start.AddDays(SeasonDays).AddSeconds(-1), themes[n % themes.Count], themes[n % themes.Count].Pictures));
        }
        var special = themes[SpecialThemeIndex];
        // No countdown: a countdown window would let the special season hide the regular one before it starts.
        events.Add(Season(SpecialSeasonId, 5, SpecialStart, SpecialStart, SpecialStart.AddDays(SpecialDays).AddSeconds(-1), special,
            special.Pictures.Take(3).ToList(), titleKey: "DC_SEASON_SPECIAL_TITLE", subtitleKey: "DC_SEASON_SPECIAL_SUBTITLE"));
        return new ProgressionEventResponse<ScrapbookEventConfig, ScrapbookEventLevelConfig> { Events = events };
    }

    public static ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig> Season(int id, int priority, DateTimeOffset countdown,
        DateTimeOffset start, DateTimeOffset end, ThemeContent theme, IReadOnlyList<PictureContent> pictures, string? mainBundle = null,
        string? titleKey = null, string? subtitleKey = null) => new()
    {
        Id = id,
        Priority = priority,
        CountdownStartTime = countdown,
        StartTime = start,
        EndTime = end,
        MinimumSupportedVersion = MinAppVersion,
        TitleTranslationKey = titleKey ?? theme.Theme.TitleKey,
        AwardsDateTranslationKey = "DC_SEASON_AWARDS_DATE",
        SubtitleTranslationKey = subtitleKey ?? theme.Theme.SubtitleKey,
        AssetBundleMain = mainBundle ?? theme.Theme.MainBundle,
        AssetBundleRewards = null,
        Config = new ScrapbookEventConfig { TileIconsAssetBundleKey = theme.Theme.IconsBundle, NewDcDescriptionKey = theme.Theme.MessageKey },
        LevelBankId = 0,
        Levels = pictures.Select((picture, i) => new ProgressionEventLevel<ScrapbookEventLevelConfig>
        {
            Number = i + 1,
            LevelConfigId = 0,
            Config = new ScrapbookEventLevelConfig
            {
                AssetKey = picture.AssetKey,
                Segments = picture.Segments.Select(s => (LevelConfig?)s).ToList(),
                GoalsSchemaConfig = ChapterDesigner.GoalsSchema(2),
                TeleportingTilesSchemaConfig = ChapterDesigner.TeleportSchema(2),
            },
            Rewards = picture.PictureRewards,
            LossRewards = null,
        }).ToList(),
    };

    /// <summary>The events file text: one line per season, stable member order, every time with its offset.</summary>
    public static string EventsText(ProgressionEventResponse<ScrapbookEventConfig, ScrapbookEventLevelConfig> response)
    {
        var sb = new StringBuilder("{\"events\": [\n");
        for (var i = 0; i < response.Events!.Count; i++)
        {
            sb.Append(JSON.Serialize(response.Events[i]));
            sb.Append(i + 1 < response.Events.Count ? ",\n" : "\n");
        }
        return sb.Append("]}\n").ToString();
    }
}
