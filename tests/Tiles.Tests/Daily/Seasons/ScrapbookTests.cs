/*
 * Checks the scrapbook season: how segments map to pictures, which state the current segment has,
 * where local days begin, how progress is stored and how picture models are filled. Season stores
 * a small event and returns it loaded; tests combine it with a progress repository into a
 * Scrapbook and compare its answers with worked values. SetClock installs the manual clock and
 * zone on which each notion of "today" here depends, so it comes before progress is recorded or a
 * state is read. Clock, data folder and config are static, so the constructor sets them up and
 * Dispose undoes them.
 */
using System.Globalization;
using Harborlin;
using Harborlin.ProgressionEvents;
using Platform;
using Platform.Storage;
using Tiles;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>
/// The shared collection keeps these tests from running beside others that replace the same static
/// clock, folder or config.
/// </summary>
[Collection("Global")]
public sealed class ScrapbookTests : IDisposable
{
    private const int SeasonId = 12;

    /// <summary>UTC−3 with daylight time (UTC−2) that starts at local midnight on 1 March (midnight does not exist) and ends at 01:00 on 1 October (midnight occurs twice).</summary>
    private static readonly TimeZoneInfo MidnightZone = TimeZoneInfo.CreateCustomTimeZone("Test/Midnight", TimeSpan.FromHours(-3), "Midnight", "Midnight", "Midnight summer",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2020, 1, 1), new DateTime(2035, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 3, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 1, 0, 0), 10, 1)),
    ]);

    private static readonly TimeZoneInfo Berlin = TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin");

    /// <summary>
    /// A fresh name for each test instance, so stored seasons and progress of one test cannot be
    /// read by another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "scb-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Replaced by SetClock; the field is kept so that a test can advance time after the scrapbooks
    /// have been built.
    /// </summary>
    private ManualTimeProvider clock = new(DateTimeOffset.UnixEpoch);

    /// <summary>
    /// Static state is cleared before the new folder and config go in, so each test begins with
    /// empty storage and the default allowances.
    /// </summary>
    public ScrapbookTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(folder);
        DataFolder.Use(folder);
        TileGameConfig.DailyChallengeConfig = new DailyChallengeConfig();
    }

    /// <summary>
    /// The data folder is released before it is deleted. A delete that fails with an IOException is
    /// ignored, so cleanup does not fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        Clock.Use(null);
        StaticState.ResetAll();
        DataFolder.Use(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Turns wall time in the zone into a UTC instant: midnight of 10 March in Berlin is 23:00 UTC
    /// on 9 March. A time in a spring gap throws and one that occurs twice is taken as standard
    /// time; the rows near such changes are written in UTC instead.
    /// </summary>
    private static DateTimeOffset Local(TimeZoneInfo zone, string text)
    {
        var local = DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        return new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(local, zone), TimeSpan.Zero);
    }

    /// <summary>
    /// Text without an offset is read as UTC, whatever the machine's own zone.
    /// </summary>
    private static DateTimeOffset Utc(string text) => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Installs a new clock together with its zone, so a second call in one test can change both
    /// the instant and the local day it falls in.
    /// </summary>
    private void SetClock(DateTimeOffset now, TimeZoneInfo zone)
    {
        clock = new ManualTimeProvider(now, zone);
        Clock.Use(clock);
    }

    /// <summary>A stored season whose pictures have the given segment counts; segment ids are 100 × picture + index.</summary>
    private static ScrapbookEvent Season(DateTimeOffset end, params int[] segments)
    {
        // With segment counts 3 and 2 the ids are 0, 1, 2 for the first picture and 100, 101 for
        // the second, so an id tells both picture and place. Picture numbers start at 1, while the
        // ids use the index from 0.
        var model = new ProgressionEventModel<ScrapbookEventConfig, ScrapbookEventLevelConfig>
        {
            Id = SeasonId, CountdownStartTime = end.AddDays(-30), StartTime = end.AddDays(-30), EndTime = end,
            Levels = segments.Select((n, p) => new ProgressionEventLevel<ScrapbookEventLevelConfig>
            {
                Number = p + 1,
                Config = new ScrapbookEventLevelConfig { Segments = Enumerable.Range(0, n).Select(i => (LevelConfig?)new LevelConfig { Id = 100 * p + i }).ToList() },
            }).ToList(),
        };
        // The model is stored under the season's data key before the event is initialised, because
        // Init is handed just the state and a callback, not the model. Each call overwrites the
        // previous season, as the id is fixed.
        SimpleStorage.Instance.Save(ProgressionEventKeys.DataKeyForId(SeasonId), model);
        var state = new ProgressionEventState();
        ScrapbookEventManager.UpdateState(state, model);
        var season = new ScrapbookEvent();
        season.Init(state, _ => { });
        return season;
    }

    /// <summary>
    /// Pictures of 3, 2 and 4 segments start at the global indexes 0, 3 and 5, so index 4 is
    /// picture 1, place 4 - 3 = 1. Indexes past the end, such as 9 and 20, stay on the last place
    /// (2, 3), while -1 gives picture 0 and place -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 0, 2)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 1, 1)]
    [InlineData(5, 2, 0)]
    [InlineData(9, 2, 3)]
    [InlineData(20, 2, 3)]
    [InlineData(-1, 0, -1)]
    public void Global_segment_indexes_map_to_a_picture_and_a_place_in_it(int index, int picture, int inPicture)
    {
        SetClock(Utc("2026-03-10T12:00:00"), TimeZoneInfo.Utc);
        var scrapbook = new Scrapbook(Season(Utc("2026-04-01T00:00:00"), 3, 2, 4), new ScrapbookProgressRepository());
        Assert.Equal(9, scrapbook.Length);
        Assert.Equal(picture, scrapbook.GetPictureIndexForSegment(index));
        Assert.Equal(inPicture, scrapbook.GetIndexInPictureForSegment(index));
        // The level lookup is stricter than the two index methods: outside 0 to 8 it gives null
        // rather than the last level. Index 5 is picture 2, place 0, so level 200.
        var expectedLevel = index is >= 0 and < 9 ? 100 * picture + inPicture : (int?)null;
        Assert.Equal(expectedLevel, scrapbook.GetLevelConfigForSegment(index)?.Id);
    }

    /// <summary>
    /// Columns are name, zone, now, wins, unlocks, free and rewarded allowance, season end and
    /// expected state. Wins since local midnight count against the free allowance, then against
    /// today's unlocks. With one free and one rewarded, one win gives Unlockable, an unlock today
    /// makes it Playable, and two wins give LockedWithTimer. That becomes Locked when the season
    /// ends by one second after the next midnight. Wins dated after now count as today's. The
    /// season has 3 + 2 = 5 segments, so seven wins mean Completed.
    /// </summary>
    public static TheoryData<string, TimeZoneInfo, DateTimeOffset, DateTimeOffset[], DateTimeOffset[], int, int, DateTimeOffset, DailyChallengeSegmentState> States => new()
    {
        { "nothing yet", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [], [], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Playable },
        { "won yesterday at 23:59", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-09 23:59:59")], [], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Playable },
        { "won today at 00:00", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 00:00:00")], [], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Unlockable },
        { "won once and unlocked", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 08:00:00")], [Local(Berlin, "2026-03-10 09:00:00")], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Playable },
        { "unlocked yesterday only", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 08:00:00")], [Local(Berlin, "2026-03-09 23:00:00")], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Unlockable },
        { "won twice", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 08:00:00"), Local(Berlin, "2026-03-10 09:00:00")], [], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.LockedWithTimer },
        { "won twice on the last day", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 08:00:00"), Local(Berlin, "2026-03-10 09:00:00")], [], 1, 1, Local(Berlin, "2026-03-10 23:00:00"), DailyChallengeSegmentState.Locked },
        { "season ends 1 s after midnight", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 08:00:00"), Local(Berlin, "2026-03-10 09:00:00")], [], 1, 1, Local(Berlin, "2026-03-11 00:00:01"), DailyChallengeSegmentState.Locked },
        { "season ends 2 s after midnight", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 08:00:00"), Local(Berlin, "2026-03-10 09:00:00")], [], 1, 1, Local(Berlin, "2026-03-11 00:00:02"), DailyChallengeSegmentState.LockedWithTimer },
        { "wins dated after now (clock set back)", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-12 08:00:00"), Local(Berlin, "2026-03-13 09:00:00")], [], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.LockedWithTimer },
        { "two free, one won", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [Local(Berlin, "2026-03-10 08:00:00")], [], 2, 0, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Playable },
        { "rewarded only", Berlin, Local(Berlin, "2026-03-10 12:00:00"), [], [], 0, 2, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Unlockable },
        { "more wins than segments", Berlin, Local(Berlin, "2026-03-10 12:00:00"), Enumerable.Repeat(Local(Berlin, "2026-03-01 08:00:00"), 7).ToArray(), [], 1, 1, Local(Berlin, "2026-03-20 00:00:00"), DailyChallengeSegmentState.Completed },
        { "Berlin spring-forward day", Berlin, Local(Berlin, "2026-03-29 12:00:00"), [Utc("2026-03-28T23:00:00"), Utc("2026-03-29T05:00:00")], [], 1, 1, Local(Berlin, "2026-04-20 00:00:00"), DailyChallengeSegmentState.LockedWithTimer },
        { "Berlin fall-back day, won before midnight", Berlin, Local(Berlin, "2026-10-25 12:00:00"), [Utc("2026-10-24T21:59:59"), Utc("2026-10-25T05:00:00")], [], 1, 1, Local(Berlin, "2026-11-20 00:00:00"), DailyChallengeSegmentState.Unlockable },
        { "missing midnight: the day starts at the gap's end", MidnightZone, Utc("2026-03-01T15:00:00"), [Utc("2026-03-01T03:00:00"), Utc("2026-03-01T04:00:00")], [], 1, 1, Utc("2026-03-20T00:00:00"), DailyChallengeSegmentState.LockedWithTimer },
        { "missing midnight: just before the gap is yesterday", MidnightZone, Utc("2026-03-01T15:00:00"), [Utc("2026-03-01T02:59:59"), Utc("2026-03-01T04:00:00")], [], 1, 1, Utc("2026-03-20T00:00:00"), DailyChallengeSegmentState.Unlockable },
        { "doubled midnight: the first one starts the day", MidnightZone, Utc("2026-10-01T15:00:00"), [Utc("2026-10-01T02:00:00"), Utc("2026-10-01T04:00:00")], [], 1, 1, Utc("2026-10-20T00:00:00"), DailyChallengeSegmentState.LockedWithTimer },
        { "doubled midnight: a second before is yesterday", MidnightZone, Utc("2026-10-01T15:00:00"), [Utc("2026-10-01T01:59:59"), Utc("2026-10-01T04:00:00")], [], 1, 1, Utc("2026-10-20T00:00:00"), DailyChallengeSegmentState.Unlockable },
    };

    /// <summary>
    /// The zone rows turn on one second around the day's start. Berlin's 25 October begins at 22:00
    /// UTC the day before, so a win at 21:59:59 is yesterday's and one win is left for today. In
    /// MidnightZone, 1 March begins at 03:00 UTC, where the gap ends, and 1 October at 02:00 UTC,
    /// the first of its two midnights.
    /// </summary>
    [Theory]
    [MemberData(nameof(States))]
    public void The_current_segment_state_follows_the_day_the_allowance_and_the_season_end(string what, TimeZoneInfo zone, DateTimeOffset now,
        DateTimeOffset[] completed, DateTimeOffset[] unlocked, int free, int rewarded, DateTimeOffset end, DailyChallengeSegmentState expected)
    {
        SetClock(now, zone);
        // The allowances sit in a static config, so they are replaced before the state is asked
        // for.
        TileGameConfig.DailyChallengeConfig = new DailyChallengeConfig { SegmentsCountFree = free, SegmentsCountRewarded = rewarded };
        var progress = new ScrapbookProgressRepository();
        var scrapbook = new Scrapbook(Season(end, 3, 2), progress);
        // Dates go straight into the lists, because CompleteLevel would stamp them with the
        // clock's present time and the rows need other instants.
        scrapbook.ProgressStateData.CompletedSegmentDates.AddRange(completed);
        scrapbook.ProgressStateData.UnlockedSegmentDates.AddRange(unlocked);
        var state = scrapbook.GetCurrentSegmentState();
        // The row's name goes into the message, so a failure tells which case broke and which
        // state came out.
        Assert.True(expected == state, what + ": " + state);
    }

    /// <summary>
    /// Row one is a day of 23 hours, from 03:00 UTC on 1 March to 02:00 UTC on 2 March, since the
    /// offset moves from -3 to -2. Row two is a day of 25 hours, from 02:00 to 03:00 UTC the day
    /// after. In row three 01:00 UTC is still 23:00 on 9 June locally, so the day began at 02:00
    /// UTC on 9 June. Adding or subtracting 24 hours would miss the first two.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T15:00:00", "2026-03-01T03:00:00", "2026-03-02T02:00:00", "2026-02-28T03:00:00")]
    [InlineData("2026-10-01T15:00:00", "2026-10-01T02:00:00", "2026-10-02T03:00:00", "2026-09-30T02:00:00")]
    [InlineData("2026-06-10T01:00:00", "2026-06-09T02:00:00", "2026-06-10T02:00:00", "2026-06-08T02:00:00")]
    public void Day_boundaries_are_local_midnights_through_the_zone_rules(string now, string start, string next, string previous)
    {
        SetClock(Utc(now), MidnightZone);
        Assert.Equal(Utc(start), DailyChallenge.DailyStartTime);
        Assert.Equal(Utc(next), DailyChallenge.NextDayStartTime);
        Assert.Equal(Utc(previous), DailyChallenge.PreviousDayStartTime);
        // The time remaining is real elapsed time to the next midnight: one hour in the third row.
        Assert.Equal(Utc(next) - Utc(now), DailyChallenge.TodayTimeRemaining);
    }

    [Fact]
    public void A_zone_change_moves_the_day_boundaries_but_not_the_stored_instants()
    {
        SetClock(Utc("2026-03-10T22:30:00"), TimeZoneInfo.Utc);
        var repository = new ScrapbookProgressRepository();
        var progress = repository.Get(SeasonId);
        // The win is stamped with the clock's time, 22:30 UTC, and written to storage without a
        // separate save call, which the load below relies on.
        progress.CompleteLevel();
        Assert.Equal(1, progress.GetSegmentsCompletedTodayCount());

        // In Berlin it is already 11 March: the win of 22:30 UTC belongs to 10 March there.
        SetClock(Utc("2026-03-10T23:30:00"), Berlin);
        var reloaded = ScrapbookProgressData.Load(SeasonId);
        // The stored instant is unchanged; just its day differs. Berlin is an hour ahead of UTC in
        // early March, so its 11 March began at 23:00 UTC, half an hour after the win, and the
        // count for today is 0.
        Assert.Equal([Utc("2026-03-10T22:30:00")], reloaded.CompletedSegmentDates);
        Assert.Equal(0, reloaded.GetSegmentsCompletedTodayCount());
        Assert.Equal(Utc("2026-03-10T23:00:00"), DailyChallenge.DailyStartTime);
    }

    [Fact]
    public void Two_facades_of_one_season_share_one_record_so_no_save_drops_the_other_s_dates()
    {
        SetClock(Local(Berlin, "2026-03-10 12:00:00"), Berlin);
        var repository = new ScrapbookProgressRepository();
        var season = Season(Local(Berlin, "2026-03-20 00:00:00"), 3, 2);
        // Both facades take their progress from the same repository, which must give them one
        // record. With a record each, the later save would write back its own old lists and lose
        // the other's dates.
        var first = new Scrapbook(season, repository);
        var second = new Scrapbook(season, repository);

        // The writes alternate between the facades, and the clock moves between them so that wins
        // and unlock get different times.
        second.SetCurrentLevelCompleted();
        clock.Advance(TimeSpan.FromMinutes(5));
        first.ProgressStateData.UnlockLevel();
        clock.Advance(TimeSpan.FromMinutes(5));
        second.SetCurrentLevelCompleted();
        first.ProgressStateData.ScoreAttempt();

        // A new repository has no record in memory, so these values come from storage: two wins,
        // one unlock and one attempt.
        var reloaded = new Scrapbook(season, new ScrapbookProgressRepository());
        Assert.Equal(2, reloaded.ProgressStateData.CompletedSegmentDates.Count);
        Assert.Single(reloaded.ProgressStateData.UnlockedSegmentDates);
        Assert.Equal(1, reloaded.ProgressStateData.GetTodayAttemptCount());
        Assert.Equal(DailyChallengeSegmentState.LockedWithTimer, reloaded.GetCurrentSegmentState());
        // Two wins make global index 2 the current segment, the last place in the first picture of
        // three.
        Assert.Equal((0, 2), (reloaded.CurrentPictureIndex, reloaded.CurrentSegmentInPicture));
    }

    [Fact]
    public void Legacy_lists_migrate_until_a_record_exists_and_drop_removes_everything()
    {
        SetClock(Utc("2026-03-10T12:00:00"), TimeZoneInfo.Utc);
        // The three forms of old text: without an offset it is read as UTC, 10:00+02:00 becomes
        // 08:00 UTC, and text that is no date is left out. Two of the three entries survive.
        SimpleStorage.Instance.Save("completed_segment_dates_12", new List<string> { "2026-03-08T10:00:00", "2026-03-09T10:00:00+02:00", "not a date" });
        SimpleStorage.Instance.Save("unlocked_segment_dates_12", new List<string> { "2026-03-09T11:00:00Z" });

        var migrated = ScrapbookProgressData.Load(SeasonId);
        Assert.Equal([Utc("2026-03-08T10:00:00"), Utc("2026-03-09T08:00:00")], migrated.CompletedSegmentDates);
        Assert.Equal([Utc("2026-03-09T11:00:00")], migrated.UnlockedSegmentDates);
        // Writes the first record in the new form: two migrated dates plus this win make three.
        migrated.CompleteLevel();

        // Emptying the old list changes nothing now, because a stored record takes precedence over
        // the legacy lists.
        SimpleStorage.Instance.Save("completed_segment_dates_12", new List<string>());
        Assert.Equal(3, ScrapbookProgressData.Load(SeasonId).CompletedSegmentDates.Count);

        // Drop works on both sides: a fresh load finds no wins, and the instance it was called on
        // has empty lists too.
        migrated.Drop();
        Assert.Empty(ScrapbookProgressData.Load(SeasonId).CompletedSegmentDates);
        Assert.Empty(migrated.UnlockedSegmentDates);
    }

    /// <summary>
    /// One empty picture is enough to fail the whole season: counts 2 and 0 give false, 2 and 1
    /// give true. Each scrapbook is checked before the next season is stored, as they share one
    /// storage key.
    /// </summary>
    [Fact]
    public void A_season_without_pictures_or_with_an_empty_picture_has_no_levels_data()
    {
        SetClock(Utc("2026-03-10T12:00:00"), TimeZoneInfo.Utc);
        var end = Utc("2026-04-01T00:00:00");
        var repository = new ScrapbookProgressRepository();
        Assert.False(new Scrapbook(Season(end), repository).HasLevelsData());
        Assert.False(new Scrapbook(Season(end, 2, 0), repository).HasLevelsData());
        Assert.True(new Scrapbook(Season(end, 2, 1), repository).HasLevelsData());
    }

    /// <summary>
    /// Returns the same asset for any bundle id and notes each request, so tests can check which
    /// bundle was asked for and how often.
    /// </summary>
    private sealed class Art(DailyChallengeAsset asset) : IDailyChallengeAssetProvider
    {
        public List<string?> Asked { get; } = new();

        public DailyChallengeAsset? GetDailyChallengeAsset(string? bundleId)
        {
            Asked.Add(bundleId);
            return asset;
        }
    }

    /// <summary>
    /// Writes one letter per segment and a bar between pictures, so "CCC|CP|LLLL" is a full first
    /// picture, a second with one segment done and one playable, and a locked third. A state
    /// without its own letter falls to L.
    /// </summary>
    private static string Letters(IEnumerable<DailyChallengePictureModel> models) => string.Join("|", models.Select(m => string.Concat(m.Segments.Select(s => s.State switch
    {
        DailyChallengeSegmentState.Completed => 'C',
        DailyChallengeSegmentState.Playable => 'P',
        DailyChallengeSegmentState.Unlockable => 'U',
        DailyChallengeSegmentState.LockedWithTimer => 'T',
        _ => 'L',
    }))));

    /// <summary>
    /// Wins before today and today's wins both move the current segment on, but only today's use up
    /// the allowance. Four earlier wins leave segment 4 playable; three earlier and one today reach
    /// the same segment as unlockable. One earlier and two today stop at segment 3 with a timer.
    /// Twelve wins over nine segments read the same as nine, with counts capped at 3, 2 and 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "PLL|LL|LLLL", "0,0,0")]
    [InlineData(4, 0, "CCC|CP|LLLL", "3,1,0")]
    [InlineData(3, 1, "CCC|CU|LLLL", "3,1,0")]
    [InlineData(1, 2, "CCC|TL|LLLL", "3,0,0")]
    [InlineData(9, 0, "CCC|CC|CCCC", "3,2,4")]
    [InlineData(12, 0, "CCC|CC|CCCC", "3,2,4")]
    public void Picture_models_hand_out_completed_current_and_locked_segments_picture_by_picture(int earlier, int today, string states, string counts)
    {
        SetClock(Utc("2026-03-10T12:00:00"), TimeZoneInfo.Utc);
        var season = Season(Utc("2026-04-01T00:00:00"), 3, 2, 4);
        var repository = new ScrapbookProgressRepository();
        var progress = repository.Get(SeasonId);
        // Sets the dates through the repository's record for the season, the same record the
        // scrapbook below is given.
        progress.OverrideCompletionDates([.. Enumerable.Repeat(Utc("2026-03-09T10:00:00"), earlier), .. Enumerable.Repeat(Utc("2026-03-10T10:00:00"), today)]);
        // Two sprites for three pictures: pic1 is missing on purpose for the null case below.
        var asset = new DailyChallengeAsset { PictureSprites = [new Platform.Rendering.Sprite(Platform.Rendering.Texture.White, name: "pic0"), new Platform.Rendering.Sprite(Platform.Rendering.Texture.White, name: "pic2")] };
        var art = new Art(asset);
        var scrapbook = new Scrapbook(season, repository, art);
        // Sprites are matched by name to the picture's asset key, not by position, so the missing
        // pic1 leaves a null and does not shift pic2 to the second picture.
        for (var p = 0; p < 3; p++) scrapbook.Pictures[p].Config!.AssetKey = "pic" + p;
        scrapbook.Pictures[1].Rewards = [new Harborlin.Rewards.Reward { RewardType = "power_up_undo", Quantity = 1 }];

        var models = scrapbook.GetPictureModels();

        Assert.Equal(states, Letters(models));
        Assert.Equal(counts, string.Join(",", models.Select(m => m.CompletedSegments)));
        Assert.Equal(models.Select(m => m.CompletedSegments == m.Segments.Length), models.Select(m => m.IsCompleted));
        Assert.Equal([false, true, false], models.Select(m => m.HasRewards));
        // The reward on the second picture belongs to the picture itself, which makes HasRewards
        // true but shows no counter; counters come with rewards on segments.
        Assert.All(models, m => Assert.False(m.ShouldShowCounter || m.ShouldGlare));
        Assert.Equal(["pic0", null, "pic2"], models.Select(m => m.Sprite?.Name));
        Assert.All(art.Asked, id => Assert.Equal(season.Data!.AssetBundleMain, id));
    }

    [Fact]
    public void Segment_rewarded_pictures_show_a_counter_until_completed_and_a_count_mismatch_sets_no_sprites()
    {
        SetClock(Utc("2026-03-10T12:00:00"), TimeZoneInfo.Utc);
        var repository = new ScrapbookProgressRepository();
        // Two wins yesterday fill the first picture of two segments and leave the second at zero.
        repository.Get(SeasonId).OverrideCompletionDates([Utc("2026-03-09T10:00:00"), Utc("2026-03-09T11:00:00")]);
        var art = new Art(new DailyChallengeAsset { PictureSprites = [new Platform.Rendering.Sprite(Platform.Rendering.Texture.White, name: "pic0")] });
        var scrapbook = new Scrapbook(Season(Utc("2026-04-01T00:00:00"), 2, 2), repository, art);
        foreach (var picture in scrapbook.Pictures)
        {
            picture.Config!.AssetKey = "pic0";
            // Rewards go on each segment here and none on the pictures, so HasRewards must also
            // look at the segments.
            foreach (var segment in picture.Config.Segments!) segment!.Rewards = [new Harborlin.Rewards.Reward { RewardType = "power_up_shuffle", Quantity = 1 }];
        }

        var models = scrapbook.GetPictureModels();
        // The first picture is complete and so has no counter; the second still has segments to
        // win.
        Assert.Equal([false, true], models.Select(m => m.ShouldShowCounter));
        Assert.Equal([true, true], models.Select(m => m.HasRewards));

        using var log = Log.Capture();
        // One model for two pictures: the call logs an error with both counts, 2 and 1, and leaves
        // the sprite null instead of filling part of the list.
        var fewer = new List<DailyChallengePictureModel> { new() };
        scrapbook.SetPictureModelsSprites(fewer);
        Assert.Null(fewer[0].Sprite);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Picture models number is incorrect: 2 != 1!");
        // The single request came from GetPictureModels above, so the mismatch is found before the
        // asset is asked for.
        Assert.Single(art.Asked);
    }

    [Fact]
    public void A_scrapbook_reads_as_the_game_cores_scrapbook()
    {
        SetClock(Utc("2026-03-10T12:00:00"), TimeZoneInfo.Utc);
        var season = Season(Utc("2026-04-01T00:00:00"), 1, 2);
        season.Data!.Config = new ScrapbookEventConfig { TileIconsAssetBundleKey = "icons_x" };
        // Held by its interface, so the checks below go through the members that the game core
        // sees.
        IScrapbook scrapbook = new Scrapbook(season, new ScrapbookProgressRepository());
        Assert.Equal([1, 2], scrapbook.Pictures.Select(p => p.Config.Segments!.Count));
        Assert.Equal("icons_x", scrapbook.TileIconsAssetBundleKey);
        // The first picture has one segment, so global index 2 is picture 1, place 1, and the id
        // is 100 + 1 = 101.
        Assert.Equal(101, scrapbook.GetLevelConfigForSegment(2)!.Id);
    }
}
