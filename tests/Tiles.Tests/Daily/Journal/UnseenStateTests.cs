/*
 * Checks the unseen handler through the journal rig, reading both its answers and the two watched
 * maps it keeps in the preference store. Each test refreshes first, which enters categories and
 * polaroids as watched; completing a chapter then turns its entries unseen, and setting a category
 * watched clears them. The tests of later sessions build two rigs over one store, the first
 * disposed before the second starts, since disposal also takes the store out of the static
 * preferences.
 */
using Platform.Storage;
using Xunit;

namespace Tiles.Tests.Journal;

/// <summary>The journal's watched states: what a refresh enters, what a chapter completion and a visit change, what is kept offline.</summary>
[Collection("Global")]
public sealed class UnseenStateTests
{
    [Fact]
    public void A_new_player_sees_no_pip_after_the_first_refresh_and_every_category_and_theme_is_entered_watched()
    {
        using var rig = new JournalModelRig();
        // The journal's own flag is apart from its entries: it turns true once a set has been
        // read, while categories and polaroids start watched.
        Assert.False(rig.Unseen.JournalUnseen);
        rig.Refresh();
        Assert.True(rig.Unseen.JournalUnseen);
        Assert.False(rig.Unseen.HasUnseenCategory);
        Assert.False(rig.Unseen.HasUnseenPolaroid);
        // The category map is compared as a whole, compact JSON from category id to watched. The
        // polaroid map is indented, with keys of category and theme, so b gets both 1_b and 3_b.
        Assert.Equal("{\"1\":true,\"2\":true,\"3\":true,\"11\":true}", rig.Store.GetString(UnseenStateHandler.CategoriesWatchedKey, ""));
        var polaroids = rig.Store.GetString(UnseenStateHandler.PolaroidsWatchedKey, "");
        foreach (var key in new[] { "1_a", "1_b", "1_c", "2_d", "3_b", "3_e", "11_f" }) Assert.Contains("\"" + key + "\": true", polaroids, StringComparison.Ordinal);
        Assert.Contains("\n", polaroids, StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_category_1_marks_its_polaroids_seen_and_leaves_the_keys_of_category_11()
    {
        // Category 11 guards the key match: a search for keys starting with "1" and no underscore
        // would also take 11_f.
        using var rig = new JournalModelRig();
        rig.Refresh();
        rig.CompleteChapter("a");
        rig.CompleteChapter("f");
        Assert.True(rig.Unseen.IsPolaroidUnseen(1, "a"));
        Assert.True(rig.Unseen.IsPolaroidUnseen(11, "f"));

        rig.Unseen.SetCategoryWatchedState(1, true);
        Assert.False(rig.Unseen.IsCategoryUnseen(1));
        Assert.False(rig.Unseen.IsPolaroidUnseen(1, "a"));
        Assert.True(rig.Unseen.IsCategoryUnseen(11));
        Assert.True(rig.Unseen.IsPolaroidUnseen(11, "f"));
        Assert.Contains("\"11_f\": false", rig.Store.GetString(UnseenStateHandler.PolaroidsWatchedKey, ""), StringComparison.Ordinal);
    }

    [Fact]
    public void A_refresh_that_read_no_set_keeps_the_watched_maps_so_an_offline_start_keeps_the_pips()
    {
        var store = new MemoryPreferenceStore();
        using (var online = new JournalModelRig(store: store))
        {
            online.Refresh();
            online.CompleteChapter("a");
        }
        var categories = store.GetString(UnseenStateHandler.CategoriesWatchedKey, "");
        var polaroids = store.GetString(UnseenStateHandler.PolaroidsWatchedKey, "");

        using var offline = new JournalModelRig(store: store) { Offline = true };
        offline.Refresh();
        // With no set read the journal is off and reports nothing unseen, yet the category answer
        // still comes from the stored map, where the win of chapter a left category 1 unseen.
        Assert.False(TileGameCategorySetManager.PolaroidsJournalEnabled);
        Assert.Equal(categories, store.GetString(UnseenStateHandler.CategoriesWatchedKey, ""));
        Assert.Equal(polaroids, store.GetString(UnseenStateHandler.PolaroidsWatchedKey, ""));
        Assert.False(offline.Unseen.JournalUnseen);
        Assert.True(offline.Unseen.HasUnseenCategory);

        // Back online: the stored states are taken up again, news included.
        offline.Offline = false;
        offline.Refresh();
        Assert.True(offline.Unseen.IsCategoryUnseen(1));
        Assert.True(offline.Unseen.IsPolaroidUnseen(1, "a"));
    }

    [Fact]
    public void A_category_new_on_the_server_starts_watched_and_a_dropped_one_leaves_the_category_map()
    {
        var store = new MemoryPreferenceStore();
        using (var first = new JournalModelRig(store: store))
        {
            first.Refresh();
            first.CompleteChapter("a");
        }
        // Only the id changes, so theme f now belongs to category 12 and the stored entries of 11
        // have no category in the new set.
        var changed = JournalModelRig.SetJson.Replace("\"id\": 11", "\"id\": 12", StringComparison.Ordinal);
        using var second = new JournalModelRig(changed, store: store);
        second.Refresh();
        Assert.True(second.Unseen.JournalUnseen);
        Assert.False(second.Unseen.IsCategoryUnseen(12));
        Assert.True(second.Unseen.IsCategoryUnseen(1));
        // The quotes make the search match the whole key.
        Assert.DoesNotContain("\"11\"", store.GetString(UnseenStateHandler.CategoriesWatchedKey, ""), StringComparison.Ordinal);
        // Polaroid entries are never dropped.
        Assert.Contains("\"11_f\"", store.GetString(UnseenStateHandler.PolaroidsWatchedKey, ""), StringComparison.Ordinal);
    }
}
