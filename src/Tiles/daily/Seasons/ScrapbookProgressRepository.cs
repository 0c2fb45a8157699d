namespace Tiles;

/// <summary>
/// One progress record per season for the whole process: every scrapbook facade of a season shares it, so no save
/// through one facade drops the dates another appended.
/// </summary>
public sealed class ScrapbookProgressRepository
{
    private readonly Dictionary<int, ScrapbookProgressData> records = new();

    public ScrapbookProgressData Get(int id)
    {
        if (!records.TryGetValue(id, out var record)) records[id] = record = ScrapbookProgressData.Load(id);
        return record;
    }

    /// <summary>Forgets the records held (the next read loads from storage).</summary>
    public void Clear() => records.Clear();
}
