/*
 * Gathers the daily challenge's result, announcement and reminder templates.
 */
using Platform.Scene;

namespace Tiles;

/// <summary>The daily challenge's screen templates.</summary>
public static class DailyChallengeScreens
{
    /// <summary>
    /// A new array on each read.
    /// </summary>
    public static Template[] Templates => [DailyChallengeResultScreenTemplate.Template, DcPopupTemplates.Message, DcPopupTemplates.Reminder];
}
