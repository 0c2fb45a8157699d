using Platform.Rendering;

namespace Tiles;

/// <summary>One polaroid frame: the chapter's picture, or an empty frame; unseen, and whether it plays its unlocking.</summary>
public sealed class ElementPhotoContainerModel
{
    public Sprite? Polaroid { get; set; }

    public bool Unseen { get; set; }

    public bool ShowUnlockingAnimation { get; set; }
}
