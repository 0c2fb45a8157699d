/*
 * Checks ScrapbookScreenState, which keeps a season's segment states between visits and corrects
 * the old and new picture models before they are shown. Saving writes one flat list of states per
 * season; loading passes it to RebuildPictureModels, which cuts it into pictures by the season's
 * shape. The tests write states as letters through States and compare the strings from Format and
 * Extras, so a failure shows whole pictures. The correcting methods change the models they are
 * given, so the tests look at those same lists after the call.
 */
using Harborlin;
using Newtonsoft.Json.Linq;
using Xunit;
using static Tiles.DailyChallengeSegmentState;

namespace Tiles.Tests.Screens.Scrapbook.State;

public sealed class ScrapbookScreenStateTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, so files that several tests store under season 12 do not meet.
    /// </summary>
    private readonly StorageFolder storage = new();

    public void Dispose() => storage.Dispose();

    /// <summary>
    /// Each row pins one rule. A current segment stored as Locked takes its present state (CPL with
    /// segment 2 at U gives CPU), while another stored state stays (CCU keeps U though the segment
    /// is now P). A segment before the current one stored as U is read as P, so CUL gives CPT.
    /// Finished pictures turn from C to X, and while a reward is pending the last of them lacks the
    /// star.
    /// </summary>
    public static TheoryData<string, string, string, int, DailyChallengeSegmentState, bool, string, string> RebuildCases => new()
    {
        // case, season shape, stored, current segment, its state now, reward pending, old models, backpack/counter/count
        { "a shorter stored list is padded with Locked", "LLL|LLL", "CC", 2, Playable, false, "CCP|LLL", "--2|--0" },
        { "a longer stored list is read from its start", "LLL|LL", "CCCCCCC", 5, Completed, false, "XXX*|XX*", "--3|--2" },
        { "a segment that became current starts from its present state", "LLL|LLL", "CPL|LLL", 2, Unlockable, false, "CPU|LLL", "--1|--0" },
        { "a current segment already seen keeps its stored state", "LLL|LLL", "CCU|LLL", 2, Playable, false, "CCU|LLL", "--2|--0" },
        { "a segment won after a rewarded unlock animates from Playable", "LLL|LLL", "CUL|LLL", 2, LockedWithTimer, false, "CPT|LLL", "--1|--0" },
        { "a finished picture shows Clear", "LLL|LLL", "CCC|PLL", 3, Playable, false, "XXX*|PLL", "--3|--0" },
        { "a pending reward keeps the last finished picture unfinished", "LLL|LLL", "CCC|PLL", 3, Playable, true, "XXX|PLL", "--3|--0" },
        { "only the last finished picture waits for its reward", "LLL|LLL|LLL", "CCC|CCC|PLL", 6, Playable, true, "XXX*|XXX|PLL", "--3|--3|--0" },
        { "every segment passed: the last picture waits for its reward", "LLL|LLL", "CCC|CCC", 6, Completed, true, "XXX*|XXX", "--3|--3" },
        { "a Clear of an unfinished picture reads as Completed", "LLL|LLL", "XXP|LLL", 2, Playable, false, "CCP|LLL", "--2|--0" },
    };

    [Theory]
    [MemberData(nameof(RebuildCases))]
    public void Old_models_are_rebuilt_from_the_stored_segments(string name, string shape, string stored, int current, DailyChallengeSegmentState state, bool pending, string expected, string extras)
    {
        var season = States.Season(shape, current, state, pending);
        var data = new ScrapbookScreenData { ScrapbookId = 12, Segments = States.Segments(stored) };

        ScrapbookScreenState.RebuildPictureModels(data, season);

        // Assert.True takes a message, so a failing row reports its name and the letters that came
        // out.
        Assert.True(expected == States.Format(data.PictureModels!), name + ": " + States.Format(data.PictureModels!));
        Assert.Equal(extras, States.Extras(data.PictureModels!));
    }

    /// <summary>
    /// In these strings b is the backpack, n the counter, then comes the count. Picture 1 is
    /// unfinished and has a counter whenever segment rewards are used; the finished picture 0 has
    /// one only if its reward is pending as well.
    /// </summary>
    [Theory]
    [InlineData(false, false, "b-3|b-0")]
    [InlineData(false, true, "b-3|b-0")]
    [InlineData(true, false, "b-3|bn0")] // a finished picture drops its counter
    [InlineData(true, true, "bn3|bn0")] // its reward pending: the counter stays
    public void Rebuilt_pictures_carry_backpack_and_counter(bool segmentRewards, bool pending, string extras)
    {
        var season = States.Season("LLL|LLL", 3, Playable, pending, rewards: true, segmentRewards: segmentRewards);
        var data = new ScrapbookScreenData { ScrapbookId = 12, Segments = States.Segments("CCC|PLL") };

        ScrapbookScreenState.RebuildPictureModels(data, season);

        Assert.Equal(extras, States.Extras(data.PictureModels!));
    }

    /// <summary>
    /// The models hold the stored segment objects, not copies, so a state changed through one is
    /// changed in the other too.
    /// </summary>
    [Fact]
    public void Rebuilt_pictures_share_the_stored_segment_objects()
    {
        var data = new ScrapbookScreenData { ScrapbookId = 12, Segments = States.Segments("CPL") };

        ScrapbookScreenState.RebuildPictureModels(data, States.Season("LLL", 1));

        Assert.Same(data.Segments![2], data.PictureModels![0].Segments[2]);
    }

    [Fact]
    public void Broken_stored_segments_read_as_Locked()
    {
        // Store puts the file and its folder in place; the next line then replaces the content
        // with raw JSON.
        storage.Store(12, null);
        File.WriteAllText(storage.FileOf(12), """{"value":{"ScrapbookId":12,"Segments":[{"State":4},null,{"State":42},{"State":-1}]},"savedAt":"2026-01-01T00:00:00Z"}""");

        // The state 4 reads as C, while null, 42 and -1 read as L. Segment 1 is the current one
        // and, being L, takes its present state U, which gives CU|LL.
        var data = ScrapbookScreenState.LoadPreviousScreenData(States.Season("LL|LL", 1, Unlockable));

        Assert.Equal("CU|LL", States.Format(data.PictureModels!));
    }

    /// <summary>
    /// The id tells the failures apart: -1 when no data could be read, 12 when the file was read
    /// but has no segments. A missing list gives no pictures, whereas an empty one is valid and is
    /// padded to the season's shape. The sprite callback runs once, and only if pictures were
    /// built.
    /// </summary>
    [Theory]
    [InlineData(null, -1, false)] // no file
    [InlineData("not json", -1, false)] // unreadable
    [InlineData("""{"value":{"ScrapbookId":12},"savedAt":"2026-01-01T00:00:00Z"}""", 12, false)] // no segments
    [InlineData("""{"value":{"ScrapbookId":12,"Segments":[]},"savedAt":"2026-01-01T00:00:00Z"}""", 12, true)]
    public void Missing_or_unreadable_state_loads_as_nothing_stored(string? content, int id, bool hasPictures)
    {
        if (content is not null)
        {
            storage.Store(12, null);
            File.WriteAllText(storage.FileOf(12), content);
        }
        var sprites = 0;

        var data = ScrapbookScreenState.LoadPreviousScreenData(States.Season("LL", 0), _ => sprites++);

        Assert.Equal(id, data.ScrapbookId);
        Assert.Equal(hasPictures, data.PictureModels is not null);
        Assert.Equal(hasPictures ? 1 : 0, sprites);
    }

    /// <summary>
    /// The two pictures become one list of five states with no border between them, so loading
    /// depends on the season's shape. Names and key are compared as text: renaming one of them
    /// would leave files saved earlier unread.
    /// </summary>
    [Fact]
    public void The_saved_file_holds_the_states_in_order_under_the_season_key()
    {
        ScrapbookScreenState.SavePreviousScreenData(States.Models("CCP|LL"), 7);

        var json = JObject.Parse(File.ReadAllText(storage.FileOf(7)));
        var value = (JObject)json["value"]!;
        Assert.Equal(["ScrapbookId", "Segments"], value.Properties().Select(p => p.Name));
        Assert.Equal(7, (int)value["ScrapbookId"]!);
        Assert.Equal([4, 4, 3, 0, 0], value["Segments"]!.Select(s => (int)s["State"]!));
        Assert.Equal("previous_scrapbook_screen_data_7", ScrapbookScreenState.Key(7));
    }

    /// <summary>
    /// What is compared is whether a picture is finished, not its segments: PLL to CLL in picture 1
    /// gives -1, CCP to CCC in picture 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData("CCC|PLL", "CCC|CLL", -1)]
    [InlineData("CCP|LLL", "CCC|PLL", 0)]
    [InlineData("CCC|CCP|LLL", "CCC|CCC|PLL", 1)]
    [InlineData("CCP|LLL", "CCC|CCC", 0)] // the first difference only
    [InlineData("CCC", "CCC|PLL", -1)] // walked over the old list
    [InlineData("CCC|CCC", "CCC", 1)] // a picture missing from the new list differs
    public void The_first_picture_whose_completion_changed(string oldStates, string newStates, int expected) =>
        Assert.Equal(expected, ScrapbookScreenState.GetCompletnessDiffereceIndex(States.Models(oldStates), States.Models(newStates)));

    /// <summary>
    /// An old U or P gives way only to a new L or T, when the segment is no longer on offer. The
    /// last two rows show that an old state that offered nothing, L or C, is left alone.
    /// </summary>
    [Theory]
    [InlineData('U', 'L', 'L')]
    [InlineData('P', 'T', 'T')]
    [InlineData('P', 'L', 'L')]
    [InlineData('U', 'T', 'T')]
    [InlineData('P', 'U', 'P')] // still offered: animates
    [InlineData('U', 'P', 'U')]
    [InlineData('L', 'T', 'L')]
    [InlineData('C', 'L', 'C')]
    public void A_relocked_current_segment_takes_its_new_state(char oldState, char newState, char expected)
    {
        // Current segment 4 is segment 1 of picture 1 (4 - 3 = 1), where the varied letter stands.
        // The P after it differs from the L in the new models, so copying more than the current
        // segment would be noticed.
        var season = States.Season("LLL|LLL", 4);
        var old = States.Models($"CCC|C{oldState}P");
        var now = States.Models($"CCC|C{newState}L");

        ScrapbookScreenState.FixRelockedSegment(old, now, season);

        Assert.Equal(States.Of(expected), old[1].Segments[1].State);
        Assert.Equal(Playable, old[1].Segments[2].State); // other segments untouched
    }

    /// <summary>
    /// The backpack is taken from the picture at the index in both lists, provided that the index
    /// is inside the list, the new picture is all Completed and nothing is pending. If only one
    /// list lost it, the backpack would come or go at the refresh.
    /// </summary>
    [Theory]
    [InlineData(1, "CCC|CCC", false, "b|-")]
    [InlineData(1, "CCC|CCC", true, "b|b")] // pending: the reward is still to come
    [InlineData(-1, "CCC|CCC", false, "b|b")]
    [InlineData(1, "CCC|CCP", false, "b|b")] // not all Completed
    [InlineData(5, "CCC|CCC", false, "b|b")] // outside the list
    public void A_reward_given_elsewhere_shows_no_backpack(int index, string newStates, bool pending, string expected)
    {
        var season = States.Season("LLL|LLL", 6, rewards: true);
        var old = States.Models("CCC|CCP", season);
        var now = States.Models(newStates, season);

        ScrapbookScreenState.FixBackpackForAlreadyGivenReward(index, old, now, pending);

        Assert.Equal(expected, string.Join("|", now.Select(m => m.HasRewards ? "b" : "-")));
        Assert.Equal(expected, string.Join("|", old.Select(m => m.HasRewards ? "b" : "-")));
    }

    /// <summary>
    /// Playable, Unlockable and LockedWithTimer all end as L once the season is past. With current
    /// 6 there is no segment left to lock, and a season that is still current is left as it is.
    /// </summary>
    [Theory]
    [InlineData(false, 4, "CCC|CPL", true)]
    [InlineData(false, 4, "CCC|CUL", true)]
    [InlineData(false, 4, "CCC|CTL", true)]
    [InlineData(false, 6, "CCC|CCC", false)] // every segment won
    [InlineData(true, 4, "CCC|CPL", false)] // the current season offers it
    public void A_past_season_never_offers_its_current_segment(bool isCurrent, int current, string states, bool locks)
    {
        var season = States.Season("LLL|LLL", current, isCurrent: isCurrent);
        var models = States.Models(states);

        Assert.Equal(locks, ScrapbookScreenState.ShouldLockCurrentSegment(models, season));
        if (locks)
        {
            ScrapbookScreenState.LockCurrentSegment(models, season);
            // Format adds a star to the finished CCC; it is removed because only the letters are
            // compared here.
            Assert.Equal("CCC|CLL", States.Format(models).Replace("*", ""));
        }
    }

    /// <summary>
    /// Current 3 is segment 1 of picture 1, but the models hold a single picture. The call must
    /// return quietly, and so must the one with a null list.
    /// </summary>
    [Fact]
    public void Locking_outside_the_models_changes_nothing()
    {
        var models = States.Models("CP");
        ScrapbookScreenState.LockCurrentSegment(models, States.Season("LL|LL", 3, isCurrent: false));
        ScrapbookScreenState.LockCurrentSegment(null, States.Season("LL|LL", 3, isCurrent: false));
        Assert.Equal("CP", States.Format(models));
    }

    [Fact]
    public void Facts_of_a_season_follow_its_segment_arithmetic()
    {
        // The pictures start at segments 0, 3 and 5, so current 5 opens picture 2 while the last
        // won segment still lies in picture 1. Current 9 is one past the end (3 + 2 + 4 = 9); the
        // position then stays on the last segment, number 3 of picture 2, instead of leaving the
        // list.
        var season = States.Season("LLL|LL|LLLL", 5);
        Assert.Equal((2, 0), (season.CurrentPictureIndex, season.CurrentSegmentInPicture));
        Assert.Equal(1, season.GetPictureIndexForSegment(season.MaxWonSegmentIndex));
        var done = season with { CurrentSegmentIndex = 9 };
        Assert.True(done.AllSegmentsPassed);
        Assert.Equal((2, 3), (done.CurrentPictureIndex, done.CurrentSegmentInPicture));
    }

    [Fact]
    public void A_stored_state_reads_back_through_the_storage_wrapper()
    {
        ScrapbookScreenState.SavePreviousScreenData(States.Models("CCU|LLL"), 12);

        var data = ScrapbookScreenState.LoadPreviousScreenData(States.Season("LLL|LLL", 2, Unlockable));

        Assert.Equal(12, data.ScrapbookId);
        Assert.Equal("CCU|LLL", States.Format(data.PictureModels!));
        // The fallback is null, so a result that is not null shows that the data was found under
        // this key.
        Assert.NotNull(SimpleStorage.Instance.Load<ScrapbookScreenData>(ScrapbookScreenState.Key(12), null));
    }
}
