using System.Runtime.Serialization;

namespace Tiles;

/// <summary>One layer of a level record: its size and its cells in one of the two run-length encodings.</summary>
[DataContract]
public sealed class LayerConfig
{
    /// <summary>Cells in the legacy run-length list (alternating empty and classic runs).</summary>
    [DataMember(Name = "c", Order = 1)]
    public List<int>? CellsRle { get; set; } = new();

    /// <summary>Cells in the run-length text, such as "1e4t1g".</summary>
    [DataMember(Name = "c2", Order = 2)]
    public string? CellsRle2 { get; set; }

    /// <summary>Width in cells; 0 or less means the default.</summary>
    [DataMember(Name = "w", Order = 3)]
    public int Width { get; set; }

    /// <summary>Height in cells; 0 or less means the default.</summary>
    [DataMember(Name = "h", Order = 4)]
    public int Height { get; set; }
}
