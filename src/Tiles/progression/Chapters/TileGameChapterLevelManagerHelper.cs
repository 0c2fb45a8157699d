using Harborlin.GameServer;
using Platform;
using Platform.Storage;

namespace Tiles;

/// <summary>
/// Tells the chapter level manager which chapter set to use (the experiment variant's, or the address the first
/// init call names under "chapter_set") and how far ahead of the player to download level packs.
/// </summary>
public sealed class TileGameChapterLevelManagerHelper
{
    public const string ChapterSetConfigName = "chapter_set";

    private readonly IRecords records;
    private readonly ITileGameChapterLevelManager chapterLevelManager;
    private readonly IClientExperimentVariantSelector variantSelector;
    private readonly IInitCallHandlers initCallHandlers;
    private readonly ITileGameConfig config;

    public TileGameChapterLevelManagerHelper(
        IRecords records,
        ITileGameChapterLevelManager chapterLevelManager,
        IClientExperimentVariantSelector variantSelector,
        IInitCallHandlers initCallHandlers,
        ITileGameConfig config)
    {
        this.records = records;
        this.chapterLevelManager = chapterLevelManager;
        this.variantSelector = variantSelector;
        this.initCallHandlers = initCallHandlers;
        this.config = config;
        variantSelector.VariantSelectorLoaded += OnVariantSelectorLoaded;
        initCallHandlers.RegisterInitCallHandler(OnInitCallCompleted);
    }

    /// <summary>The handling of the first init call; none before it came.</summary>
    internal Task? InitCallHandling { get; private set; }

    /// <summary>Every level when playing every level is enabled, else the highest won plus the levels to have ahead.</summary>
    public int DownloadTillLevelNumber => config.EnablePlayEveryLevel
        ? int.MaxValue
        : (int)Math.Min((long)records.MaxLevelNumberWon + config.MinLevelNeeded, int.MaxValue);

    /// <summary>True when no chapter holds the level after the highest level won.</summary>
    public bool AllLevelsPassed => !chapterLevelManager.DoesLevelExist(NextNewLevelNumber);

    /// <summary>The level after the highest level won.</summary>
    public int NextNewLevelNumber => (int)Math.Min((long)records.MaxLevelNumberWon + 1, int.MaxValue);

    /// <summary>
    /// Sets the download limit and runs the manager's update. Until an init call has named a chapter set (offline,
    /// or before the game server answered) and while no experiment variant is active, the set that was current
    /// last time, else the built-in one, is loaded, so the map and its rewards are known without the server.
    /// </summary>
    public Task Update()
    {
        if (chapterLevelManager.ChaptersConfigUrl is null && variantSelector.CurrentVariant is null)
        {
            var stored = PlayerPrefs.GetString(TileGameChapterLevelManager.KeyChaptersConfigFileUrl, string.Empty);
            chapterLevelManager.ChaptersConfigUrl = string.IsNullOrEmpty(stored) ? TileGameChapterLevelManager.BuiltInConfigUrl : stored;
        }

        chapterLevelManager.DownloadTillLevelNumber = DownloadTillLevelNumber;
        return chapterLevelManager.Update();
    }

    private void OnVariantSelectorLoaded()
    {
        variantSelector.VariantSelectorLoaded -= OnVariantSelectorLoaded;
        chapterLevelManager.ResolveCurrentConfig();
    }

    private void OnInitCallCompleted(InitCallResponse response)
    {
        initCallHandlers.UnregisterInitCallHandler(OnInitCallCompleted);
        InitCallHandling = HandleInitCall(response);
    }

    private async Task HandleInitCall(InitCallResponse response)
    {
        try
        {
            await variantSelector.InitCallProcessed;
            if (variantSelector.CurrentVariant is not null) return;
            var url = response.ConfigUrl(ChapterSetConfigName);
            if (url is null)
            {
                Log.Error("There is no chapter set config in InitCallResponse.");
                return;
            }

            chapterLevelManager.ChaptersConfigUrl = url;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The chapter set of the init call could not be taken.");
        }
    }
}
