/*
 * Checks how TileGameCategorySetManager builds the journal's categories and what it does when a
 * chapter is completed. JournalModelRig supplies the chapters, the downloads, the preference store
 * and the log; a test sets it up, subscribes to events, calls Refresh and then completes chapters
 * or sets the highest level won. A completion raises ChapterPassed and leaves unlock and
 * completion marks in MarkRecords, which are saved as JSON in the store. Chapter b belongs to
 * categories 1 and 3, d alone makes up category 2, and x belongs to none, which is what many of
 * the expected lists rest on.
 */
using Harborlin;
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Journal;

/// <summary>The journal's switch, its categories built from completed chapters and the marks chapter completions leave.</summary>
[Collection("Global")]
public sealed class CategorySetManagerTests
{
    /// <summary>
    /// The download depends on the address alone: with the section off, or with a set that does not
    /// parse, it is still asked for and only the enabled result turns false. A null set file stands
    /// for the rig's usual, readable set.
    /// </summary>
    public static TheoryData<bool, string?, string?, bool, bool> Switches => new()
    {
        // section on, set file, address, enabled, download asked
        { true, null, JournalModelRig.Url, true, true },
        { true, null, "resources://Journal/category_set", true, true },
        { true, null, "http://content.example/set.json", true, true },
        { false, null, JournalModelRig.Url, false, true },
        { true, "{ not json", JournalModelRig.Url, false, true },
        { true, null, "", false, false },
        { true, null, null, false, false },
        { true, null, "file:///etc/passwd", false, false },
        { true, null, "resources://../secrets", false, false },
        { true, null, "ftp://content.example/set.json", false, false },
    };

    /// <summary>
    /// The handler is attached before Refresh so that an event raised during the refresh is
    /// counted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void The_journal_is_on_only_with_its_section_a_parsed_set_and_an_accepted_address(bool sectionOn, string? setJson, string? url, bool enabled, bool downloaded)
    {
        using var rig = new JournalModelRig(setJson, sectionOn, url);
        var refreshed = 0;
        rig.Manager.CategoriesRefreshed += () => refreshed++;
        rig.Refresh();
        Assert.Equal(enabled, TileGameCategorySetManager.PolaroidsJournalEnabled);
        Assert.Equal(downloaded ? 1 : 0, rig.Downloads.Count);
        // Every refresh with an address ends with the event, also a failed one; without an address nothing happens.
        Assert.Equal(string.IsNullOrEmpty(url) ? 0 : 1, refreshed);
        // A rejected address must be reported in the log, while a null or empty one is skipped by
        // this check.
        if (!string.IsNullOrEmpty(url) && !downloaded) Assert.Contains(rig.LogCapture.Errors, e => e.Message.Contains("neither an http(s) address", StringComparison.Ordinal));
        // Covers the unparsed set and the rows without a download. The row with the section off is
        // left out, so nothing is claimed there about its categories.
        if (setJson is not null || !downloaded) Assert.Empty(rig.Manager.Categories);
    }

    /// <summary>
    /// Refresh is called once, while the chapter set is null. The later run is started by the
    /// loaded event alone, so the request must be remembered in between.
    /// </summary>
    [Fact]
    public void Without_a_chapter_set_the_refresh_waits_for_one_and_runs_when_it_is_loaded()
    {
        using var rig = new JournalModelRig();
        var chapters = rig.Chapters.ChaptersConfig;
        rig.Chapters.ChaptersConfig = null;
        var refreshed = 0;
        rig.Manager.CategoriesRefreshed += () => refreshed++;
        rig.Refresh();
        Assert.Equal(0, refreshed);
        Assert.Empty(rig.Downloads);
        // The set has to be in place before the event is raised, since the waiting refresh reads
        // it then.
        rig.Chapters.ChaptersConfig = chapters;
        rig.Chapters.RaiseLoaded();
        Assert.Equal(1, refreshed);
        Assert.Equal(4, rig.Manager.Categories.Count);
    }

    /// <summary>
    /// Category 1 lists a and b but not d, which was completed between them and belongs to category
    /// 2.
    /// </summary>
    [Fact]
    public void Categories_follow_the_set_order_and_count_the_chapters_completed_before()
    {
        // Won up to level 6: chapters a, d and b are complete.
        using var rig = new JournalModelRig(won: 6);
        rig.Refresh();
        Assert.Equal([1, 2, 3, 11], rig.Manager.Categories.Select(c => c.Id));
        Assert.Equal(["a", "b"], rig.Category(1).CompletedChapters);
        Assert.True(rig.Category(2).AllChaptersCompleted);
        Assert.Equal(["b"], rig.Category(3).CompletedChapters);
        Assert.Empty(rig.Category(11).CompletedChapters);
        // A player who completed chapters before the journal came gets no first-time presentation.
        Assert.True(TileGameCategorySetManager.PolaroidFtueShown);
        // Chapters already complete at the refresh count towards their categories but leave no
        // marks; marks come from completions that happen afterwards.
        Assert.Empty(rig.MarkRecords.CompletedCategories);
        Assert.Empty(rig.MarkRecords.UnlockedCategories);
    }

    [Fact]
    public void A_new_player_keeps_the_first_time_presentation()
    {
        using var rig = new JournalModelRig();
        rig.Refresh();
        Assert.False(TileGameCategorySetManager.PolaroidFtueShown);
    }

    /// <summary>
    /// Chapter a unlocks category 1 without completing it, while d does both for category 2 in one
    /// step, because it is that category's only chapter.
    /// </summary>
    [Fact]
    public void A_one_theme_category_gets_its_completion_mark_then_its_unlock_mark_and_a_three_theme_one_its_unlock_first()
    {
        using var rig = new JournalModelRig();
        rig.Refresh();
        var order = new List<string>();
        // Only category 2 is watched, so the completion of category 1 further down adds nothing to
        // this list.
        rig.Category(2).CategoryCompleted += c => order.Add("completed " + c.Id);

        rig.CompleteChapter("a");
        Assert.Equal([1], rig.MarkRecords.UnlockedCategories);
        Assert.Empty(rig.MarkRecords.CompletedCategories);

        rig.CompleteChapter("d");
        Assert.Equal(["completed 2"], order);
        Assert.Equal([2], rig.MarkRecords.CompletedCategories);
        Assert.Equal([1, 2], rig.MarkRecords.UnlockedCategories);

        // Category 1 was unlocked by a already, so b adds only category 3 to the unlock marks, and
        // c, the last of a, b and c, completes category 1.
        rig.CompleteChapter("b");
        rig.CompleteChapter("c");
        // Category 1 is complete with its third theme; b unlocked category 3 on the way.
        Assert.Equal([2, 1], rig.MarkRecords.CompletedCategories);
        Assert.Equal([1, 2, 3], rig.MarkRecords.UnlockedCategories);
        // The stored key unlocked_chapters holds the ids of completed categories, not of chapters.
        // Both lists keep the order in which the marks were made, hence 2 before 1.
        Assert.Equal("{\"unlocked_chapters\":[2,1],\"unlocked_categories\":[1,2,3]}", rig.Store.GetString(PolaroidRecordsProvider.RecordsKey, ""));
    }

    /// <summary>
    /// ChapterPassed is raised once for the chapter, however many categories contain it; the marks
    /// and unseen flags are then set for each of them.
    /// </summary>
    [Fact]
    public void A_theme_in_two_categories_marks_both_and_unseats_both_polaroids()
    {
        using var rig = new JournalModelRig();
        rig.Refresh();
        var passed = new List<string>();
        rig.Manager.ChapterPassed += passed.Add;
        rig.CompleteChapter("b");
        Assert.Equal(["b"], passed);
        Assert.Equal([1, 3], rig.MarkRecords.UnlockedCategories);
        Assert.False(rig.Unseen.JournalUnseen);
        Assert.True(rig.Unseen.IsCategoryUnseen(1));
        Assert.True(rig.Unseen.IsCategoryUnseen(3));
        Assert.False(rig.Unseen.IsCategoryUnseen(2));
        // A polaroid's flag is kept per category and chapter, so b is unseen separately in 1 and
        // in 3, while a, which was not completed, stays unflagged.
        Assert.True(rig.Unseen.IsPolaroidUnseen(1, "b"));
        Assert.True(rig.Unseen.IsPolaroidUnseen(3, "b"));
        Assert.False(rig.Unseen.IsPolaroidUnseen(1, "a"));
    }

    [Fact]
    public void Wins_that_end_no_chapter_or_come_with_the_journal_off_raise_nothing_and_a_theme_of_no_category_marks_nothing()
    {
        using var rig = new JournalModelRig();
        rig.Refresh();
        var passed = new List<string>();
        rig.Manager.ChapterPassed += passed.Add;
        rig.PlayerRecords.MaxLevelNumberWon = 1;
        Assert.Empty(passed);

        // The switch is read when a win comes in, not just at the refresh, so turning it off now
        // silences a manager that is already set up.
        TileGameConfig.PolaroidsJournalConfig = new PolaroidsJournalConfig { Enabled = false };
        rig.PlayerRecords.MaxLevelNumberWon = 2;
        Assert.Empty(passed);
        TileGameConfig.PolaroidsJournalConfig = new PolaroidsJournalConfig { Enabled = true };

        // The list holds x alone, so turning the journal back on does not make up for the win that
        // came while it was off.
        rig.CompleteChapter("x");
        Assert.Equal(["x"], passed);
        Assert.Empty(rig.MarkRecords.UnlockedCategories);
        Assert.Empty(rig.MarkRecords.CompletedCategories);
        // The journal has news even so, but no category changed, so the maps were not written again.
        Assert.False(rig.Unseen.JournalUnseen);
    }

    /// <summary>
    /// Levels 1 to 7 take in the whole of a, d and b and stop inside the chapter after them, so
    /// three chapters are passed. Category 1 is unlocked but still lacks c, which leaves category 2
    /// as the only completed one.
    /// </summary>
    [Fact]
    public void The_debug_replay_passes_every_chapter_up_to_the_level_and_sets_the_first_time_flag_in_the_chapter_it_stops_in()
    {
        using var rig = new JournalModelRig();
        rig.Refresh();
        var passed = new List<string>();
        rig.Manager.ChapterPassed += passed.Add;
        rig.Manager.SetDebugPassedLevels(1, 7);
        Assert.Equal(["a", "d", "b"], passed);
        Assert.Equal([1, 2, 3], rig.MarkRecords.UnlockedCategories);
        Assert.Equal([2], rig.MarkRecords.CompletedCategories);
        Assert.True(TileGameCategorySetManager.PolaroidFtueShown);
    }

    /// <summary>
    /// Three rigs use the same store one after another, each disposed before the next is built, so
    /// whatever a later one knows was read back from the saved record.
    /// </summary>
    [Fact]
    public void The_marks_survive_a_restart_and_an_unreadable_record_starts_empty()
    {
        var store = new MemoryPreferenceStore();
        using (var rig = new JournalModelRig(store: store))
        {
            rig.Refresh();
            rig.CompleteChapter("d");
        }
        using (var again = new JournalModelRig(store: store))
        {
            // The marks are there without a Refresh, so they are loaded when the records are set
            // up or first read.
            Assert.Equal([2], again.MarkRecords.CompletedCategories);
            // Taking away the completion mark leaves the unlock mark of the same category in
            // place.
            again.MarkRecords.RemoveCompletedCategory(2);
            Assert.Empty(again.MarkRecords.CompletedCategories);
            Assert.Equal([2], again.MarkRecords.UnlockedCategories);
        }
        // Overwrites the record between two rigs, so that the next one meets JSON it cannot parse.
        store.SetString(PolaroidRecordsProvider.RecordsKey, "{ broken");
        using var broken = new JournalModelRig(store: store);
        Assert.Empty(broken.MarkRecords.UnlockedCategories);
        // The failure must leave a log entry that names the storage key; its level is not checked.
        Assert.Contains(broken.LogCapture.Entries, e => e.Message.Contains(PolaroidRecordsProvider.RecordsKey, StringComparison.Ordinal));
    }
}
