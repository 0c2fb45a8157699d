namespace Tiles;

/// <summary>One tile icon of a level with the number of tiles that show it (always 3 to 99).</summary>
public sealed class LevelTileIcon
{
    public const int MinTilesCount = 3;
    public const int MaxTilesCount = 99;

    private int count;
    private bool isValid;

    public LevelTileIcon(int id)
    {
        Id = id;
        Count = MinTilesCount;
    }

    /// <summary>The icon's index, 0 for the first icon.</summary>
    public int Id { get; }

    public event Action<int>? OnCountChanged;

    public event Action<LevelTileIcon>? OnIsValidChanged;

    /// <summary>The tile count, clamped to [3, 99]; a count that is not a multiple of 3 makes the icon not valid.</summary>
    public int Count
    {
        get => count;
        set
        {
            if (value == count) return;
            count = Math.Max(MinTilesCount, Math.Min(MaxTilesCount, value));
            OnCountChanged?.Invoke(count);
            IsValid = GetIsValid();
        }
    }

    public bool IsValid
    {
        get => isValid;
        private set
        {
            if (isValid == value) return;
            isValid = value;
            OnIsValidChanged?.Invoke(this);
        }
    }

    public bool GetIsValid() => count % 3 == 0;

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"LevelTileIcon {Id} x{count}");
}
