using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>The usage-based true win rate of the current level as text for the game screen.</summary>
public sealed class DdaCheats(UsageDdaStrategy usageStrategy, DdaHelper ddaHelper, IGameModel gameModel, IDdaGameContext context)
{
    public const string PreferenceKey = "EnableDebugTrueWinRate";
    public const string Invalid = "Invalid";

    /// <summary>Stored switch: the game screen shows the true win rate.</summary>
    public PlayerPrefsValueBool EnableGameScreenTrueWinRate { get; } = new(PreferenceKey, false, true);

    public string GetTrueWinRateText()
    {
        var level = gameModel.LevelNumber;
        if (ddaHelper.ChapterSettings(level)?.DdaBasedOnUsageConfig is not { } schema)
        {
            Log.Warning("DDA schema is null and/or not based on usage!");
            return Invalid;
        }

        var flow = context.GameTypeFlow;
        if (!DdaHelper.IsLevelSupportedDdaFlow(flow, gameModel.Game is null ? null : context.LevelType))
        {
            Log.Warning("No level usage journal for game flow type " + flow);
            return Invalid;
        }

        var rate = usageStrategy.GetTrueWinRate(schema, level);
        return string.Format(CultureInfo.InvariantCulture, "TrueWinRate: {0:0.00}%", rate);
    }
}
