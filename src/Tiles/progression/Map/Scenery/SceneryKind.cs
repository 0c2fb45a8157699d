namespace Tiles.ProgressionMap;

/// <summary>The pieces of the map's painted scenery, and what a placed element is.</summary>
public enum SceneryKind
{
    Tree,
    Bush,
    Flower,
    Rock,

    /// <summary>A placed theme item (one of the chapter theme's own pieces); <see cref="Scenery.Item"/> is its index.</summary>
    ThemeItem,

    /// <summary>A tuft of grass on the ground.</summary>
    Tuft,

    /// <summary>An element drawn from its template's picture.</summary>
    Picture,

    // The built-in themes' own pieces, painted like the rest of the scenery.
    FlowerBed,
    Sailboat,
    FruitTree,
    Mesa,
    Lighthouse,
    IcePeak,
    LanternPost,
    StarBush,
}
