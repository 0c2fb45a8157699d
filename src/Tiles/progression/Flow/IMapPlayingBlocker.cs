namespace Tiles;

/// <summary>Something on the map that may hold back level starts for a while (an unlock giving rewards, a locked chapter).</summary>
public interface IMapPlayingBlocker
{
    bool IsBlockingPlaying { get; }
}
