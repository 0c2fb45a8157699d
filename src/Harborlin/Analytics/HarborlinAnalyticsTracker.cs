using System.Diagnostics;
using System.Globalization;
using Harborlin.GameServer;
using Platform;
using Platform.Storage;

namespace Harborlin.Analytics;

/// <summary>
/// The SDK's own event backend, the facade's first tracker. Every event becomes a numbered <see cref="Stat"/> kept in
/// memory and, record for record, in the queue file "hrl_analytics_binary_queue"; once the game server's init call
/// has succeeded and a batching delay has passed, the records leave in batches of up to 50 for "/events/log".
/// A batch leaves memory and the file only after a 200 answer; after any failure the same batch is offered again
/// 30 s later, for as long as the process runs. The health of the file travels as warning records (memory only).
/// </summary>
public class HarborlinAnalyticsTracker : AnalyticsTracker
{
    public const string EventCounterPrefsKey = "HRL_Analytics_EventCounter";
    public const string BinaryQueueVersionPrefsKey = "HRLAnalytics_BinaryQueueVersion";
    public const int BinaryQueueVersion = 8;
    public const string QueueFileName = "hrl_analytics_binary_queue";
    public const string ForceFlushKey = "analytics_binary_queue_force_flush";
    public const string BatchingStartupDurationKey = "analytics_batching_startup_duration";
    public const string BatchingDelayStartupKey = "analytics_batching_delay_startup";
    public const string BatchingDelayKey = "analytics_batching_delay";
    public const string EventsLogPath = "/events/log";
    public const int MaxBatchSize = 50;
    public const int RetryDelayMilliseconds = 30000;
    public const long SaveQueueWarningMilliseconds = 100;

    public const string BinaryQueueLoadedWarning = "BinaryQueueLoaded";
    public const string LoadQueueExceptionWarning = "Analytics_LoadQueue_Exception";
    public const string SaveQueueExceptionWarning = "Analytics_SaveQueue_Exception";
    public const string SaveQueueTooMuchTimeWarning = "Analytics_SaveQueue_TooMuchTime";

    private readonly StatQueue events = new();
    // Room for the records events make (an ad's load event is about 500 B), so the first larger one grows nothing.
    private readonly MemoryStream recordBuffer = new(RecordRoom);
    internal const int RecordRoom = 2048;
    private BinaryWriter? recordWriter;
    private readonly HashSet<string> reportOncePerSession = new(StringComparer.Ordinal);
    private BinaryQueue? binaryQueue;
    private bool sendLoopIsActive;
    private int eventCounter;
    private int savedEventCounter;

    /// <summary>The game-server client the records go to (the SDK's own unless a test gives another).</summary>
    public Func<GameServer.GameServer?> GameServer { get; set; } = () => SDK.GameServer as GameServer.GameServer;

    /// <summary>Seconds of real time since the application started.</summary>
    public Func<double> RealtimeSinceStartup { get; set; } = () => Time.RealtimeSinceStartupAsDouble;

    /// <summary>Milliseconds of a stopwatch, for the time a save takes.</summary>
    public Func<long> ElapsedMilliseconds { get; set; } = () => (long)(Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency);

    /// <summary>The records not yet delivered, oldest first (warnings included), read out as objects (those kept in the file only read from it).</summary>
    public IReadOnlyCollection<Stat> Events => events.ReadAll(binaryQueue);

    /// <summary>The queue file; null after a failed write, until the next start.</summary>
    public BinaryQueue? Queue => binaryQueue;

    public bool SendLoopIsActive => sendLoopIsActive;

    /// <summary>The last event id given out.</summary>
    public int EventCounter => eventCounter;

    /// <summary>No record, or only one warning: a lone warning never starts a delivery.</summary>
    public bool QueueIsEmpty => events.Count == 0 || (events.Count == 1 && events.FirstIsWarning);

    /// <summary>The bytes of the buffer that keeps logged events in memory, for tests of its reuse.</summary>
    internal int EventBufferBytes => events.BufferBytes;

    /// <summary>The records memory holds now, and those kept in the queue file only, for tests of the bound.</summary>
    internal (int InMemory, int FileOnly) EventsKept => (events.InMemory, events.FileOnly);

    // Reads typed parameters straight into the record.
    public override bool ReadsParametersOnlyDuringTheCall => true;

    /// <summary>Loads the counter and the queue file; records left from an earlier run leave at once (after the init call).</summary>
    public override void Init()
    {
        try
        {
            eventCounter = PlayerPrefs.GetInt(EventCounterPrefsKey, 0);
            savedEventCounter = eventCounter;
            LoadQueue();
            if (!QueueIsEmpty)
            {
                sendLoopIsActive = true;
                _ = SendLoop();
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] The event backend failed to start");
        }
    }

    /// <summary>
    /// The event becomes its record straight away, in its binary form: kept in memory in a reused buffer and added to
    /// the file, so a caller changing its payload later changes no record. Values the file cannot hold by type become
    /// their text, so a record sent from memory reads the same as one sent from the file.
    /// </summary>
    public override void LogEventImplementation(Event analyticsEvent, DateTime? timestamp = null)
    {
        var offline = NetworkReachability.Current == Reachability.NotReachable;
        if (SDK.Settings.DebugLogsEnabled)
        {
            var payload = analyticsEvent.PayloadObject is not null ? JSON.Serialize(analyticsEvent.PayloadObject)
                : analyticsEvent.PayloadString is null && analyticsEvent.Parameters is { } parameters ? JSON.Serialize(parameters.ToDictionary())
                : JSON.Serialize(analyticsEvent.PayloadString);
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][Analytics] Event \"{0}\" (\"{1}\", \"{2}\") offline: {3}\n[HRLSDK][Analytics] payload: {4}",
                analyticsEvent.Name, analyticsEvent.ArgumentType, analyticsEvent.ArgumentValue, offline ? "True" : "False", payload));
        }
        bool emptyPayload;
        try
        {
            emptyPayload = WriteRecord(analyticsEvent, timestamp ?? Clock.UtcNow, offline, SDK.Stats.SessionCount);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] Failed to queue an event");
            return;
        }
        EnqueueRecord(analyticsEvent.Name, emptyPayload);
    }

    // The record of an event in the reused buffer, in the form Stat.Write gives it; true when it has a payload without
    // entries (which reads back empty, not as none). The id is given last, once the rest is written.
    private bool WriteRecord(in Event e, DateTime createdAt, bool offline, int sessionNumber)
    {
        recordBuffer.SetLength(0);
        var writer = recordWriter ??= new BinaryWriter(recordBuffer, System.Text.Encoding.UTF8, leaveOpen: true);
        Stat.WriteHead(writer, 0, e.Name ?? throw new ArgumentNullException(nameof(Stat.Name)), AppInfo.Version);
        var emptyPayload = false;
        if (e.PayloadObject is { } objects)
        {
            writer.Write(objects.Count);
            emptyPayload = objects.Count == 0;
            foreach (var (key, value) in objects)
            {
                writer.Write(key);
                writer.WriteObject(BinaryExtensions.IsTyped(value) ? value : Convert.ToString(value, CultureInfo.InvariantCulture));
            }
        }
        else if (e.PayloadString is { } texts)
        {
            writer.Write(texts.Count);
            emptyPayload = texts.Count == 0;
            foreach (var (key, value) in texts)
            {
                writer.Write(key);
                writer.WriteObject(value);
            }
        }
        else if (e.Parameters is { } parameters)
        {
            parameters.Write(writer);
            emptyPayload = parameters.Count == 0;
        }
        else
        {
            writer.Write(0);
        }
        Span<char> time = stackalloc char[40];
        if (!createdAt.TryFormat(time, out var timeLength, "O", CultureInfo.InvariantCulture)) throw new FormatException("The event time did not fit its text.");
        writer.WriteAscii(time[..timeLength]);
        Stat.WriteTail(writer, offline, sessionNumber, e.GameType, e.ScreenName, e.ArgumentType, e.ArgumentValue, e.Subgame);
        writer.Write(IncrementEventCounter());
        writer.Flush();
        return emptyPayload;
    }

    // The record in the buffer joins the queue (memory, then file); then, unless a delivery is on its way, one starts.
    private void EnqueueRecord(string? name, bool emptyPayload)
    {
        try
        {
            var record = recordBuffer.GetBuffer().AsSpan(0, (int)recordBuffer.Length);
            if (binaryQueue is not null && events.KeepsInFileOnly(record.Length))
            {
                SaveQueue(static (tracker, empty) => tracker.AddBufferToFileOnly(empty), this, emptyPayload);
            }
            else
            {
                events.Add(record, emptyPayload);
                SaveQueue(static (tracker, _) => tracker.AddBufferToFile(), this, 0);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] Failed to queue an event");
            return;
        }
        if (name == AnalyticEvents.AdImpressionBanner || sendLoopIsActive) return;
        sendLoopIsActive = true;
        _ = DeliverAfterBatchingDelay();
    }

    /// <summary>The next event id, stored at once (the store saves it with its next save).</summary>
    public int IncrementEventCounter()
    {
        eventCounter++;
        PlayerPrefs.SetInt(EventCounterPrefsKey, eventCounter);
        return eventCounter;
    }

    /// <summary>Stores the record (memory and file) before it returns; then, unless a delivery is already on its way, starts one.</summary>
    public async Task EnqueueStat(Stat stat)
    {
        try
        {
            if (binaryQueue is not null && events.FileOnly > 0)
            {
                // Behind records kept in the file only it is kept there too, and reads back in the file's form.
                SaveQueue(static (tracker, record) => tracker.AddToFileOnly(record), this, stat);
            }
            else
            {
                events.Add(stat);
                SaveQueue(static (tracker, record) => tracker.AddToFile(record), this, stat);
            }
            // A banner impression leaves with the next batch but never starts one.
            if (stat.Name == AnalyticEvents.AdImpressionBanner || sendLoopIsActive) return;
            sendLoopIsActive = true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] Failed to queue an event");
            return;
        }
        await DeliverAfterBatchingDelay();
    }

    // Waits for the init call and the batching delay, then delivers until the queue is empty.
    private async Task DeliverAfterBatchingDelay()
    {
        try
        {
            var waited = await WaitForInitCallCompletion();
            var delay = Math.Max(BatchingDelay() - waited, 0);
            await Wait.RealDelayReused(TimeSpan.FromMilliseconds(delay));
        }
        catch (Exception e) when (SDK.IsQuitCancellation(e))
        {
            SDK.Log("[HRLSDK][Analytics] The wait before a delivery ended with the engine");
            sendLoopIsActive = false;
            return;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] The wait before a delivery failed");
        }
        await SendLoop();
    }

    // The record's binary form through one reused buffer (the same bytes as Stat.Serialize).
    private void AddToFile(Stat stat)
    {
        if (binaryQueue is null) return;
        recordBuffer.SetLength(0);
        recordWriter ??= new BinaryWriter(recordBuffer, System.Text.Encoding.UTF8, leaveOpen: true);
        stat.Write(recordWriter);
        recordWriter.Flush();
        binaryQueue.Add(recordBuffer);
    }

    private void AddBufferToFile() => binaryQueue?.Add(recordBuffer);

    // A record kept in the file only, counted once it is written. When the write fails the file is given up: the
    // records kept there only come back into memory first, then this one, so the failure's warning follows them all
    // as it follows a record kept in memory.
    private void AddBufferToFileOnly(bool emptyPayload)
    {
        var queue = binaryQueue!;
        try
        {
            queue.Add(recordBuffer);
        }
        catch
        {
            TakeBackFileOnly(queue);
            events.Add(recordBuffer.GetBuffer().AsSpan(0, (int)recordBuffer.Length), emptyPayload);
            throw;
        }
        events.AddFileOnly(emptyPayload);
    }

    // As AddBufferToFileOnly, for a record handed in whole.
    private void AddToFileOnly(Stat stat)
    {
        var queue = binaryQueue!;
        try
        {
            AddToFile(stat);
        }
        catch
        {
            TakeBackFileOnly(queue);
            events.Add(stat);
            throw;
        }
        events.AddFileOnly(stat.Payload is { Count: 0 });
    }

    // Before the file is given up, the records kept only there come back into memory; those that cannot be read are lost.
    private void TakeBackFileOnly(BinaryQueue? queue)
    {
        if (events.FileOnly == 0) return;
        try
        {
            if (queue is not null) events.TakeBackAll(queue);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] Reading back the events kept in the queue file only failed");
        }
        if (events.FileOnly == 0) return;
        var lost = events.DropFileOnly();
        Log.Error(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][Analytics] {0} events kept in the queue file only could not be read back and are lost", lost));
    }

    /// <summary>Waits for the game server's current init call; the milliseconds it took (fraction cut off).</summary>
    public async Task<int> WaitForInitCallCompletion()
    {
        var start = Clock.UtcNow;
        var server = GameServer();
        if (server is null)
        {
            // Without a game-server client nothing can be delivered: the records stay queued.
            SDK.Log("[HRLSDK][Analytics] No game server to deliver events to");
            await new TaskCompletionSource().Task;
        }
        else
        {
            await server.InitCallTask;
        }
        return (int)Math.Min(int.MaxValue, (Clock.UtcNow - start).TotalMilliseconds);
    }

    /// <summary>2 s during the first 20 s of the app's run, then 15 s (all three remote settings).</summary>
    public int BatchingDelay()
    {
        var config = SDK.RemoteConfig;
        var startup = config.GetIntWithExplicitDefaultValue(BatchingStartupDurationKey, 20000);
        return RealtimeSinceStartup() * 1000 < startup
            ? config.GetIntWithExplicitDefaultValue(BatchingDelayStartupKey, 2000)
            : config.GetIntWithExplicitDefaultValue(BatchingDelayKey, 15000);
    }

    /// <summary>
    /// Delivers until the queue is empty: the first min(count, 50) records go out and stay queued while the request
    /// runs; after a success exactly that many leave the front (records logged meanwhile stay behind them), and the
    /// file loses the same non-warning records. Any failure waits 30 s and offers the same batch again.
    /// </summary>
    public async Task SendLoop()
    {
        try
        {
            while (!QueueIsEmpty)
            {
                try
                {
                    var n = Math.Min(events.Count, MaxBatchSize);
                    SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][Analytics] Sending {0} events to server", n));
                    RefillFromFile(n);
                    var batch = events.Take(n);
                    n = batch.Count;
                    await SaveCounterBefore(batch);
                    await Send(batch);
                    var fileRecords = events.Dequeue(n);
                    SaveQueue(() => binaryQueue?.Dequeue(fileRecords));
                }
                catch (Exception e)
                {
                    SDK.Log("[HRLSDK][Analytics] Sending events failed, retrying in 30 s: " + e.Message);
                    await Wait.RealDelayReused(TimeSpan.FromMilliseconds(RetryDelayMilliseconds));
                }
            }
        }
        catch (Exception e) when (SDK.IsQuitCancellation(e))
        {
            SDK.Log("[HRLSDK][Analytics] The delivery loop ended with the engine");
        }
        catch (Exception e)
        {
            Log.Exception(e, "[HRLSDK][Analytics] The delivery loop stopped");
        }
        finally
        {
            sendLoopIsActive = false;
        }
    }

    // An id may reach the server only once the stored counter covers it: a process killed before the store saved
    // could otherwise hand the same id to a new event, which the server would drop as a repeat.
    // The save is awaited on disk, not only handed to the preference writer.
    private async Task SaveCounterBefore(List<Stat> batch)
    {
        var highest = 0;
        foreach (var stat in batch) highest = Math.Max(highest, stat.Id);
        if (highest <= savedEventCounter) return;
        var counter = eventCounter;
        PlayerPrefs.Save();
        await PlayerPrefs.WhenSavesWritten();
        savedEventCounter = counter;
    }

    // Records kept in the file only come back into memory as the batch needs them; a file that cannot be read is given up.
    private void RefillFromFile(int wanted)
    {
        if (binaryQueue is not { } queue || events.FileOnly == 0) return;
        try
        {
            events.Refill(queue, wanted);
        }
        catch (Exception e)
        {
            GiveUpFile(e);
        }
    }

    /// <summary>Posts one batch; anything but a 200 answer fails.</summary>
    protected virtual async Task Send(List<Stat> list)
    {
        var server = GameServer() ?? throw new InvalidOperationException("No game server to deliver events to");
        var request = new EventsRequest
        {
            Wifi = NetworkReachability.Current != Reachability.ReachableViaCarrierDataNetwork,
            Events = list,
        };
        var response = await server.Call<GameServerEmptyResponse>(EventsLogPath, request);
        if (response.HttpStatusCode != 200 || response.StatusCode != Network.StatusCode.Completed)
            throw new EventsDeliveryException(string.Format(CultureInfo.InvariantCulture, "{0} answered {1} ({2})", EventsLogPath, response.HttpStatusCode, response.StatusCode));
    }

    /// <summary>
    /// Opens the queue file and reads its records into memory behind nothing. A file that cannot be read whole is
    /// kept aside (logged once with its name) with a warning record; a new file is made holding the records that read
    /// before the damage, and the queue goes on with those. The counter then covers every id read.
    /// </summary>
    public void LoadQueue()
    {
        var forceFlush = true;
        string? path = null;
        BinaryQueue? queue = null;
        var loaded = new List<Stat>();
        var highestId = 0;
        try
        {
            forceFlush = SDK.RemoteConfig.GetBoolWithExplicitDefaultValue(ForceFlushKey, true);
            path = DataFolder.Combine(QueueFileName);
            queue = new BinaryQueue(forceFlush, path);
            DeleteOldCorruptedBinaryQueue(queue);
            queue.Initialize();
            var started = ElapsedMilliseconds();
            queue.ForEach(reader =>
            {
                var stat = Stat.Deserialize(reader);
                highestId = Math.Max(highestId, stat.Id);
                loaded.Add(stat);
            });
            var took = ElapsedMilliseconds() - started;
            // Past the bound, the newest records stay in the file only and are read back as the older ones leave.
            foreach (var stat in loaded)
            {
                if (events.KeepsLoadedInFileOnly) events.AddFileOnly(emptyPayload: false);
                else events.Add(stat);
            }
            binaryQueue = queue;
            CoverIdsInFile(highestId);
            LogSaveQueueWarning(BinaryQueueLoadedWarning, new Dictionary<string, object?>
            {
                ["time"] = took.ToString(CultureInfo.InvariantCulture),
                ["count"] = events.Count.ToString(CultureInfo.InvariantCulture),
                ["debug_data"] = queue.InitialDebugData,
            });
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][Analytics] Loaded {0} events to queue", events.Count));
        }
        catch (Exception e)
        {
            events.Clear();
            binaryQueue = null;
            LogLoadQueueException(e, queue);
            Log.Warning("[HRLSDK][Analytics] The analytics queue file could not be read and is started anew: " + e.Message);
            queue?.Dispose();
            if (path is null) return;
            StartAfterDamage(path, forceFlush, e, loaded, highestId);
        }
    }

    /// <summary>Keeps the damaged file aside and starts a new one with the records that read.</summary>
    private void StartAfterDamage(string path, bool forceFlush, Exception damage, List<Stat> readable, int highestId)
    {
        if (File.Exists(path))
        {
            var outcome = readable.Count == 0 ? "the queue starts empty" : "the queue keeps the " + readable.Count.ToString(CultureInfo.InvariantCulture) + " records that read";
            if (Platform.Storage.DamagedFiles.KeepAside(path, damage.Message, outcome) is null)
            {
                // A file that cannot be moved is given up, as before: the queue must have a file it can write.
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Exception(e, "[HRLSDK][Analytics] The damaged analytics queue file could not be removed"); }
            }
        }
        try
        {
            var fresh = new BinaryQueue(forceFlush, path);
            fresh.Delete();
            fresh.Initialize();
            binaryQueue = fresh;
            foreach (var stat in readable)
            {
                events.Add(stat);
                AddToFile(stat);
            }
            CoverIdsInFile(highestId);
        }
        catch (Exception again)
        {
            binaryQueue = null;
            foreach (var stat in readable.Skip(events.Count)) events.Add(stat);
            Log.Exception(again, "[HRLSDK][Analytics] No analytics queue file could be made; events are kept in memory");
        }
    }

    private void CoverIdsInFile(int highestId)
    {
        if (highestId <= eventCounter) return;
        eventCounter = highestId;
        PlayerPrefs.SetInt(EventCounterPrefsKey, eventCounter);
        PlayerPrefs.Save();
        savedEventCounter = eventCounter;
    }

    /// <summary>
    /// A file written by an older version of the record format is deleted; the version key then says 8, saved at once:
    /// a process killed before the store's own save would otherwise have the next start delete a current file.
    /// </summary>
    public static void DeleteOldCorruptedBinaryQueue(BinaryQueue queue)
    {
        var version = PlayerPrefs.GetInt(BinaryQueueVersionPrefsKey, 0);
        if (version <= 7 && queue.Exists) queue.Delete();
        if (version == BinaryQueueVersion) return;
        PlayerPrefs.SetInt(BinaryQueueVersionPrefsKey, BinaryQueueVersion);
        PlayerPrefs.Save();
    }

    /// <summary>Runs one change of the file; a failure deletes the file and the backend goes on in memory until the next start.</summary>
    public void SaveQueue(Action action) => SaveQueue(static (_, run) => run(), this, action);

    /// <inheritdoc cref="SaveQueue(Action)"/>
    private void SaveQueue<TState>(Action<HarborlinAnalyticsTracker, TState> change, HarborlinAnalyticsTracker self, TState state)
    {
        var started = ElapsedMilliseconds();
        try
        {
            change(self, state);
        }
        catch (Exception e)
        {
            GiveUpFile(e);
        }
        var took = ElapsedMilliseconds() - started;
        if (SDK.Settings.DebugLogsEnabled)
            SDK.Log(string.Format(CultureInfo.InvariantCulture, "[HRLSDK][Analytics] Saving {0} event queue took {1} ms", events.Count, took));
        if (took > SaveQueueWarningMilliseconds) LogSaveQueueTooMuchTime(took);
    }

    // A failed change of the file: the records kept only there come back into memory, the failure is recorded, the
    // file deleted and dropped; the backend goes on in memory until the next start.
    private void GiveUpFile(Exception e)
    {
        TakeBackFileOnly(binaryQueue);
        LogSaveQueueException(e);
        Log.Warning("[HRLSDK][Analytics] Writing the analytics queue file failed; events are kept in memory until the next start: " + e.Message);
        var queue = binaryQueue;
        binaryQueue = null;
        try
        {
            queue?.Delete();
        }
        catch (Exception deleteFailure)
        {
            Log.Exception(deleteFailure, "[HRLSDK][Analytics] The analytics queue file could not be deleted");
        }
        queue?.Dispose();
    }

    public void LogSaveQueueException(Exception e) => LogSaveQueueWarning(SaveQueueExceptionWarning, FillBinaryQueueExceptionData(e, binaryQueue));

    public void LogLoadQueueException(Exception e, BinaryQueue? queue) => LogSaveQueueWarning(LoadQueueExceptionWarning, FillBinaryQueueExceptionData(e, queue));

    public void LogSaveQueueTooMuchTime(long milliseconds) => LogSaveQueueWarning(SaveQueueTooMuchTimeWarning, new Dictionary<string, object?>
    {
        ["ms"] = milliseconds.ToString(CultureInfo.InvariantCulture),
        ["event_count"] = events.Count.ToString(CultureInfo.InvariantCulture),
    });

    public Dictionary<string, object?> FillBinaryQueueExceptionData(Exception e, BinaryQueue? queue) => new()
    {
        ["exception"] = e.GetType().FullName,
        ["exception_message"] = e.Message,
        ["event_count"] = events.Count.ToString(CultureInfo.InvariantCulture),
        ["stack_trace"] = e.StackTrace ?? string.Empty,
        ["debug_data"] = queue?.GetDebugData() ?? string.Empty,
        ["debug_data_dequeue"] = queue?.DequeueDebugData ?? string.Empty,
        ["debug_data_init"] = queue?.InitialDebugData ?? string.Empty,
        ["bq_version"] = BinaryQueueVersion.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Appends a warning record (memory only), once per name and process; it starts no delivery.</summary>
    public void LogSaveQueueWarning(string name, Dictionary<string, object?> payload)
    {
        if (!reportOncePerSession.Add(name)) return;
        events.Add(new Stat
        {
            Name = name,
            Payload = payload,
            CreatedAt = Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture),
            AppVersion = AppInfo.Version,
            WarningEvent = true,
        });
    }
}
