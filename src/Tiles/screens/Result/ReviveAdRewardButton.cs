namespace Tiles;

/// <summary>The result screen's revive button: an ad button over the revive's rewarded video.</summary>
public sealed class ReviveAdRewardButton : AdRewardButton
{
}
