using System.Runtime.CompilerServices;

namespace Platform.Storage;

/// <summary>
/// A span of synchronous code whose preference changes reach the disk in one save (see
/// <see cref="PlayerPrefs.SaveTogether"/>). Disposing it ends the span; the outermost one saves when a save was asked inside it.
/// </summary>
public readonly struct PreferenceSaveScope : IDisposable
{
    private static readonly ConditionalWeakTable<IPreferenceStore, Span> Spans = new();

    private readonly IPreferenceStore? store;
    private readonly Span? span;

    private PreferenceSaveScope(IPreferenceStore store, Span span)
    {
        this.store = store;
        this.span = span;
    }

    /// <summary>Opens a span on <paramref name="store"/>; a span already open on this thread is joined.</summary>
    internal static PreferenceSaveScope Begin(IPreferenceStore store)
    {
        var span = Spans.GetValue(store, _ => new Span());
        span.Enter();
        return new PreferenceSaveScope(store, span);
    }

    /// <summary>
    /// Saves <paramref name="store"/> now, or, inside a span of this thread, at its end. A save asked on another thread
    /// while a span is open waits for the span's end, so it never writes half of the span's changes.
    /// </summary>
    internal static void Save(IPreferenceStore store)
    {
        if (Spans.TryGetValue(store, out var span)) span.Save(store);
        else store.Save();
    }

    public void Dispose()
    {
        if (span is null || store is null) return;
        if (span.Leave()) store.Save();
    }

    private sealed class Span
    {
        // A span covers a few statements of synchronous code: a save or span of another thread that waits this long
        // for it has met one left open by mistake (or a thread that waits for that other thread); the span is ended.
        private const long MaxWaitMilliseconds = 10_000;

        private readonly object gate = new();
        private Thread? owner;
        private int depth;
        private bool saveAsked;

        public void Enter()
        {
            lock (gate)
            {
                WaitForOtherThreads();
                owner = Thread.CurrentThread;
                depth++;
            }
        }

        // True when the outermost span ended and a save was asked inside it: the caller saves.
        public bool Leave()
        {
            lock (gate)
            {
                if (owner != Thread.CurrentThread)
                {
                    // Ended after a wait, on another thread: what it changed is saved now, and the span is over.
                    Log.Error("A preference save scope ended on another thread than the one that began it; its changes are saved now.");
                    if (owner is null) return true;
                    depth = 1;
                }

                if (--depth > 0) return false;
                owner = null;
                var save = saveAsked;
                saveAsked = false;
                Monitor.PulseAll(gate);
                return save;
            }
        }

        public void Save(IPreferenceStore store)
        {
            lock (gate)
            {
                WaitForOtherThreads();
                // Inside the span the save waits for its end, which saves everything at once.
                if (owner == Thread.CurrentThread)
                {
                    saveAsked = true;
                    return;
                }
                store.Save();
            }
        }

        private void WaitForOtherThreads()
        {
            var deadline = Environment.TickCount64 + MaxWaitMilliseconds;
            while (owner is not null && owner != Thread.CurrentThread)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0)
                {
                    Log.Error("A preference save scope of another thread stayed open for " + MaxWaitMilliseconds / 1000 + " s; it is ended.");
                    owner = null;
                    depth = 0;
                    saveAsked = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
            }
        }
    }
}
