/*
 * Hands its one cell factory to every layer it creates; the layer fills its grid through it.
 */
namespace Tiles;

/// <summary>Creates level layers with their cells.</summary>
public sealed class LayerFactory
{
    private readonly CellFactory cellFactory;

    public LayerFactory(CellFactory cellFactory) => this.cellFactory = cellFactory;

    public Layer Create(int width, int height, int index) => new(width, height, index, cellFactory);
}
