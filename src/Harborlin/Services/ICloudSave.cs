namespace Harborlin.GameServer;

/// <summary>Cloud save of named pieces of game data; the game server starts it after each init call.</summary>
public interface ICloudSave
{
    event Action<CloudSaveProgress, CloudSaveProgress>? CloudSaveConflict;

    event Action<CloudSaveProgress, CloudSaveProgress>? FacebookCloudSaveConflict;

    event Action? CloudSaveLoadedFromServer;

    string SavePath { get; set; }

    void Save<T>(string key, T? value);

    T? Load<T>(string key, T? defaultValue);

    bool HasKey(string key);

    void SaveProgress(long level, long xp, long balance, long hardBalance);

    void SetMinimumSupportedVersion(string version);

    Task SaveToCloud();

    /// <summary>The conflict check after each successful init call, with its "progress".</summary>
    void Init(CloudSaveProgress? serverProgress);

    void ResolveCloudSaveConflictUsingClientVersion();

    Task<bool> ResolveCloudSaveConflictUsingServerVersion();

    Task<bool> LoadFullSaveFromServer();

    Task<bool> FacebookHandshakeReturnedNonRoot(CloudSaveProgress serverProgress);

    void ResolveFacebookSaveConflictUsingServerVersion();

    void ResolveFacebookSaveConflictUsingClientVersion();
}
