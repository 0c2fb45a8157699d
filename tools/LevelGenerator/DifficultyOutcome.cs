namespace LevelGenerator;

/// <summary>
/// One layout the difficulty adjustment can deal a level from: the icon counts it leaves, with the first history
/// found to lead there and the win rate the adjustment saw.
/// </summary>
public sealed record DifficultyOutcome(IReadOnlyList<int> IconCounts, PlayerHistory History, float WinRate)
{
    public int Kinds => IconCounts.Count;

    public int Tiles => IconCounts.Sum();

    public string Key => string.Join(",", IconCounts);
}
