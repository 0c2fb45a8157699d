using System.Globalization;

namespace LevelGenerator;

/// <summary>
/// What the difficulty adjustment can know of a player before a play: the retries on this level and on each of the
/// levels before it (the usage journal of the map in order), and the overall results (the attempts-based schema).
/// A tutorial play is never adjusted.
/// </summary>
public sealed record PlayerHistory(int RetriesOnLevel, int RetriesOnPastLevels, int Results = 0, float WinRatePercent = float.NaN, bool Tutorial = false)
{
    /// <summary>A player on the level for the first time who needed no help before.</summary>
    public static PlayerHistory FirstTry { get; } = new(0, 0);

    public override string ToString()
    {
        var text = RetriesOnLevel == 0 && RetriesOnPastLevels == 0 ? "a first try"
            : RetriesOnPastLevels == 0 ? string.Create(CultureInfo.InvariantCulture, $"{RetriesOnLevel} {(RetriesOnLevel == 1 ? "retry" : "retries")}")
            : string.Create(CultureInfo.InvariantCulture, $"{RetriesOnLevel} {(RetriesOnLevel == 1 ? "retry" : "retries")}, {RetriesOnPastLevels} on each level before");
        if (Tutorial) return "a tutorial play";
        return Results > 0 ? string.Create(CultureInfo.InvariantCulture, $"{text}, {Results} results won at {WinRatePercent:0.#} %") : text;
    }
}
