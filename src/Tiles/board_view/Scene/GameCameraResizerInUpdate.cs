namespace Tiles;

/// <summary>The camera resizer that checks every frame.</summary>
public sealed class GameCameraResizerInUpdate : GameCameraResizer
{
    protected override void Update() => SetCameraSize();
}
