namespace Tiles;

/// <summary>What the game scene is to play.</summary>
public sealed class GameSceneActivationContextData
{
    /// <summary>"Classic" or "Daily_Challenge".</summary>
    public string? gameType;

    public GameModelData? gameModelData;
}
