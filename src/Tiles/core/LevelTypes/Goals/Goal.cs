namespace Tiles;

/// <summary>One goal: an icon and the tiles of it still to clear (may end below 0).</summary>
public sealed class Goal
{
    private int tilesCount;

    public Goal(int tileIcon, int tilesCount)
    {
        TileIcon = tileIcon;
        this.tilesCount = tilesCount;
        InitialTilesCount = tilesCount;
    }

    public int TileIcon { get; }

    public int InitialTilesCount { get; }

    /// <summary>Every write raises <see cref="TilesCountChanged"/>.</summary>
    public int TilesCount
    {
        get => tilesCount;
        set
        {
            tilesCount = value;
            TilesCountChanged?.Invoke(value);
        }
    }

    public bool HasBeenAchieved => tilesCount <= 0;

    public event Action<int>? TilesCountChanged;

    /// <summary>Lowers the count by <paramref name="step"/> while it is above 0.</summary>
    public void DecreaseTilesCount(int step)
    {
        if (tilesCount > 0) TilesCount = tilesCount - step;
    }
}
