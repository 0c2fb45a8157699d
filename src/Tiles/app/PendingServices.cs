using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.Storage;

namespace Tiles;

// Stand-ins for services of subsystems still to come (map, records, result screens, start-up pop-ups, language,
// live operations, tutorials). Each implements the contract its owner will implement, doing the least that keeps
// the game playable, and is replaced by a binding of the owner's class.

/// <summary>The player's records until the map's own: the highest level won, kept in "tiles_last_level_won".</summary>
public sealed class PendingRecords : IRecords
{
    public const string KeyMaxLevelWon = "tiles_last_level_won";

    public float WinRatePercent => 0f;

    public int GameResultsCount => 0;

    public int MaxLevelNumberWon => PlayerPrefs.GetInt(KeyMaxLevelWon, 0);

    public void LevelWon(int levelNumber)
    {
        if (levelNumber <= MaxLevelNumberWon) return;
        PlayerPrefs.SetInt(KeyMaxLevelWon, levelNumber);
        PlayerPrefs.Save();
    }
}

/// <summary>No start-up pop-up queue yet: nothing to show.</summary>
public sealed class PendingPopupManagerHelper : IPopupManagerHelper
{
    public Task ShowPopups(string sourceScreen, bool incrementGameStartCount) => Task.CompletedTask;
}

/// <summary>No live-operations creatives yet.</summary>
public sealed class PendingLiveOpsCreativesQueue : ILiveOpsCreativesQueue
{
    public Task TryShowCreative(INavigation navigation) => Task.CompletedTask;
}

/// <summary>The language stays the localisation's own choice until the language selection exists.</summary>
public sealed class PendingStartupLanguage : IStartupLanguage
{
    public void Init()
    {
    }
}

/// <summary>No start-up pop-ups are registered until the pop-up manager exists.</summary>
public sealed class PendingStartupPopups : IStartupPopups
{
    public void InitPopups(INavigation frontNavigation)
    {
    }
}

/// <summary>No power-up tutorial is planned until the power-up tutorials exist.</summary>
public sealed class PendingPowerUpTutorialCheck : IPowerUpTutorialCheck
{
    public bool ShouldShowPowerUpTutorial(GameModelData? gameModelData) => false;
}

/// <summary>The next level of the map flows: the following number.</summary>
public sealed class PendingNextLevelNumberProvider : ILevelNumberProvider
{
    public int GetNextLevelNumber(int levelNumber) => levelNumber + 1;
}

/// <summary>No daily-challenge season until the daily challenge exists.</summary>
public sealed class PendingDailyChallengeModel : IDailyChallengeModel
{
    public IScrapbook? CurrentScrapbook => null;
}
