/*
 * Pins the order in which the engine tells components, event subscribers and the preference store
 * about focus, pause, quit and teardown. The journal tests hand one string list to a recorder
 * component, to event handlers and often to the store, so a single comparison shows the order
 * across these sources. HostWithJournal sets that up and clears the start-up entries. Two tests
 * read a file store's folder back instead, and the last two drive an Engine directly over a
 * backend that counts its calls.
 */
using Platform.Runtime;
using Platform.Scene;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class RuntimeLifecycleTests
{
    /// <summary>A memory store that notes its saves in the journal.</summary>
    private sealed class JournalStore(List<string> journal) : IPreferenceStore
    {
        /// <summary>
        /// Holds the values; Save is not passed on to it, so a save leaves a journal entry and
        /// nothing else.
        /// </summary>
        private readonly MemoryPreferenceStore inner = new();
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => inner.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => inner.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) => inner.SetString(key, value);
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) => inner.DeleteKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public void Save() => journal.Add("save");
    }

    /// <summary>
    /// Subscribes the handlers before the recorder exists, yet the tests expect component entries
    /// first, so that order comes from the engine and not from registration. The one frame gets the
    /// start-up callbacks out before the journal is cleared. The caller must dispose the host.
    /// </summary>
    private static (TestHost Host, List<string> Journal) HostWithJournal()
    {
        var journal = new List<string>();
        var host = new TestHost(new TestHostOptions { Preferences = _ => new JournalStore(journal) });
        host.Engine.FocusChanged += f => journal.Add("event focus " + f);
        host.Engine.PauseChanged += p => journal.Add("event pause " + p);
        host.Engine.Quitting += () => journal.Add("event quit");
        Make.Recorder("c", journal);
        host.Frames(1);
        journal.Clear();
        return (host, journal);
    }

    [Fact]
    public void ClosingTheWindowLosesFocusPausesSavesAndQuits()
    {
        var (host, journal) = HostWithJournal();
        using var _ = host;
        host.Backend.CloseRequested = true;
        host.Frames(3);
        // Two saves are expected, one after the pause is reported and one after the quit, so
        // values set by handlers in either step are covered.
        Assert.Equal(new[]
        {
            "c.Focus:False", "event focus False", "c.Pause:True", "event pause True", "save", "c.Quit", "event quit", "save",
        }, journal);
        Assert.True(host.Engine.HasQuit);
        Assert.Equal(1, host.Time.FrameCount); // the close ended the first of the three frames; no other ran
    }

    [Fact]
    public void MinimisingPausesAndUnfocusesAndRestoringResumes()
    {
        var (host, journal) = HostWithJournal();
        using var _ = host;
        host.Backend.HasFocus = false;
        host.Frames(1);
        host.Backend.IsMinimized = true;
        host.Frames(1);
        host.Backend.IsMinimized = false;
        host.Backend.HasFocus = true;
        host.Frames(1);
        // Focus is reported before pause in both directions. The filter drops Update and
        // LateUpdate alike, but would let a save through, so the list also shows that pausing
        // alone does not save.
        Assert.Equal(new[]
        {
            "c.Focus:False", "event focus False", "c.Pause:True", "event pause True",
            "c.Focus:True", "event focus True", "c.Pause:False", "event pause False",
        }, journal.Where(j => !j.Contains("Update")));
    }

    [Fact]
    public void LifecycleEventsOnDemandReachComponentsThenSubscribersAndAFailingHandlerDoesNotStopTheOthers()
    {
        var (host, journal) = HostWithJournal();
        using var _ = host;
        // Sits between two working handlers: the late subscriber is reached only if the engine
        // contains this exception and goes on.
        host.Engine.PauseChanged += _ => throw new InvalidOperationException("handler broke");
        host.Engine.PauseChanged += p => journal.Add("late subscriber " + p);
        host.Pause(true);
        // A repeated pause is reported again although nothing changed, hence two rounds in the
        // journal and two logged errors.
        host.Pause(true);
        host.Quit();
        Assert.Equal(new[]
        {
            "c.Pause:True", "event pause True", "late subscriber True",
            "c.Pause:True", "event pause True", "late subscriber True",
            "c.Quit", "event quit", "save",
        }, journal);
        Assert.Equal(2, host.Log.Errors.Count(e => e.Exception?.Message == "handler broke"));
    }

    [Fact]
    public void AChangeMadeBeforeTheWindowClosesIsOnDiskAfterwards()
    {
        string folder;
        using (var host = new TestHost())
        {
            folder = host.DataFolder;
            // Writes only once the window is closing, so the value reaches the disk only if a save
            // follows the focus event.
            host.Engine.FocusChanged += hasFocus =>
            {
                if (!hasFocus) PlayerPrefs.SetString("TileGameStateSaved", "{\"level\":3}");
            };
            host.Frames(1);
            host.Close();
            // A fresh store sees only what is in the folder, and it reads before the host is
            // disposed, so the close itself must have saved.
            var reread = FilePreferenceStore.InFolder(folder);
            Assert.Equal("{\"level\":3}", reread.GetString("TileGameStateSaved"));
        }
    }

    [Fact]
    public void UnsavedPreferencesAreWrittenWithinAboutASecond()
    {
        using var host = new TestHost();
        host.Frames(1);
        PlayerPrefs.SetInt("tiles_last_level_won", 7);
        var path = Path.Combine(host.DataFolder, FilePreferenceStore.DefaultFileName);
        Assert.False(File.Exists(path));
        host.Advance(TimeSpan.FromSeconds(1.1));
        Assert.Equal(7, FilePreferenceStore.InFolder(host.DataFolder).GetInt("tiles_last_level_won"));
    }

    [Fact]
    public void AQuitAskedForDuringAFrameHappensAtItsEnd()
    {
        var (host, journal) = HostWithJournal();
        using var _ = host;
        var recorder = host.Scenes.ActiveScene.Roots.Single(r => r.Name == "c").GetComponent<Recorder>()!;
        // LateUpdate of the same frame still runs before the quit and its save, and the other two
        // frames add nothing. Unlike a closed window, a requested quit reports no focus loss or
        // pause.
        recorder.OnUpdate = _ => host.Engine.RequestQuit();
        host.Frames(3);
        Assert.Equal(new[] { "c.Update", "c.LateUpdate", "c.Quit", "event quit", "save" }, journal);
    }

    /// <summary>A window stand-in whose user closes it after a few frames and which counts its shutdowns.</summary>
    private sealed class ClosingBackend(int framesBeforeClose) : HeadlessBackend
    {
        public int Shutdowns { get; private set; }

        public override void Present()
        {
            base.Present();
            if (PresentCount == framesBeforeClose) CloseRequested = true;
        }

        public override void Shutdown()
        {
            base.Shutdown();
            Shutdowns++;
        }
    }

    [Fact]
    public void TheRunLoopPollsEveryFrameUntilTheWindowCloses()
    {
        var backend = new ClosingBackend(framesBeforeClose: 3);
        // Taken before the engine is made and put back in the finally block, so no context the
        // engine installs stays on the test's thread.
        var context = SynchronizationContext.Current;
        using var engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60 }, backend);
        try
        {
            engine.Run();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
        Assert.True(engine.HasQuit);
        // Three full frames, then the fourth poll sees the close request and ends the loop.
        Assert.Equal((4, 3), (backend.PollCount, backend.PresentCount));
    }

    [Fact]
    public void StoppingTheEngineRunsEachTeardownStepOnceAndLaterFramesNothing()
    {
        var journal = new List<string>();
        var backend = new ClosingBackend(framesBeforeClose: int.MaxValue);
        var engine = new Engine(new EngineOptions { FixedDeltaTime = 1.0 / 60 }, backend);
        engine.Stopping += () => journal.Add("stopping");
        Make.Recorder("c", journal);
        engine.RunFrame();
        // No frame runs after this before the stop, so the five seconds cannot run out: the
        // finally block runs because stopping ends the wait.
        engine.StartFlow(async () =>
        {
            try { await Wait.Seconds(5); }
            finally { journal.Add("wait ended"); }
        }, "waiting");
        journal.Clear();

        engine.Dispose();
        Assert.True(engine.IsStopped);
        Assert.Null(Engine.Current);
        // Neither call may do anything on a stopped engine: shutdowns stay at 1, and the one poll
        // is from the earlier frame.
        engine.Dispose();
        engine.RunFrame();

        Assert.Equal(["c.OnDisable", "c.OnDestroy", "stopping", "wait ended"], journal);
        Assert.Equal(1, backend.Shutdowns);
        Assert.Equal(1, backend.PollCount);
    }
}
