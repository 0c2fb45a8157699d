using System.Globalization;
using Platform;

namespace Tiles;

/// <summary>Converts between level records and the level model, in both cell encodings.</summary>
public sealed class LevelConverter
{
    /// <summary>Downloaded levels are outside input: a layer is 1 to this many cells wide and high (the editor's limit).</summary>
    public const int MaxLayerSide = 16;

    /// <summary>
    /// A level may have at most this many layers, as the editor allows. Every layer allocates its cells, so a short
    /// record listing thousands of full layers would otherwise take gigabytes.
    /// </summary>
    public const int MaxLayers = 15;

    /// <summary>
    /// A level may list at most this many icons, as the editor allows. Every cell change redistributes the icon
    /// counts, so a long icon list would otherwise stall reading for seconds.
    /// </summary>
    public const int MaxTileIcons = 100;

    private readonly LevelFactory levelFactory;
    private readonly CellsConverterLegacy cellsConverterLegacy;
    private readonly CellsConverter cellsConverter;
    private readonly IGoalsSchemaFactory goalsSchemaFactory;
    private readonly ITeleportingTilesSchemaFactory teleportingTilesSchemaFactory;
    private readonly Dictionary<string, ILevelTypeConfig> levelTypeConfigs = new(StringComparer.Ordinal);

    public LevelConverter(
        LevelFactory levelFactory,
        CellsConverterLegacy cellsConverterLegacy,
        CellsConverter cellsConverter,
        IGoalsSchemaFactory goalsSchemaFactory,
        ITeleportingTilesSchemaFactory teleportingTilesSchemaFactory,
        IEnumerable<ILevelTypeConfig> levelTypeConfigs)
    {
        this.levelFactory = levelFactory;
        this.cellsConverterLegacy = cellsConverterLegacy;
        this.cellsConverter = cellsConverter;
        this.goalsSchemaFactory = goalsSchemaFactory;
        this.teleportingTilesSchemaFactory = teleportingTilesSchemaFactory;
        foreach (var config in levelTypeConfigs) this.levelTypeConfigs[config.LevelType] = config;
    }

    /// <summary>
    /// Builds a level from a record; null for no record. The level is valid only when every layer decoded; a bad
    /// record logs its errors and gives a level that is not valid. Never throws for bad content.
    /// </summary>
    public Level? ConvertFromLevelConfig(LevelConfig? config)
    {
        if (config is null) return null;
        Level? level = null;
        try
        {
            return ConvertFromLevelConfig(config, out level);
        }
        catch (Exception e)
        {
            // A schema factory or a level type's converter failed on this record: the level cannot be played.
            Log.Exception(e, string.Format(CultureInfo.InvariantCulture, "Level with id {0} could not be read.", config.Id));
            if (level is not null) level.IsValid = false;
            return level;
        }
    }

    private Level ConvertFromLevelConfig(LevelConfig config, out Level level)
    {
        config.Validate();
        CheckLayerConfigDimensions(config);

        level = levelFactory.Create();
        if (!LevelType.IsType(config.Type))
        {
            Log.InvalidData(string.Format(CultureInfo.InvariantCulture, "Level with id {0} has unsupported level type - {1}", config.Id, config.Type));
            return level;
        }

        level.Id = config.Id;
        level.Name = config.Name;
        level.Hash = config.ContentHash;
        level.Type = config.Type!;
        level.GoalsSchema = goalsSchemaFactory.Create(config.GoalsSchemaConfig);
        level.TeleportingTilesSchema = teleportingTilesSchemaFactory.Create(config.TeleportingTilesSchemaConfig);

        var layout = config.LayoutConfig!;
        var tileIcons = layout.TileIcons!;
        var layers = layout.Layers!;
        if (layers.Count > MaxLayers || tileIcons.Count > MaxTileIcons)
        {
            Log.Error(string.Format(
                CultureInfo.InvariantCulture,
                "Level with id {0} has {1} layers and {2} tile icons; levels may have at most {3} layers and {4} tile icons.",
                config.Id, layers.Count, tileIcons.Count, MaxLayers, MaxTileIcons));
            return level;
        }

        level.LevelDetails.TileIconsCount.Value = tileIcons.Count;

        for (var i = 0; i < layers.Count; i++)
        {
            var layerConfig = layers[i];
            if (layerConfig is null)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Level with id {0} has no layer record at position {1}.", config.Id, i));
                return level;
            }

            if (!IsAcceptedLayerSize(layerConfig.Width, layerConfig.Height))
            {
                Log.Error(string.Format(
                    CultureInfo.InvariantCulture,
                    "Level with id {0} has a layer of {1} x {2} cells at position {3}; layers may be at most {4} x {4}.",
                    config.Id, layerConfig.Width, layerConfig.Height, i, MaxLayerSide));
                return level;
            }

            var layer = level.AddNewLayerToTop(layerConfig.Width, layerConfig.Height, true);
            if (!ConvertLayerFromConfig(layer.Cells, layerConfig)) return level;
        }

        for (var i = 0; i < tileIcons.Count; i++) level.TileIcons[i].Count = tileIcons[i];

        level.IsValid = true;
        level.IsDirty = false;

        if (layout.CustomData is not null)
        {
            if (levelTypeConfigs.TryGetValue(level.Type, out var typeConfig))
                typeConfig.LevelCustomDataConverter.FillFromDictionary(layout.CustomData, level);
            else
                Log.Warning("No level config available for level type " + level.Type + ". Derialization might fail.");
        }

        return level;
    }

    /// <summary>The record of a level; legacy mode writes the old run-length list, which keeps only 'e' and 't'.</summary>
    public LevelConfig ConvertToLevelConfig(Level level, string? levelEditorVersion, bool useLegacyConversion)
    {
        var layout = new LevelLayoutConfig { LevelEditorVersion = levelEditorVersion };
        var config = new LevelConfig { Id = level.Id, Name = level.Name, Type = level.Type, LayoutConfig = layout };
        foreach (var icon in level.TileIcons) layout.TileIcons!.Add(icon.Count);
        foreach (var layer in level.Layers)
        {
            var layerConfig = new LayerConfig { Width = layer.Width, Height = layer.Height };
            ConvertLayerToData(layer, layerConfig, useLegacyConversion);
            layout.Layers!.Add(layerConfig);
        }

        layout.CustomData = levelTypeConfigs.TryGetValue(level.Type, out var typeConfig)
            ? typeConfig.LevelCustomDataConverter.ToDictionary(level)
            : new Dictionary<string, string?>();
        return config;
    }

    /// <summary>Puts the default size into widths and heights of 0 or less, in place (by the layer's position in the list).</summary>
    public void CheckLayerConfigDimensions(LevelConfig config)
    {
        var layers = config.LayoutConfig?.Layers;
        if (layers is null) return;
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            if (layer is null) continue;
            var (width, height) = Level.GetLayerDimensions(i);
            if (layer.Width <= 0) layer.Width = width;
            if (layer.Height <= 0) layer.Height = height;
        }
    }

    /// <summary>Decodes the run-length text when present, otherwise the legacy list.</summary>
    public bool ConvertLayerFromConfig(Cell[] cells, LayerConfig layerConfig) =>
        string.IsNullOrEmpty(layerConfig.CellsRle2)
            ? cellsConverterLegacy.ConvertFromListInt(cells, layerConfig.CellsRle)
            : cellsConverter.ConvertFromRle(cells, layerConfig.CellsRle2);

    public void ConvertLayerToData(Layer layer, LayerConfig layerConfig, bool useLegacyConversion)
    {
        if (useLegacyConversion)
        {
            layerConfig.CellsRle ??= new List<int>();
            cellsConverterLegacy.ConvertToListInt(layer.Cells, layerConfig.CellsRle);
        }
        else
        {
            layerConfig.CellsRle2 = cellsConverter.ConvertToRle(layer.Cells);
        }
    }

    private static bool IsAcceptedLayerSize(int width, int height)
    {
        if (width > MaxLayerSide || height > MaxLayerSide) return false;
        try
        {
            return checked(width * height) > 0;
        }
        catch (OverflowException)
        {
            return false;
        }
    }
}
