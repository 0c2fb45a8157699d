using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;

namespace Harborlin.GameServer;

/// <summary>
/// Cloud save (<c>SDK.CloudSave</c>): named pieces of game data ("keys") kept as JSON files in the "CloudSave" folder,
/// with a state each (clean, dirty, sending), uploaded as one signed snapshot to "/save" and replaced whole from
/// "/load". A small progress record travels with every snapshot; a newer version saved by another installation is a
/// conflict that blocks uploads until it is resolved.
/// <para>
/// One upload runs at a time: asking for one while it runs schedules one more run after it. A successful upload
/// marks clean only the keys that were in its snapshot and did not change since, so no change is lost to an upload
/// that was prepared before it. A full load writes the server's snapshot into a staging folder together with a record
/// of the new progress and key states, swaps the folder in, stores the progress and states durably, then deletes the
/// record. Whatever step a crash interrupts, the next start finds either the old folder (put back when it was moved
/// aside) with the old states, or the new folder whose record it applies again: never the new files with old states.
/// </para>
/// </summary>
public class CloudSave : ICloudSave
{
    public const string KeysPrefsKey = "HRL_CloudSave_KeysState";
    public const string ProgressPrefsKey = "HRL_CloudSave_Progress";
    public const string FolderName = "CloudSave";
    public const string SaveEndpoint = "/save";
    public const string LoadEndpoint = "/load";
    public const string StagingSuffix = ".staging";
    public const string PreviousSuffix = ".previous";
    public const int MaxKeyLength = 128;

    /// <summary>The record of a full load's progress and key states inside its folder (key files all end in ".json").</summary>
    public const string FullLoadRecordName = "full-load.pending";

    private const string Tag = "[HRLSDK][CloudSave] ";

    private readonly Func<GameServer?> gameServer;
    private readonly Dictionary<string, long> changeCounts = new(StringComparer.Ordinal);
    private string? savePath;
    private Dictionary<string, KeyState>? keysState;
    private CloudSaveProgress? progress;
    private CloudSaveProgress? serverProgress;
    private bool cloudSaveConflict;
    private TaskCompletionSource<bool>? facebookConflictTcs;
    private Task? uploadRun;
    private bool uploadAgain;

    /// <summary>Called after each step of a full load with its name; tests stop the load there as a crash would.</summary>
    internal Action<string>? FullLoadStep { get; set; }

    public CloudSave(Func<GameServer?>? gameServer = null) =>
        this.gameServer = gameServer ?? (() => SDK.GameServer as GameServer);

    /// <summary>Raised with the local and the server progress when another installation saved a newer version.</summary>
    public event Action<CloudSaveProgress, CloudSaveProgress>? CloudSaveConflict;

    /// <summary>Raised with the local and the server progress when a sign-in found another account's progress.</summary>
    public event Action<CloudSaveProgress, CloudSaveProgress>? FacebookCloudSaveConflict;

    public event Action? CloudSaveLoadedFromServer;

    /// <summary>The folder of the key files: "CloudSave" in the persistent data folder unless set.</summary>
    public string SavePath
    {
        get => savePath ??= DataFolder.Combine(FolderName);
        set => savePath = value;
    }

    /// <summary>True when the local files are encrypted (a local file encryption key is set).</summary>
    public bool EncryptLocalData => !string.IsNullOrEmpty(SDK.Settings.LocalFileEncryptionKey);

    public bool HasConflict => cloudSaveConflict;

    /// <summary>True while an upload run (with its retries) is going on.</summary>
    public bool IsUploading => uploadRun is { IsCompleted: false };

    public CloudSaveProgress Progress => LoadProgress();

    public CloudSaveProgress? ServerProgress => serverProgress;

    public KeyState? StateOf(string key) => LoadKeysState().TryGetValue(key, out var state) ? state : null;

    /// <summary>A key is a plain file name: no folder separators, no "..", not rooted, no characters file names cannot hold.</summary>
    public static bool IsPlainKey(string? key) =>
        key is { Length: > 0 and <= MaxKeyLength } && !key.Contains('/') && StoreKeys.IsValid(key);

    /// <summary>Writes the key's file and marks the key dirty; the upload waits for <see cref="SaveToCloud"/>. File errors reach the caller.</summary>
    public void Save<T>(string key, T? value)
    {
        if (!IsPlainKey(key))
        {
            Log.Error(Tag + "The key \"" + key + "\" is refused: a key is a plain file name.");
            return;
        }
        RecoverInterruptedSwap();
        WriteKeyFile(Path.Combine(SavePath, key + ".json"), value);
        MarkChanged(key, KeyState.Dirty);
        StoreKeysState();
    }

    /// <summary>The key's value; <paramref name="defaultValue"/> when the file is missing or unreadable.</summary>
    public T? Load<T>(string key, T? defaultValue)
    {
        if (!IsPlainKey(key)) return defaultValue;
        RecoverInterruptedSwap();
        var file = Path.Combine(SavePath, key + ".json");
        return EncryptLocalData ? JSON.DeserializeFromEncryptedFile(file, defaultValue) : JSON.DeserializeFromFile(file, defaultValue);
    }

    public bool HasKey(string key) => LoadKeysState().ContainsKey(key);

    public void SaveProgress(long level, long xp, long balance, long hardBalance)
    {
        var record = LoadProgress();
        record.Level = level;
        record.Xp = xp;
        record.Balance = balance;
        record.HardBalance = hardBalance;
        record.InstallId = InstallId;
        StoreProgress();
    }

    public void SetMinimumSupportedVersion(string version)
    {
        LoadProgress().MinimumSupportedVersion = version;
        StoreProgress();
    }

    /// <summary>The conflict check after an init call with the server's progress.</summary>
    public void Init(CloudSaveProgress? serverProgress)
    {
        if (serverProgress is null) return;
        LoadKeysState();
        var local = LoadProgress();
        this.serverProgress = serverProgress;
        if (local.Version >= serverProgress.Version) return;
        if (string.Equals(serverProgress.InstallId, InstallId, StringComparison.Ordinal))
        {
            local.Version = serverProgress.Version;
            StoreProgress();
            SDK.Log(Tag + "Self-conflict detected - progress local version was updated");
            return;
        }
        SDK.Log(Tag + "Client-Server progress conflict");
        LogProgressPair(local, serverProgress);
        cloudSaveConflict = true;
        Raise(CloudSaveConflict, local, serverProgress);
    }

    /// <summary>
    /// Uploads every key that is not clean. While a run goes on, a call only asks for one more run after it; the task
    /// completes when the runs end. A failed attempt is retried after 1, 2, 3 … s.
    /// </summary>
    public Task SaveToCloud()
    {
        if (uploadRun is { IsCompleted: false } running)
        {
            uploadAgain = true;
            return running;
        }
        uploadRun = RunUploads();
        return uploadRun;
    }

    private async Task RunUploads()
    {
        do
        {
            uploadAgain = false;
            try
            {
                await UploadOnce();
            }
            catch (Exception e) when (SDK.IsQuitCancellation(e))
            {
                SDK.Log(Tag + "The upload ended with the engine");
                return;
            }
            catch (Exception e)
            {
                Log.Exception(e, Tag + "The upload stopped");
            }
        }
        while (uploadAgain);
    }

    private async Task UploadOnce()
    {
        var states = LoadKeysState();
        LoadProgress();
        if (!states.Values.Any(s => s is KeyState.Dirty or KeyState.Sending))
        {
            SDK.Log(Tag + "Skipping save to cloud save there is no dirty keys to send");
            return;
        }
        if (cloudSaveConflict)
        {
            SDK.Log(Tag + "Skipping save to cloud because of unresolved conflict");
            return;
        }
        foreach (var key in states.Keys.ToArray())
            if (states[key] == KeyState.Dirty) states[key] = KeyState.Sending;
        if (SDK.Settings.DebugLogsEnabled)
        {
            var keys = new StringBuilder(Tag + "Saving to cloud. Keys: ");
            foreach (var (key, state) in states)
                if (state == KeyState.Sending) keys.Append(key).Append(',');
            SDK.Log(keys.ToString());
        }

        for (var attempt = 1; ; attempt++)
        {
            if (gameServer() is not { } server)
            {
                Log.Error(Tag + "No game-server client to upload to");
                return;
            }
            // A conflict found or a full load made while this run waited ends it: the next run starts from the new state.
            if (cloudSaveConflict || !LoadKeysState().Values.Any(s => s is KeyState.Dirty or KeyState.Sending)) return;

            await server.InitCallTask;
            Dictionary<string, long> sent;
            SaveCallRequest request;
            try
            {
                (request, sent) = PrepareSaveRequest(server);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException)
            {
                Log.Error(Tag + "Cannot prepare the upload: " + e.Message);
                return;
            }

            var response = await server.Call<SaveCallResponse>(SaveEndpoint, request);
            if (response.IsSuccessful && response.Data!.Progress is { } answered)
            {
                var local = LoadProgress();
                local.Version = answered.Version;
                local.UpdatedAt = answered.UpdatedAt;
                StoreProgress();
                var current = LoadKeysState();
                foreach (var (key, count) in sent)
                    if (current.TryGetValue(key, out var state) && state == KeyState.Sending && changeCounts.GetValueOrDefault(key) == count)
                        current[key] = KeyState.Clean;
                StoreKeysState();
                return;
            }
            if (response.HttpStatusCode == 422)
                Log.Error(string.Format(CultureInfo.InvariantCulture, Tag + "/api/save failed. ErrorCode {0} \"{1}\"",
                    response.ErrorData?.ErrorCode ?? 0, response.ErrorData?.Message ?? string.Empty));
            else
                Log.Error(Tag + "/api/save failed.");
            await Wait.RealDelay(TimeSpan.FromMilliseconds(attempt * 1000.0));
        }
    }

    /// <summary>The signed request of every key that is not clean, with the change count of each key it holds.</summary>
    private (SaveCallRequest, Dictionary<string, long>) PrepareSaveRequest(GameServer server)
    {
        var states = LoadKeysState();
        var sent = new Dictionary<string, long>(StringComparer.Ordinal);
        var json = new StringBuilder("{\"progress\":").Append(JSON.Serialize(LoadProgress())).Append(",\"data\":{");
        var first = true;
        foreach (var (key, state) in states)
        {
            if (state == KeyState.Clean) continue;
            var text = ReadKeyFileText(key);
            if (!first) json.Append(',');
            json.Append(JsonConvert.ToString(key)).Append(':').Append(text);
            sent[key] = changeCounts.GetValueOrDefault(key);
            first = false;
        }
        json.Append("}}");
        var snapshot = json.ToString();
        SDK.Log(Tag + "Saving to cloud. Json: " + snapshot);

        var save = Convert.ToBase64String(JSON.Utf8.GetBytes(snapshot));
        const bool synchronize = false;
        var signed = "save=" + save + "&synchronize=" + (synchronize ? "true" : "false") + "&token=" + server.Token;
        return (new SaveCallRequest { Save = save, Signature = server.ComputeSignature(signed), Synchronize = synchronize }, sent);
    }

    /// <summary>The key file's JSON text as stored (decrypted first); a missing, unreadable or malformed file fails.</summary>
    private string ReadKeyFileText(string key)
    {
        RecoverInterruptedSwap();
        var file = Path.Combine(SavePath, key + ".json");
        if (!File.Exists(file)) throw new FileNotFoundException("The file of the key \"" + key + "\" is missing.");
        var text = EncryptLocalData
            ? JSON.ReadEncryptedFile(file) ?? throw new InvalidDataException("The file of the key \"" + key + "\" cannot be decrypted.")
            : File.ReadAllText(file, JSON.Utf8);
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        JToken.ReadFrom(reader);
        if (reader.Read()) throw new InvalidDataException("The file of the key \"" + key + "\" holds more than one JSON value.");
        return text.Trim();
    }

    /// <summary>When a conflict is open: the local progress takes the server's version and every key is uploaded again by the next run.</summary>
    public void ResolveCloudSaveConflictUsingClientVersion()
    {
        if (!cloudSaveConflict) return;
        var local = LoadProgress();
        local.Version = serverProgress?.Version ?? local.Version;
        StoreProgress();
        var states = LoadKeysState();
        foreach (var key in states.Keys.ToArray()) MarkChanged(key, KeyState.Dirty);
        StoreKeysState();
        cloudSaveConflict = false;
    }

    public async Task<bool> ResolveCloudSaveConflictUsingServerVersion() => cloudSaveConflict && await LoadFullSaveFromServer();

    /// <summary>
    /// Replaces the local keys and progress by the server's snapshot. Any answer but 200 with a "save", or a snapshot
    /// that cannot be read or written, gives false and changes nothing.
    /// </summary>
    public async Task<bool> LoadFullSaveFromServer()
    {
        SDK.Log(Tag + "Loading full cloud save from server");
        if (gameServer() is not { } server) return false;
        var response = await server.Call<LoadCallResponse>(LoadEndpoint, new LoadCallRequest());
        if (response.HttpStatusCode != 200 || response.Data?.Save is not { } save) return false;

        CloudSaveProgressWithData snapshot;
        try
        {
            var json = JSON.Utf8.GetString(Convert.FromBase64String(save));
            SDK.Log(Tag + "Loaded json from server: " + json);
            snapshot = JSON.Deserialize<CloudSaveProgressWithData>(json) ?? throw new InvalidDataException("The snapshot is empty.");
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidDataException or ArgumentException)
        {
            Log.InvalidData(Tag + "The server's snapshot cannot be read: " + e.Message);
            return false;
        }

        var newStates = new Dictionary<string, KeyState>(StringComparer.Ordinal);
        var staging = SavePath + StagingSuffix;
        var record = new FullLoadRecord { Progress = snapshot.Progress ?? NewProgress(), States = newStates };
        try
        {
            RecoverInterruptedSwap();
            if (Directory.Exists(staging)) Directory.Delete(staging, recursive: true);
            DataFiles.CreateFolder(staging);
            foreach (var (key, value) in snapshot.Data ?? [])
            {
                if (!IsPlainKey(key))
                {
                    Log.InvalidData(Tag + "The server's key \"" + key + "\" is not a plain name; it is skipped.");
                    continue;
                }
                WriteKeyFile(Path.Combine(staging, key + ".json"), value ?? JValue.CreateNull());
                newStates[key] = KeyState.Clean;
            }
            Step("staged");
            DataFiles.WriteDurably(Path.Combine(staging, FullLoadRecordName), JSON.Utf8.GetBytes(JSON.Serialize(record)));
            Step("recorded");
            SwapIn(staging);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, Tag + "The server's snapshot cannot be written; the local data is kept");
            TryDelete(staging);
            return false;
        }

        ApplyFullLoadRecord(record);
        foreach (var key in changeCounts.Keys.ToArray()) changeCounts[key]++;
        cloudSaveConflict = false;
        try { CloudSaveLoadedFromServer?.Invoke(); }
        catch (Exception e) { Log.Exception(e, Tag + "A loaded-from-server handler failed"); }
        return true;
    }

    private void Step(string name) => FullLoadStep?.Invoke(name);

    /// <summary>Takes the progress and key states of a swapped-in full load, saves them durably, then drops the record.</summary>
    private void ApplyFullLoadRecord(FullLoadRecord record)
    {
        progress = record.Progress ?? NewProgress();
        keysState = new Dictionary<string, KeyState>(record.States ?? [], StringComparer.Ordinal);
        StoreProgress();
        StoreKeysState();
        Step("states set");
        PlayerPrefs.Save();
        Step("states saved");
        try
        {
            DataFiles.DeleteIfExists(Path.Combine(SavePath, FullLoadRecordName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Applying it again at the next start changes nothing.
            Log.Warning(Tag + "Cannot remove the record of the full load: " + e.Message);
        }
        Step("record removed");
    }

    /// <summary>The progress and key states a full load installs with its folder.</summary>
    private sealed class FullLoadRecord
    {
        [JsonProperty("progress")] public CloudSaveProgress? Progress { get; set; }
        [JsonProperty("states")] public Dictionary<string, KeyState>? States { get; set; }
    }

    /// <summary>A sign-in found another account's progress: raises the conflict and waits for one of the two answers.</summary>
    public Task<bool> FacebookHandshakeReturnedNonRoot(CloudSaveProgress serverProgress)
    {
        LoadKeysState();
        var local = LoadProgress();
        SDK.Log(Tag + "Facebook cloud save conflict");
        LogProgressPair(local, serverProgress);
        // An earlier handshake still waiting is answered as "keep the client's version".
        facebookConflictTcs?.TrySetResult(false);
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        facebookConflictTcs = tcs;
        cloudSaveConflict = true;
        Raise(FacebookCloudSaveConflict, local, serverProgress);
        return tcs.Task;
    }

    public void ResolveFacebookSaveConflictUsingServerVersion()
    {
        SDK.Log(Tag + "ResolveFacebookSaveConflictUsingServerVersion");
        facebookConflictTcs?.TrySetResult(true);
    }

    public void ResolveFacebookSaveConflictUsingClientVersion()
    {
        SDK.Log(Tag + "ResolveFacebookSaveConflictUsingClientVersion");
        cloudSaveConflict = false;
        facebookConflictTcs?.TrySetResult(false);
    }

    private string InstallId => gameServer()?.InstallId ?? string.Empty;

    private void MarkChanged(string key, KeyState state)
    {
        LoadKeysState()[key] = state;
        changeCounts[key] = changeCounts.GetValueOrDefault(key) + 1;
    }

    private void WriteKeyFile(string file, object? value)
    {
        if (EncryptLocalData) JSON.SerializeToEncryptedFile(file, value);
        else JSON.SerializeToFile(file, value);
    }

    /// <summary>Puts the staging folder in place of the key folder: old folder aside, staging in, old folder gone.</summary>
    private void SwapIn(string staging)
    {
        var previous = SavePath + PreviousSuffix;
        TryDelete(previous);
        var hadFolder = Directory.Exists(SavePath);
        if (hadFolder) Directory.Move(SavePath, previous);
        Step("old aside");
        try
        {
            Directory.Move(staging, SavePath);
        }
        catch (Exception e) when (hadFolder && e is IOException or UnauthorizedAccessException)
        {
            Directory.Move(previous, SavePath);
            throw;
        }
        Step("new in");
        TryDelete(previous);
        Step("old removed");
    }

    /// <summary>
    /// A full load cut short: a swap stopped between its two renames left the old folder aside, which is put back; a
    /// swapped-in folder that still holds its record gets the record's progress and key states (again).
    /// </summary>
    private void RecoverInterruptedSwap()
    {
        var previous = SavePath + PreviousSuffix;
        if (Directory.Exists(SavePath))
        {
            var recordFile = Path.Combine(SavePath, FullLoadRecordName);
            if (!File.Exists(recordFile)) return;
            FinishInterruptedLoad(recordFile);
            TryDelete(previous);
            return;
        }
        if (!Directory.Exists(previous)) return;
        try
        {
            Directory.Move(previous, SavePath);
            Log.Warning(Tag + "An interrupted full load was undone; the earlier local data is back");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, Tag + "Cannot restore the earlier local data");
        }
    }

    private void FinishInterruptedLoad(string recordFile)
    {
        FullLoadRecord? record;
        try
        {
            record = JSON.Deserialize<FullLoadRecord>(File.ReadAllText(recordFile, JSON.Utf8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Exception(e, Tag + "The record of an interrupted full load cannot be read");
            return;
        }
        if (record is null) return;
        ApplyFullLoadRecord(record);
        Log.Warning(Tag + "An interrupted full load was completed; the loaded data and its states are in place");
    }

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Tag + "Cannot remove \"" + folder + "\": " + e.Message);
        }
    }

    private Dictionary<string, KeyState> LoadKeysState()
    {
        if (keysState is not null) return keysState;
        RecoverInterruptedSwap();
        if (keysState is not null) return keysState;
        var stored = PlayerPrefsEx.GetObject<Dictionary<string, KeyState>>(KeysPrefsKey, null);
        keysState = stored is null ? new Dictionary<string, KeyState>(StringComparer.Ordinal) : new Dictionary<string, KeyState>(stored, StringComparer.Ordinal);
        return keysState;
    }

    private CloudSaveProgress LoadProgress()
    {
        if (progress is not null) return progress;
        RecoverInterruptedSwap();
        return progress ??= PlayerPrefsEx.GetObject<CloudSaveProgress>(ProgressPrefsKey, null) ?? NewProgress();
    }

    private CloudSaveProgress NewProgress() => new() { MinimumSupportedVersion = CloudSaveProgress.DefaultMinimumSupportedVersion, InstallId = InstallId };

    private void StoreKeysState() => PlayerPrefsEx.SetObject(KeysPrefsKey, LoadKeysState());

    private void StoreProgress() => PlayerPrefsEx.SetObject(ProgressPrefsKey, LoadProgress());

    private static void LogProgressPair(CloudSaveProgress local, CloudSaveProgress server)
    {
        SDK.Log(Tag + "Client progress: " + JSON.Serialize(local));
        SDK.Log(Tag + "Server progress: " + JSON.Serialize(server));
    }

    private static void Raise(Action<CloudSaveProgress, CloudSaveProgress>? handlers, CloudSaveProgress local, CloudSaveProgress server)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<CloudSaveProgress, CloudSaveProgress>)handler)(local, server); }
            catch (Exception e) { Log.Exception(e, Tag + "A conflict handler failed"); }
        }
    }
}
