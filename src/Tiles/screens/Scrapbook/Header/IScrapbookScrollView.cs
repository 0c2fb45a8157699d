namespace Tiles;

/// <summary>The picture list as the focus and shine logic sees it. Positions are the content's scroll offset from the top.</summary>
public interface IScrapbookScrollView
{
    int PictureCount { get; }

    /// <summary>The height of one picture cell.</summary>
    float CellHeight { get; }

    float ContentHeight { get; }

    float VisibleHeight { get; }

    /// <summary>The content's vertical position: 0 at the top, growing as the list scrolls down.</summary>
    float ScrollPosition { get; set; }

    /// <summary>The vertical scroll speed in units a second (below 0 when scrolling up).</summary>
    float VerticalVelocity { get; }

    /// <summary>Lays the list out at once, so the content height is current.</summary>
    void RebuildLayout();

    /// <summary>The shine of the cell at <paramref name="index"/>; nothing for a missing cell.</summary>
    void SetShining(int index, bool on);
}
