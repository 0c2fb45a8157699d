using System.Numerics;
using Platform.Rendering;

namespace Tiles;

public sealed class ChapterCompletedIntent
{
    public Sprite? PhotoSprite { get; set; }

    /// <summary>Where the photo flies to, in the world (the chapter's last node), unless a canvas position is given.</summary>
    public Vector3 PhotoPosition { get; set; }

    public string? ChapterName { get; set; }
}
