namespace Platform.Runtime;

/// <summary>
/// The engine's background work: the one place where the engine runs something off the main thread. A piece of work
/// is a pure function of its inputs: it must not touch the engine, scenes, components, preferences or any game state,
/// only what it was handed and what it returns (decoding an image from bytes, reading and checking a file, parsing a
/// text). <see cref="Run{T}"/> queues it and answers a task that completes on the main thread, at a drain of the frame
/// loop, so the caller's await resumes there as every other flow does.
/// <para>
/// At most <see cref="MaxConcurrency"/> pieces run at once; more wait in the order given. The caller's token (usually
/// its owner's destruction) cancels a piece: one not yet started is dropped, one running is told through the token it
/// receives, and its task is cancelled either way (a result that still arrives is disposed when it is disposable).
/// When the engine stops, everything pending or running is cancelled the same way and nothing more completes.
/// </para>
/// <para>
/// <see cref="BackgroundMode.Inline"/> and <see cref="BackgroundMode.Manual"/> make it deterministic for tests: Inline
/// runs each piece when it is given, Manual keeps it until the test calls <see cref="RunPending"/>. In every mode the
/// task completes only at a main-thread drain, never inside <see cref="Run{T}"/>.
/// </para>
/// </summary>
public sealed class BackgroundWork : IDisposable
{
    /// <summary>The most pieces running at once by default: two, so a large decode never holds up a small read for long,
    /// and the game's own thread keeps a core.</summary>
    public const int DefaultMaxConcurrency = 2;

    [ThreadStatic] private static string? currentWork;

    private readonly MainThreadContext mainThread;
    private readonly object gate = new();
    private readonly LinkedList<Item> queued = new();
    private readonly HashSet<Item> running = new();
    private readonly CancellationTokenSource stopped = new();
    private int workers;
    private bool disposed;

    public BackgroundWork(MainThreadContext mainThread, BackgroundMode mode = BackgroundMode.Threads, int maxConcurrency = DefaultMaxConcurrency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxConcurrency, 1);
        this.mainThread = mainThread;
        Mode = mode;
        MaxConcurrency = maxConcurrency;
    }

    public BackgroundMode Mode { get; }

    public int MaxConcurrency { get; }

    /// <summary>The name of the piece running on the calling thread; null on any other thread (the main thread too).</summary>
    public static string? CurrentWork => currentWork;

    /// <summary>Pieces given and not yet started.</summary>
    public int PendingCount
    {
        get { lock (gate) return queued.Count; }
    }

    /// <summary>Pieces running now.</summary>
    public int RunningCount
    {
        get { lock (gate) return running.Count; }
    }

    /// <summary>The most pieces that ever ran at once.</summary>
    public int PeakRunning { get; private set; }

    /// <summary>Raised on the thread that runs a piece, just before it runs, with its name (tests see where work runs).</summary>
    public event Action<string>? Starting;

    /// <summary>
    /// Queues <paramref name="work"/> (a pure function of what it captures) and answers a task that completes on the
    /// main thread with its result, its failure, or a cancellation when <paramref name="cancellationToken"/> or the
    /// engine's stop comes first.
    /// </summary>
    public Task<T> Run<T>(string name, Func<CancellationToken, T> work, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        var item = new Item<T>(this, name, work, cancellationToken);
        lock (gate)
        {
            if (disposed)
            {
                item.Complete(() => item.Source.TrySetCanceled());
                return item.Source.Task;
            }
            queued.AddLast(item.Node);
        }
        item.WatchCancellation();
        switch (Mode)
        {
            case BackgroundMode.Inline:
                RunOne();
                break;
            case BackgroundMode.Threads:
                StartWorkerIfNeeded();
                break;
        }
        return item.Source.Task;
    }

    /// <summary>
    /// <see cref="Run{T}"/> on the background work of the calling flow's engine. Without a running engine there is no
    /// frame to keep free: the piece runs at once and the task is already complete.
    /// </summary>
    public static Task<T> Start<T>(string name, Func<CancellationToken, T> work, CancellationToken cancellationToken = default)
    {
        if (Engine.Current is { IsStopped: false } engine) return engine.Background.Run(name, work, cancellationToken);
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled<T>(cancellationToken);
        try { return Task.FromResult(work(cancellationToken)); }
        catch (OperationCanceledException e) when (cancellationToken.IsCancellationRequested) { return Task.FromCanceled<T>(e.CancellationToken); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    /// <summary>Runs queued pieces on the calling thread (Manual mode); at most <paramref name="max"/>. Returns how many ran.</summary>
    public int RunPending(int max = int.MaxValue)
    {
        var count = 0;
        while (count < max && RunOne()) count++;
        return count;
    }

    private void StartWorkerIfNeeded()
    {
        lock (gate)
        {
            if (workers >= MaxConcurrency || queued.Count == 0 || workers >= queued.Count + running.Count) return;
            workers++;
        }
        var thread = new Thread(WorkerLoop) { IsBackground = true, Name = "engine background work" };
        // The worker carries no flow of the caller: a piece is given only its inputs.
        thread.UnsafeStart();
    }

    private void WorkerLoop()
    {
        while (true)
        {
            if (!RunOne())
            {
                lock (gate)
                {
                    if (queued.Count > 0) continue;
                    workers--;
                    return;
                }
            }
        }
    }

    /// <summary>Takes the oldest queued piece and runs it on this thread; false when none is queued.</summary>
    private bool RunOne()
    {
        Item item;
        lock (gate)
        {
            if (queued.First is not { } first) return false;
            queued.RemoveFirst();
            item = first.Value;
            running.Add(item);
            if (running.Count > PeakRunning) PeakRunning = running.Count;
        }
        var previous = currentWork;
        currentWork = item.Name;
        try
        {
            try { Starting?.Invoke(item.Name); }
            catch (Exception) { /* an observer's failure is not the work's */ }
            item.Execute();
        }
        finally
        {
            currentWork = previous;
            lock (gate) running.Remove(item);
        }
        return true;
    }

    /// <summary>Drops what is queued and cancels what runs; their tasks end cancelled. Later pieces are cancelled at once.</summary>
    public void Dispose()
    {
        List<Item> all;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            all = queued.Concat(running).ToList();
            queued.Clear();
        }
        stopped.Cancel();
        // No drain follows the engine's stop, so the tasks end here, on the stopping thread.
        foreach (var item in all) item.CancelNow();
    }

    private abstract class Item
    {
        protected Item(BackgroundWork owner, string name, CancellationToken token)
        {
            Owner = owner;
            Name = name;
            Linked = CancellationTokenSource.CreateLinkedTokenSource(token, owner.stopped.Token);
            Node = new LinkedListNode<Item>(this);
        }

        public BackgroundWork Owner { get; }

        public string Name { get; }

        public CancellationTokenSource Linked { get; }

        public LinkedListNode<Item> Node { get; }

        public abstract void Execute();

        public abstract void CancelNow();

        /// <summary>Finishes the task at the next main-thread drain (at once once the engine stopped).</summary>
        public void Complete(Action finish)
        {
            if (Owner.stopped.IsCancellationRequested)
            {
                finish();
                return;
            }
            Owner.mainThread.Post(static state => ((Action)state!)(), finish);
        }
    }

    private sealed class Item<T> : Item
    {
        private readonly Func<CancellationToken, T> work;
        private CancellationTokenRegistration registration;

        public Item(BackgroundWork owner, string name, Func<CancellationToken, T> work, CancellationToken token) : base(owner, name, token)
        {
            this.work = work;
        }

        public TaskCompletionSource<T> Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void WatchCancellation() =>
            registration = Linked.Token.Register(static state => ((Item<T>)state!).OnCancelled(), this);

        private void OnCancelled()
        {
            bool wasQueued;
            lock (Owner.gate)
            {
                wasQueued = Node.List is not null;
                if (wasQueued) Owner.queued.Remove(Node);
            }
            // A running piece sees the token and its task ends cancelled whatever it returns; a queued one never runs.
            Complete(() => Source.TrySetCanceled(Linked.Token));
        }

        public override void Execute()
        {
            if (Linked.IsCancellationRequested) return;
            T result;
            try
            {
                result = work(Linked.Token);
            }
            catch (OperationCanceledException) when (Linked.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                Finish();
                Complete(() => Source.TrySetException(e));
                return;
            }
            Finish();
            Complete(() =>
            {
                // Cancelled after the work ended but before this drain: the owner is gone, the result is not wanted.
                if (Linked.IsCancellationRequested) Source.TrySetCanceled(Linked.Token);
                if (!Source.TrySetResult(result)) (result as IDisposable)?.Dispose();
            });
        }

        public override void CancelNow()
        {
            registration.Dispose();
            Source.TrySetCanceled();
        }

        private void Finish()
        {
            registration.Dispose();
        }
    }
}
