namespace Tiles;

/// <summary>No level starts while the chapter cover lifts.</summary>
public sealed class LockedChapterPlayingBlocker(MapPresenter presenter) : IMapPlayingBlocker
{
    public bool IsBlockingPlaying => presenter.Map.LockedChapter.IsBlockingPlayer;
}
