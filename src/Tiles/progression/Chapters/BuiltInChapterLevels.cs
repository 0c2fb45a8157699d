using Harborlin;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// The game's own chapter set, made current and checked, for playing built-in levels by number before the map
/// exists ("--play-level N"). Its packs are built-in resources, so the update ends at once.
/// </summary>
public static class BuiltInChapterLevels
{
    /// <summary>
    /// A new manager over the built-in set with every pack checked, or known by its hash from an earlier run. It
    /// keeps its copies in the download cache of the current data folder.
    /// </summary>
    public static TileGameChapterLevelManager Open(FileDownloader? fileDownloader = null)
    {
        // The set and its packs are the game's own embedded texts, whoever started the game.
        Platform.Assets.Resources.AddAssembly(typeof(BuiltInChapterLevels).Assembly);
        var opened = new TileGameChapterLevelManager(null, fileDownloader ?? new FileDownloader());
        opened.ResolveCurrentConfig();
        opened.ChaptersConfigUrl = TileGameChapterLevelManager.BuiltInConfigUrl;
        opened.DownloadTillLevelNumber = int.MaxValue;
        var update = opened.Update();
        if (update.IsFaulted) Log.Exception(update.Exception!, "The built-in chapter set could not be checked.");
        else if (!update.IsCompleted) Log.Warning("The built-in chapter set is still being checked.");
        PlayerPrefs.Save();
        return opened;
    }

    /// <summary>The number of levels of the shipped set, read from the game's own file without touching the data folder.</summary>
    public static int ShippedLevelsCount => shippedLevelsCount ??= ReadShippedLevelsCount();

    private static int? shippedLevelsCount;

    static BuiltInChapterLevels() => StaticState.Register(() => shippedLevelsCount = null);

    /// <summary>True once the shipped set was read for <see cref="ShippedLevelsCount"/> (the start reads it only when asked).</summary>
    internal static bool ShippedLevelsCountRead => shippedLevelsCount.HasValue;

    private static int ReadShippedLevelsCount()
    {
        try
        {
            using var stream = typeof(BuiltInChapterLevels).Assembly.GetManifestResourceStream("resources/BuiltInLevels/config.json");
            if (stream is null) return 0;
            using var reader = new StreamReader(stream);
            return (int)Math.Min(JSON.Deserialize<TileGameChaptersConfig>(reader.ReadToEnd())?.LevelsCount ?? 0, int.MaxValue);
        }
        catch (Exception e)
        {
            Log.Exception(e, "The built-in chapter set cannot be read.");
            return 0;
        }
    }

    /// <summary>The record text of level <paramref name="levelNumber"/> of the manager's set, or none.</summary>
    public static string? Record(this ITileGameChapterLevelManager manager, int levelNumber) =>
        manager.GetLevelConfig(levelNumber) is { } record ? LevelJsonConverter.SerializeRecord(record) : null;

    /// <summary>The icons offset of the level's chapter (0 outside the set).</summary>
    public static int IconsOffset(this ITileGameChapterLevelManager manager, int levelNumber) =>
        manager.ChaptersConfig?.GetChapter(levelNumber)?.Config?.IconsOffset ?? 0;
}
