using Platform;

namespace Tiles;

/// <summary>Creates level cells.</summary>
public sealed class CellFactory
{
    public Cell Create(Vector3Int position) => new(position);
}

/// <summary>Creates level layers with their cells.</summary>
public sealed class LayerFactory
{
    private readonly CellFactory cellFactory;

    public LayerFactory(CellFactory cellFactory) => this.cellFactory = cellFactory;

    public Layer Create(int width, int height, int index) => new(width, height, index, cellFactory);
}

/// <summary>Creates the editable tile icons of a level.</summary>
public sealed class TileIconFactory
{
    public LevelTileIcon Create(int id) => new(id);
}

/// <summary>Creates empty levels with their collaborators.</summary>
public sealed class LevelFactory
{
    private readonly LayerFactory layerFactory;
    private readonly TileIconFactory tileIconFactory;
    private readonly ITilePositionProvider tilePositionProvider;

    public LevelFactory(LayerFactory layerFactory, TileIconFactory tileIconFactory, ITilePositionProvider tilePositionProvider)
    {
        this.layerFactory = layerFactory;
        this.tileIconFactory = tileIconFactory;
        this.tilePositionProvider = tilePositionProvider;
    }

    /// <summary>Factories over the shared geometry, for code outside a container (tools, tests, benchmarks).</summary>
    public static LevelFactory CreateDefault(ITilePositionProvider tilePositionProvider) =>
        new(new LayerFactory(new CellFactory()), new TileIconFactory(), tilePositionProvider);

    public Level Create() => new(layerFactory, tileIconFactory, tilePositionProvider);
}
