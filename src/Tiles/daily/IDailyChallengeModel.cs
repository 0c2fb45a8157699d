namespace Tiles;

/// <summary>The daily challenge's model as the game core reads it.</summary>
public interface IDailyChallengeModel
{
    /// <summary>The scrapbook being played; none outside a season.</summary>
    IScrapbook? CurrentScrapbook { get; }
}
