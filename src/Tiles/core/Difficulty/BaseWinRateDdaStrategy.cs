/*
 * Turns a win rate into a new number of icon kinds for a level layout. A subclass supplies the
 * rate and its ranges through GetParameters, and AdjustDifficulty picks a range, limits the target
 * and lets the adjuster change the layout in place.
 */
using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>Adds or removes icon kinds by the range of a schema that the win rate falls in.</summary>
public abstract class BaseWinRateDdaStrategy : IDdaStrategy
{
    private readonly LevelLayoutTileCountAdjuster adjuster;

    protected BaseWinRateDdaStrategy(LevelLayoutTileCountAdjuster adjuster) => this.adjuster = adjuster;

    /// <summary>
    /// Returning null leaves the layout as it is, without an error being logged.
    /// </summary>
    protected abstract WinRateDifficultyAdjustmentParameters? GetParameters(NewGameParams gameParams);

    public void AdjustDifficulty(LevelLayout levelLayout, NewGameParams gameParams)
    {
        var parameters = GetParameters(gameParams);
        if (parameters is null) return;
        if (parameters.DifficultyRanges is null)
        {
            Log.Error("DdaBasedOnAttemptsConfig#DifficultyRanges is null.");
            return;
        }

        // Both ends are inclusive and the first match wins, so list order decides a rate shared by
        // two ranges; a NaN rate matches none.
        var range = parameters.DifficultyRanges.FirstOrDefault(r => r is not null && r.WinPercentMin <= parameters.WinRate && parameters.WinRate <= r.WinPercentMax);
        if (range is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "There is no difficulty for win ratio {0}%.", parameters.WinRate.ToString("G7", CultureInfo.InvariantCulture)));
            return;
        }

        // A zero difference skips the limits below too.
        if (range.TileIconsDifference == 0) return;
        var current = levelLayout.TileIcons.Count;
        // Summed as long so that a large difference cannot overflow. With 10 icons, a difference
        // of 4 and a maximum of 12, the target goes from 14 to 12.
        var target = (long)current + range.TileIconsDifference;
        if (target < range.TileIconsMin) target = range.TileIconsMin;
        else if (target > range.TileIconsMax) target = range.TileIconsMax;
        if (target <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Count of tile icons equals {0}. It can't be less than 1.", target));
            target = 1;
        }

        if (target == current) return;
        if (target < current) adjuster.DecreaseTileIconsCountTo(levelLayout, (int)target);
        else adjuster.IncreaseTileIconsCountTo(levelLayout, (int)Math.Min(target, int.MaxValue));
    }
}
