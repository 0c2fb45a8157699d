using Platform;
using Platform.Rendering;

namespace Tiles;

/// <summary>A themed look a season's bundle gives a screen or a button: its painted art and its colours.</summary>
public sealed class DailyChallengeLook
{
    public Sprite? Art { get; init; }

    public Color MainColor { get; init; } = Color.White;

    public Color AccentColor { get; init; } = Color.White;

    public Color TextColor { get; init; } = Color.Black;
}
