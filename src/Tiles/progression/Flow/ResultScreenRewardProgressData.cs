namespace Tiles;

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
