namespace Tiles;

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
