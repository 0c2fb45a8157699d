using Platform.Rendering;

namespace Tiles;

public sealed class PolaroidScreenIntent
{
    public Sprite? PolaroidSprite { get; set; }

    /// <summary>The chapter theme of the picture.</summary>
    public string BundleId { get; set; } = string.Empty;

    public bool Unseen { get; set; }
}
