namespace Tiles;

/// <summary>The intent base of the result screens.</summary>
public class BaseResultIntent
{
    public GameCompletionResult CompletionResult { get; set; }

    /// <summary>The level type of the finished game.</summary>
    public string? LevelType { get; set; }
}
