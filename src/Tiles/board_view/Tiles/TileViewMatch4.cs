namespace Tiles;

/// <summary>The match-four tile view: the classic view with a rainbow shine while it lies on the board.</summary>
public sealed class TileViewMatch4 : TileViewClassic
{
    public TileRainbowFXController? RainbowFXController { get; set; }

    public override void SetTile(Tile boundTile)
    {
        base.SetTile(boundTile);
        if (RainbowFXController is { } fx && BodyAnimator is { } animator) fx.Subscribe(animator);
    }

    public override void Reset()
    {
        base.Reset();
        RainbowFXController?.Unsubscribe();
    }
}
