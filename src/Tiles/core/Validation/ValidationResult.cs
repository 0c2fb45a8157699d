namespace Tiles;

/// <summary>The outcome of a configuration section's self-validation.</summary>
public sealed class ValidationResult
{
    public enum ResultType
    {
        Success = 0,
        Error = 1,
    }

    public ValidationResult(ResultType type, List<string>? messages)
    {
        Type = type;
        Messages = messages;
    }

    public ResultType Type { get; }

    /// <summary>The reported messages, or none when nothing was reported.</summary>
    public List<string>? Messages { get; }
}
