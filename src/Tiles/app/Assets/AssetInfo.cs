namespace Tiles;

/// <summary>The report of a check of a downloadable asset: valid while it has no error.</summary>
public sealed class AssetInfo
{
    public List<string> Errors { get; } = new();

    public List<string> Warnings { get; } = new();

    public List<string> Descriptions { get; } = new();

    public bool IsValid => Errors.Count == 0;
}
