using Platform;

namespace Tiles;

/// <summary>The end of a hand-written section validation: log the gathered messages (unless a dry run) and give the result.</summary>
internal static class SectionMessages
{
    public static ValidationResult Finish(List<string> messages, bool dryRun)
    {
        if (dryRun || messages.Count == 0) return new ValidationResult(ValidationResult.ResultType.Success, null);
        foreach (var message in messages) Log.InvalidData(message);
        return new ValidationResult(ValidationResult.ResultType.Error, messages);
    }
}
