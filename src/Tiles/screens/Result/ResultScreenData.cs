using Harborlin.UI;
using Platform.Rendering;

namespace Tiles;

/// <summary>The looks of the level result screen.</summary>
public enum ResultScreenStates
{
    VictoryToSagaMap = 0,
    VictoryToNewGame = 1,
    Loss = 2,
    LossRevivable = 3,
    VictoryWithoutButtons = 4,
}

/// <summary>The level-type ribbon of a result screen.</summary>
public enum RibbonStates
{
    Classic = 0,
    Match4 = 1,
}

/// <summary>What the revive button shows.</summary>
public enum ReviveButtonStates
{
    NoIcons = 0,
    AdLoading = 1,
    NoAdNoInternet = 2,
    AdReady = 3,
}

public sealed class ResultScreenState : UIState<ResultScreenStates>
{
}

public sealed class RibbonState : UIState<RibbonStates>
{
}

public sealed class ReviveButtonState : UIState<ReviveButtonStates>
{
}

/// <summary>The chapter line of the result screen ("Level 4/10", or the level alone in random mode).</summary>
public sealed class ResultScreenChapterProgressData
{
    public int LevelNumber { get; set; }

    /// <summary>The chapter's level count; -1 in random mode.</summary>
    public int LevelsInChapter { get; set; }

    public bool IsRandomMode { get; set; }

    /// <summary>The level had been won before this game.</summary>
    public bool IsRepeatedLevel { get; set; }

    public string? LocalizationKey { get; set; }

    /// <summary>The term's parameters in order ("Param0", "Param1").</summary>
    public List<string> LocalizationParams { get; set; } = new();
}

/// <summary>The chest bar of the result screen: how far this win took the player towards the next chest.</summary>
public sealed class ResultScreenRewardProgressData
{
    public bool ShouldShowChestProgress { get; set; }

    public int LevelsUntilNextChest { get; set; }

    public int LevelsSinceLastChest { get; set; }

    /// <summary>The bar after this win, 0 to 1.</summary>
    public float ChestProgress { get; set; }

    /// <summary>The bar before this win, 0 to 1.</summary>
    public float PreviousChestProgress { get; set; }

    public string? LocalizationKey { get; set; }

    /// <summary>The levels until the next chest, as text.</summary>
    public string? LocalizationParam { get; set; }
}

/// <summary>What the level result screen is opened with.</summary>
public sealed class ResultIntent : BaseResultIntent
{
    public Sprite? ThumbnailSprite { get; set; }

    /// <summary>The first win of level 1 goes straight back to the map.</summary>
    public bool ShouldGoToMapAfterFirstLevel { get; set; }

    /// <summary>The screen is shown again after rewards were given over the game screen.</summary>
    public bool IsReshow { get; set; }

    /// <summary>The screen closes by itself after a short show.</summary>
    public bool ShouldAutoClose { get; set; }

    public ResultScreenRewardProgressData? RewardProgressData { get; set; }

    public ResultScreenChapterProgressData? ChapterProgressData { get; set; }
}

/// <summary>What a result screen asks of the game process: leave, replay, count a rewarded revive.</summary>
public interface IGameProcessControls
{
    Task ExitGame(string? sourceScreenName);

    void ReplayGame(string? gameSourceScreenName, string? toGameAdPlacement);

    void IncrementRewardedReviveReceived();
}

/// <summary>Revives the current revivable loss (the game scene's reviver).</summary>
public interface IRevivalPowerUps
{
    bool UseRevivalPowerUps();
}

/// <summary>Starts the level after the current one of the running map flow.</summary>
public interface INextLevelLauncher
{
    void PlayNextLevel(string? sourceScreenName, string? adPlacement);
}
