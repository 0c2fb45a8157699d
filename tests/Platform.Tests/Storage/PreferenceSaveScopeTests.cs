/*
 * Checks how PlayerPrefs groups saves: while a SaveTogether scope is open, a request to save is
 * remembered, and the end of the outermost scope carries it out once. A recording store keeps a
 * snapshot of the values for each save, so the tests can count saves and look into them. The
 * constructor makes that store the current one and Dispose takes it away again. Two tests use a
 * second thread, which selects the store for itself before it touches PlayerPrefs.
 */
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

/// <summary>Changes made inside <see cref="PlayerPrefs.SaveTogether"/> reach the store in one save, whoever asks to save meanwhile.</summary>
public sealed class PreferenceSaveScopeTests : IDisposable
{
    private readonly RecordingPreferenceStore store = new();

    public PreferenceSaveScopeTests() => PlayerPrefs.Use(store);

    public void Dispose() => PlayerPrefs.Use(null);

    [Fact]
    public void Saves_inside_a_scope_and_its_nested_scopes_wait_for_the_outermost_end_which_saves_once()
    {
        PlayerPrefs.SetInt("before", 1);
        PlayerPrefs.Save();
        using (PlayerPrefs.SaveTogether())
        {
            PlayerPrefs.SetInt("reward", 3);
            PlayerPrefs.Save();
            using (PlayerPrefs.SaveTogether())
            {
                PlayerPrefs.SetInt("mark", 1);
                PlayerPrefs.Save();
            }
            PlayerPrefs.SetInt("counter", 7);
            // Still the one save from before the scope: neither the request above, nor the nested
            // one, nor the end of the nested scope reached the store.
            Assert.Single(store.Saves);
        }

        Assert.Equal(2, store.Saves.Count);
        // The snapshot has the whole content, including "before" from the earlier save, not just
        // the three keys changed in the scope.
        Assert.Equal(new[] { "before", "counter", "mark", "reward" }, store.Saves[1].Keys.Order(StringComparer.Ordinal));
        // With the scopes closed a request goes straight through again, which makes the third
        // save.
        PlayerPrefs.Save();
        Assert.Equal(3, store.Saves.Count);
    }

    [Fact]
    public void A_scope_left_by_an_exception_still_saves_what_was_changed()
    {
        Assert.Throws<InvalidOperationException>(GiveAndFail);
        Assert.Equal(3, Assert.Single(store.Saves)["reward"]);

        static void GiveAndFail()
        {
            // The using declaration disposes the scope while the exception unwinds, and that is
            // when the requested save is made.
            using var together = PlayerPrefs.SaveTogether();
            PlayerPrefs.SetInt("reward", 3);
            PlayerPrefs.Save();
            throw new InvalidOperationException("the giver failed");
        }
    }

    [Fact]
    public void A_save_asked_on_another_thread_while_a_scope_is_open_waits_for_its_end_and_never_holds_half_of_it()
    {
        // Held without using, because the scope must end at a chosen point: after the other thread
        // is seen waiting and before it is joined.
        var scope = PlayerPrefs.SaveTogether();
        PlayerPrefs.SetInt("reward", 3);
        var other = new Thread(() =>
        {
            PlayerPrefs.Use(store);
            PlayerPrefs.Save();
        });
        other.Start();
        // Polls until the other thread blocks. WaitSleepJoin is the sign that its save is waiting;
        // the 30 seconds keep a failing run from hanging.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (other.ThreadState != ThreadState.WaitSleepJoin && other.IsAlive && DateTime.UtcNow < deadline) Thread.Yield();
        Assert.True(other.IsAlive, "the other thread's save did not wait for the scope");
        Assert.Empty(store.Saves);
        PlayerPrefs.SetInt("mark", 1);
        PlayerPrefs.Save();
        scope.Dispose();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal(2, store.Saves.Count);
        // One save comes from the scope's end and one from the waiting thread. Had the second
        // slipped in earlier, it would hold "reward" without "mark".
        Assert.All(store.Saves, save => Assert.True(save.ContainsKey("reward") && save.ContainsKey("mark")));
    }

    [Fact]
    public void A_scope_in_which_nobody_asked_to_save_saves_nothing()
    {
        using (PlayerPrefs.SaveTogether()) PlayerPrefs.SetInt("seen", 1);
        // The end of a scope does not request a save by itself; the change stays in the store
        // unsaved.
        Assert.Empty(store.Saves);
    }

    [Fact]
    public void A_scope_ended_on_another_thread_saves_its_changes_and_leaves_no_save_waiting()
    {
        using var log = Log.Capture();
        var scope = PlayerPrefs.SaveTogether();
        PlayerPrefs.SetInt("reward", 3);
        PlayerPrefs.Save();
        var other = new Thread(() =>
        {
            PlayerPrefs.Use(store);
            scope.Dispose();
        });
        other.Start();
        Assert.True(other.Join(TimeSpan.FromSeconds(30)));

        // Ending the scope on the wrong thread still writes the change once, although it is
        // reported as an error.
        Assert.Equal(3, Assert.Single(store.Saves)["reward"]);
        Assert.Contains(log.Errors, e => e.Message.Contains("ended on another thread", StringComparison.Ordinal));
        // Shows that the scope no longer counts as open for the first thread: this request is
        // carried out and not put off.
        PlayerPrefs.Save();
        Assert.Equal(2, store.Saves.Count);
    }

    [Fact]
    public void Stores_keep_their_own_scopes()
    {
        var other = new RecordingPreferenceStore();
        using (PlayerPrefs.SaveTogether())
        {
            PlayerPrefs.Use(other);
            // The open scope belongs to the first store, so this request concerns the other store
            // alone; the one below waits for the scope.
            PlayerPrefs.Save();
            PlayerPrefs.Use(store);
            PlayerPrefs.Save();
        }

        Assert.Single(other.Saves);
        Assert.Single(store.Saves);
    }
}
