using System.Globalization;
using System.Runtime.Serialization;
using Harborlin;

namespace Tiles;

/// <summary>
/// Which haptic feedback each placement gets (remote section "haptic"): each member names a
/// <see cref="HapticFeedbackType"/> by its exact name or number; an absent or unreadable one means none.
/// </summary>
[DataContract]
public sealed class HapticFeedbackConfig
{
    public const int NoFeedbackValue = -1;

    private Dictionary<string, int>? feedbacksForPlacements;

    [DataMember(Name = "tile_tap", Order = 1)]
    public string? TileTapFeedback { get; set; }

    [DataMember(Name = "tile_tap_match", Order = 2)]
    public string? TileMatchFeedback { get; set; }

    [DataMember(Name = "powerup_undo", Order = 3)]
    public string? UndoFeedback { get; set; }

    [DataMember(Name = "powerup_shuffle", Order = 4)]
    public string? ShuffleFeedback { get; set; }

    [DataMember(Name = "powerup_magicmatch", Order = 5)]
    public string? MagicMatchFeedback { get; set; }

    /// <summary>The placement's feedback type, or -1; the map is built from the members at the first call.</summary>
    public int GetFeedbackTypeForPlacement(string placement)
    {
        feedbacksForPlacements ??= BuildMap();
        return feedbacksForPlacements.TryGetValue(placement, out var type) ? type : NoFeedbackValue;
    }

    /// <summary>A value name with exact case (blanks around it ignored) or a decimal number; -1 otherwise.</summary>
    public static int ParseFeedbackType(string? text)
    {
        var trimmed = text?.Trim();
        if (string.IsNullOrEmpty(trimmed)) return NoFeedbackValue;
        if (int.TryParse(trimmed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return number;
        foreach (var name in Enum.GetNames<HapticFeedbackType>())
            if (string.Equals(name, trimmed, StringComparison.Ordinal)) return (int)Enum.Parse<HapticFeedbackType>(name);
        return NoFeedbackValue;
    }

    private Dictionary<string, int> BuildMap() => new(5, StringComparer.Ordinal)
    {
        [HapticFeedbackPlacements.TileTap] = ParseFeedbackType(TileTapFeedback),
        [HapticFeedbackPlacements.TileMatch] = ParseFeedbackType(TileMatchFeedback),
        [HapticFeedbackPlacements.Undo] = ParseFeedbackType(UndoFeedback),
        [HapticFeedbackPlacements.Shuffle] = ParseFeedbackType(ShuffleFeedback),
        [HapticFeedbackPlacements.MagicMatch] = ParseFeedbackType(MagicMatchFeedback),
    };
}
