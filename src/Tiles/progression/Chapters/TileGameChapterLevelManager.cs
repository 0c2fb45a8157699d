using System.Globalization;
using Harborlin;
using Platform;
using Tiles.ChapterManagement;

namespace Tiles;

/// <summary>
/// The game's chapter level manager: the generic manager over the game's record and chapter types. A pack is
/// trusted only when its SHA-256 matches its "sha256" and it holds a record on each of its lines; a cached pack is
/// checked again once per run before a level is read from it, so a file damaged on disk is refused and fetched again.
/// </summary>
public sealed class TileGameChapterLevelManager :
    ChapterLevelManager<LevelConfig, TileGameChapterConfig, TileGameSpecificChapterConfig, TileGameChaptersConfig>,
    ITileGameChapterLevelManager
{
    private readonly IClientExperimentVariantSelector? variantSelector;
    private readonly HashSet<string> verifiedFiles = new(StringComparer.Ordinal);

    public TileGameChapterLevelManager(IClientExperimentVariantSelector? variantSelector = null, FileDownloader? fileDownloader = null)
        : base(fileDownloader)
    {
        this.variantSelector = variantSelector;
    }

    public int ChaptersConfigId => ChaptersConfig?.Id ?? -1;

    public void ResolveCurrentConfig()
    {
        string? configName = null;
        if (variantSelector?.CurrentVariant is not null) configName = variantSelector.CurrentVariantConfigName;
        ResolveChapterConfig(configName);
    }

    public override bool IsLevelPackValid(string filePath, LevelPackConfig pack)
    {
        if (!File.Exists(filePath))
        {
            Log.Exception(new FileNotFoundException(string.Format(CultureInfo.InvariantCulture, "There is no file for {0}", pack), filePath));
            return false;
        }

        var lines = (long)pack.To - pack.From + 1;
        if (lines <= 0 || lines > int.MaxValue)
        {
            Log.InvalidData(string.Format(CultureInfo.InvariantCulture, "{0} holds no levels.", pack));
            DeleteFile(filePath);
            return false;
        }

        try
        {
            if (!HasHash(filePath, pack.Hash))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "The content of {0} at {1} does not match its sha256 {2}.", pack, filePath, pack.Hash));
                DeleteFile(filePath);
                return false;
            }

            using var reader = new StreamReader(filePath, Platform.Storage.DataFiles.Utf8);
            for (long i = 0; i < lines; i++)
            {
                var line = ReadLine(reader) ?? throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                    "{0} ends after {1} lines at {2}", pack, i, filePath));
                if (JSON.Deserialize<LevelConfig>(line) is null)
                    throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture, "Can't parse LevelData in line {0} in {1} at {2}", i, pack, filePath));
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
            DeleteFile(filePath);
            return false;
        }

        verifiedFiles.Add(filePath);
        return base.IsLevelPackValid(filePath, pack);
    }

    /// <summary>The levels whose records list rewards, numbered by counting the lines of the packs in order.</summary>
    public List<LevelWithRewards> GetLevelsWithRewards()
    {
        var result = new List<LevelWithRewards>();
        var set = ChaptersConfig;
        if (set?.LevelPackConfigs is null) return result;
        var levelNumber = 0;
        foreach (var pack in set.LevelPackConfigs)
        {
            if (pack is null) continue;
            string? path;
            try
            {
                path = LocalPackFile(pack);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                return result;
            }

            if (path is null || !File.Exists(path)) return result;
            try
            {
                using var reader = new StreamReader(path, Platform.Storage.DataFiles.Utf8);
                var lines = (long)pack.To - pack.From + 1;
                for (long i = 0; i < lines; i++)
                {
                    var line = ReadLine(reader) ?? throw new InvalidDataException(string.Format(CultureInfo.InvariantCulture,
                        "{0} ends after {1} lines", pack, i));
                    levelNumber++;
                    var record = JSON.Deserialize<LevelConfig>(line);
                    if (record?.Rewards is { Count: > 0 }) result.Add(new LevelWithRewards { LevelNumber = levelNumber });
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "The rewards of " + pack + " could not be read.");
            }
        }

        return result;
    }

    /// <summary>The local file of a pack, checked against its hash once per run; a file that fails is deleted and forgotten.</summary>
    protected override string? LocalPackFile(LevelPackConfig pack)
    {
        // A built-in pack is copied out of the resources at every read; a damaged copy is still reported and replaced.
        var url = pack.Hash is not null && PacksHashUrlMap.TryGetValue(pack.Hash, out var stored) ? stored : pack.FileUrl;
        if (url is not null && url.StartsWith(LevelPackAddress.ResourcesScheme, StringComparison.Ordinal) && LevelPackAddress.IsAccepted(url))
        {
            var cached = Path.Combine(FileDownloader.DownloadPath, FileDownloader.LocalName(url));
            if (File.Exists(cached) && !verifiedFiles.Contains(cached) && !HasHash(cached, pack.Hash))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "The cached file of {0} does not match its sha256 {1}; it is refused and copied again from the built-in resources.", pack, pack.Hash));
                DeleteFile(cached);
            }
        }

        var path = base.LocalPackFile(pack);
        if (path is null || !File.Exists(path) || verifiedFiles.Contains(path)) return path;
        if (HasHash(path, pack.Hash))
        {
            verifiedFiles.Add(path);
            return path;
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "The cached file of {0} does not match its sha256 {1}; it is refused and will be fetched again.", pack, pack.Hash));
        DeleteFile(path);
        ForgetPack(pack);
        return null;
    }

    TileGameChaptersConfig? ITileGameChapterLevelManager.ChaptersConfig => ChaptersConfig;
}
