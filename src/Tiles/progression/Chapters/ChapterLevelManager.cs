using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Harborlin;
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Storage;

namespace Tiles.ChapterManagement;

/// <summary>
/// Keeps the current chapter set and the level packs on the device. The set comes from the built-in resources, an
/// experiment variant or the address the game server names; the packs are fetched ahead of the player, one at a
/// time, each checked before it is trusted and then remembered by its SHA-256; any level is found by its number.
/// </summary>
public class ChapterLevelManager<TLevelConfig, TChapterConfig, TGameSpecificChapterConfig, TChaptersConfig>
    where TLevelConfig : class
    where TChapterConfig : ChapterConfig<TGameSpecificChapterConfig>
    where TGameSpecificChapterConfig : class
    where TChaptersConfig : ChaptersConfig<TChapterConfig, TGameSpecificChapterConfig>
{
    public const string BuiltInLevelsFolder = "BuiltInLevels";
    public const string BuiltInConfigName = "config.json";
    public const string ExperimentsFolder = "ExperimentVariants";
    public const string DefaultConfigName = "default";
    public const string KeyChaptersConfigFileUrl = "HRL_ChaptersConfig_Url";
    public const string PacksHashesKey = "HRL_LevelPack_Hashes";

    /// <summary>A pack line longer than this is not a level record; reading stops there.</summary>
    public const int MaxLineLength = 1 << 20;

    /// <summary>The stored hash map keeps at most this many entries when it is read back.</summary>
    public const int MaxStoredHashes = 10_000;

    public static readonly string BuiltInConfigUrl =
        LevelPackAddress.ResourcesScheme + BuiltInLevelsFolder + "/" + Path.GetFileNameWithoutExtension(BuiltInConfigName);

    public const string VariantConfigUrlFormat = LevelPackAddress.ResourcesScheme + BuiltInLevelsFolder + "/" + ExperimentsFolder + "/{0}";

    private readonly Queue<LevelPackConfig> levelPacksToLoad = new();
    private readonly FileDownloader fileDownloader;
    private TaskCompletionSource<bool>? loadingChaptersConfigTCS;
    private bool isChaptersConfigLoaded;
    private bool isLoadingLevelPacks;
    private TChaptersConfig? chaptersConfig;
    private TChaptersConfig? chapterConfigDownloaded;
    private string? chaptersConfigUrl;
    private string? loadedChaptersConfigUrl;

    public ChapterLevelManager(FileDownloader? fileDownloader = null)
    {
        this.fileDownloader = fileDownloader ?? Harborlin.FileDownloader.Instance;
        PacksHashUrlMap = ReadStoredHashes();
    }

    /// <summary>Raised when a newly loaded chapter set has become current.</summary>
    public virtual event Action? ChaptersConfigLoaded;

    /// <summary>
    /// Address of the chapter set to download; null until its owner sets it. Naming another address than the one
    /// the last load used makes the next update load the set again.
    /// </summary>
    public virtual string? ChaptersConfigUrl
    {
        get => chaptersConfigUrl;
        set
        {
            chaptersConfigUrl = value;
            if (!string.Equals(value, loadedChaptersConfigUrl, StringComparison.Ordinal)) isChaptersConfigLoaded = false;
        }
    }

    /// <summary>Packs whose first level is at most this number are downloaded.</summary>
    public virtual int DownloadTillLevelNumber { get; set; }

    public virtual FileDownloader FileDownloader => fileDownloader;

    /// <summary>The current chapter set, or none.</summary>
    public virtual TChaptersConfig? ChaptersConfig => chaptersConfig;

    /// <summary>The sha256 of every pack that passed its check, to the address it came from; persisted, only grows.</summary>
    public Dictionary<string, string> PacksHashUrlMap { get; }

    /// <summary>Packs waiting for their download, in order (for tests and the debug screens).</summary>
    public IReadOnlyCollection<LevelPackConfig> LevelPacksToLoad => levelPacksToLoad;

    /// <summary>Loads the chapter set if needed, downloads the packs up to the limit, and makes a newly loaded set current.</summary>
    public virtual async Task Update()
    {
        var raiseLoaded = false;
        TChaptersConfig? set;
        if (chaptersConfig is not null && isChaptersConfigLoaded)
        {
            set = chaptersConfig;
        }
        else
        {
            var loaded = await LoadChaptersConfig();
            raiseLoaded = true;
            if (!loaded) return;
            set = chapterConfigDownloaded;
        }

        var queued = 0;
        if (set?.LevelPackConfigs is { } packs)
        {
            foreach (var pack in packs)
            {
                if (pack is null || pack.From > DownloadTillLevelNumber) continue;
                if (IsPackOnDevice(pack)) continue;
                if (levelPacksToLoad.Contains(pack)) continue;
                levelPacksToLoad.Enqueue(pack);
                queued++;
            }
        }

        var checkedPacks = levelPacksToLoad.Count;
        if (!await LoadLevelPacks()) return;

        if (chapterConfigDownloaded is not null)
        {
            SetCurrentChaptersConfig(chapterConfigDownloaded);
            chapterConfigDownloaded = null;
            if (chaptersConfigUrl is not null) PlayerPrefs.SetString(KeyChaptersConfigFileUrl, chaptersConfigUrl);
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Chapter set {0} from \"{1}\" is current: {2} levels in {3} chapters, {4} level packs checked.",
                chaptersConfig!.Id, chaptersConfigUrl, chaptersConfig.LevelsCount, chaptersConfig.Chapters?.Count ?? 0, checkedPacks));
            if (raiseLoaded) ChaptersConfigLoaded?.Invoke();
        }
        else if (queued > 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} level packs checked.", checkedPacks));
        }

        PlayerPrefs.Save();
    }

    /// <summary>The record of a level from its pack on the device; none without set, pack, file or line.</summary>
    public virtual TLevelConfig? GetLevelConfig(int levelNumber)
    {
        var pack = chaptersConfig?.GetLevelPack(levelNumber);
        if (pack is null) return null;
        try
        {
            var path = LocalPackFile(pack);
            if (path is null || !File.Exists(path)) return null;
            using var reader = new StreamReader(path, DataFiles.Utf8);
            var line = (long)levelNumber - pack.From + 1;
            string? text = null;
            for (long i = 1; i <= line; i++)
            {
                text = ReadLine(reader);
                if (text is null) return null;
            }

            return JSON.Deserialize<TLevelConfig>(text!);
        }
        catch (Exception e)
        {
            Log.Exception(e, string.Format(CultureInfo.InvariantCulture, "Level {0} could not be read from {1}.", levelNumber, pack));
            return null;
        }
    }

    /// <summary>A current chapter set exists and one of its chapters holds the level.</summary>
    public virtual bool DoesLevelExist(int levelNumber) => chaptersConfig?.GetChapter(levelNumber) is not null;

    /// <summary>Checks a pack file before it is trusted; the generic manager trusts every file.</summary>
    public virtual bool IsLevelPackValid(string filePath, LevelPackConfig pack) => true;

    /// <summary>
    /// Makes the chapter set on the device current without any download: the experiment variant's when its config
    /// name is not "default", else the stored address's, else the built-in one. A set that cannot be read or fails
    /// its check gives way to the built-in set (logged).
    /// </summary>
    protected void ResolveChapterConfig(string? variantConfigName)
    {
        var url = !string.IsNullOrEmpty(variantConfigName) && variantConfigName != DefaultConfigName
            ? string.Format(CultureInfo.InvariantCulture, VariantConfigUrlFormat, variantConfigName)
            : PlayerPrefs.GetString(KeyChaptersConfigFileUrl, BuiltInConfigUrl);
        if (string.IsNullOrEmpty(url)) url = BuiltInConfigUrl;

        var set = LoadChaptersConfigFromFile(url);
        if (set is null || !set.IsValid())
        {
            if (url != BuiltInConfigUrl)
            {
                Log.Error("The chapter set from \"" + url + "\" cannot be used; using the built-in chapter set.");
                set = LoadChaptersConfigFromFile(BuiltInConfigUrl);
                if (set is not null && !set.IsValid()) set = null;
            }
            else
            {
                Log.Error("The built-in chapter set cannot be used.");
                set = null;
            }
        }

        if (set is null)
        {
            chaptersConfig = null;
            return;
        }

        SetCurrentChaptersConfig(set);
    }

    /// <summary>The set of an address read from its local file, packs sorted by "from"; none when it cannot be read.</summary>
    protected TChaptersConfig? LoadChaptersConfigFromFile(string url)
    {
        if (!LevelPackAddress.IsAccepted(url))
        {
            Log.Error("The chapter set address \"" + url + "\" is neither https nor a built-in resource; refused.");
            return null;
        }

        string path;
        try
        {
            path = fileDownloader.LocalFilenameForUrl(url);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The chapter set \"" + url + "\" cannot be read: " + e.Message);
            return null;
        }

        var set = JSON.DeserializeFromFile<TChaptersConfig>(path, null);
        if (set is null) return null;
        set.LevelPackConfigs?.Sort((a, b) => (a?.From ?? int.MinValue).CompareTo(b?.From ?? int.MinValue));
        return set;
    }

    private void SetCurrentChaptersConfig(TChaptersConfig set)
    {
        chaptersConfig = set;
        set.Initialize();
    }

    private async Task<bool> LoadChaptersConfig()
    {
        if (loadingChaptersConfigTCS is { Task.IsCompleted: false } running) return await running.Task;
        var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        loadingChaptersConfigTCS = source;
        var result = false;
        try
        {
            var url = chaptersConfigUrl;
            if (url is null) return false;
            if (!LevelPackAddress.IsAccepted(url))
            {
                Log.Error("The chapter set address \"" + url + "\" is neither https nor a built-in resource; refused.");
                return false;
            }

            var path = await fileDownloader.DownloadFile(url);
            if (string.IsNullOrEmpty(path)) return false;
            chapterConfigDownloaded = LoadChaptersConfigFromFile(url);
            result = chapterConfigDownloaded is not null && chapterConfigDownloaded.IsValid();
            if (!result) chapterConfigDownloaded = null;
            isChaptersConfigLoaded = result;
            if (result) loadedChaptersConfigUrl = url;
            return result;
        }
        finally
        {
            source.TrySetResult(result);
        }
    }

    private async Task<bool> LoadLevelPacks()
    {
        if (levelPacksToLoad.Count == 0) return true;
        if (isLoadingLevelPacks)
        {
            Log.Warning("Tried to start downloading new level packs before finishing downloading previous ones!");
            return false;
        }

        isLoadingLevelPacks = true;
        try
        {
            while (levelPacksToLoad.Count > 0)
            {
                var pack = levelPacksToLoad.Peek();
                var url = pack.FileUrl;
                string? path = null;
                if (LevelPackAddress.IsAccepted(url)) path = await fileDownloader.DownloadFile(url!);
                else Log.Error("The address \"" + url + "\" of " + pack + " is neither https nor a built-in resource; refused.");
                if (string.IsNullOrEmpty(path))
                {
                    Log.Error("Failed to load LevelPack from " + url + ". Aborting loading.");
                    levelPacksToLoad.Clear();
                    return false;
                }

                if (!IsLevelPackValid(path, pack))
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "File for {0} from {1} is not valid. Aborting loading.", pack, url));
                    levelPacksToLoad.Clear();
                    return false;
                }

                PacksHashUrlMap[pack.Hash!] = url!;
                PlayerPrefs.SetString(PacksHashesKey, JSON.Serialize(PacksHashUrlMap));
                levelPacksToLoad.Dequeue();
            }

            return true;
        }
        finally
        {
            isLoadingLevelPacks = false;
        }
    }

    /// <summary>
    /// The pack passed its check once and its file is still there. (A cached file that has gone is fetched again.)
    /// </summary>
    private bool IsPackOnDevice(LevelPackConfig pack)
    {
        if (pack.Hash is null || !PacksHashUrlMap.TryGetValue(pack.Hash, out var url)) return false;
        if (url.StartsWith(LevelPackAddress.ResourcesScheme, StringComparison.Ordinal)) return true;
        try
        {
            return LevelPackAddress.IsAccepted(url) && fileDownloader.FileAlreadyDownloaded(url);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Drops a pack whose file turned out damaged, so the next update fetches it again.</summary>
    protected void ForgetPack(LevelPackConfig pack)
    {
        if (pack.Hash is null || !PacksHashUrlMap.Remove(pack.Hash)) return;
        PlayerPrefs.SetString(PacksHashesKey, JSON.Serialize(PacksHashUrlMap));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The address a pack is read from: the one stored with its hash, else its own. A built-in pack lives at its own
    /// address (its copy is checked when it is read), so only a downloaded pack not yet recorded warns.
    /// </summary>
    protected string? PackAddress(LevelPackConfig pack)
    {
        if (pack.Hash is not null && PacksHashUrlMap.TryGetValue(pack.Hash, out var stored)) return stored;
        if (pack.FileUrl is { } own && own.StartsWith(LevelPackAddress.ResourcesScheme, StringComparison.Ordinal)) return own;
        Log.Warning("Tried loading level pack with hash " + pack.Hash + ", but no stored level pack with such hash found! Using original url from level pack.");
        return pack.FileUrl;
    }

    /// <summary>The local file of a pack (not downloaded here); none for an address that is refused.</summary>
    protected virtual string? LocalPackFile(LevelPackConfig pack)
    {
        var url = PackAddress(pack);
        if (!LevelPackAddress.IsAccepted(url))
        {
            Log.Error("The address \"" + url + "\" of " + pack + " is neither https nor a built-in resource; refused.");
            return null;
        }

        return fileDownloader.LocalFilenameForUrl(url!);
    }

    /// <summary>Reads one line of at most <see cref="MaxLineLength"/> characters; none at the end of the file.</summary>
    protected static string? ReadLine(TextReader reader)
    {
        var first = reader.Read();
        if (first < 0) return null;
        var sb = new StringBuilder();
        var c = first;
        while (c >= 0 && c != '\n')
        {
            if (c != '\r') sb.Append((char)c);
            if (sb.Length > MaxLineLength) throw new InvalidDataException("A line of the level pack is longer than " + MaxLineLength.ToString(CultureInfo.InvariantCulture) + " characters.");
            c = reader.Read();
        }

        return sb.ToString();
    }

    /// <summary>Whether a file holds exactly the bytes a hash names (hexadecimal, any case).</summary>
    protected static bool HasHash(string filePath, string? expected)
    {
        if (string.IsNullOrWhiteSpace(expected)) return false;
        using var stream = File.OpenRead(filePath);
        var actual = Convert.ToHexString(SHA256.HashData(stream));
        return string.Equals(actual, expected.Trim(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Deletes a bad pack file, only inside the downloader's own cache folder.</summary>
    protected void DeleteFile(string filePath)
    {
        Log.Error("File " + filePath + " is not a valid LevelPack. File will be deleted.");
        try
        {
            var root = Path.GetFullPath(fileDownloader.DownloadPath);
            var full = Path.GetFullPath(filePath);
            if (!DataFolder.IsInside(root, full))
            {
                Log.Error("File " + filePath + " is outside the download cache; it is not deleted.");
                return;
            }

            File.Delete(full);
        }
        catch (Exception e)
        {
            Log.Exception(e, "File " + filePath + " could not be deleted.");
        }
    }

    private static Dictionary<string, string> ReadStoredHashes()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = PlayerPrefs.GetString(PacksHashesKey, string.Empty);
        if (string.IsNullOrEmpty(text)) return map;
        try
        {
            if (JToken.Parse(text) is not JObject obj) throw new InvalidDataException("not an object");
            foreach (var member in obj.Properties())
            {
                if (map.Count >= MaxStoredHashes) break;
                if (member.Value.Type == JTokenType.String) map[member.Name] = (string)member.Value!;
            }
        }
        catch (Exception e)
        {
            Log.Error("The stored level pack hashes cannot be read (" + e.Message + "); starting without any.");
            map.Clear();
        }

        return map;
    }
}
