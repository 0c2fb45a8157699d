using System.Globalization;
using Newtonsoft.Json;
using Platform;

namespace Tiles;

/// <summary>Joins the level converter to JSON text: compact, every member written (nulls too) in record order.</summary>
public sealed class LevelJsonConverter
{
    /// <summary>The settings level records are read and written with.</summary>
    public static readonly JsonSerializerSettings Settings = new()
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Include,
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Culture = CultureInfo.InvariantCulture,
        FloatParseHandling = FloatParseHandling.Double,
        DateParseHandling = DateParseHandling.None,
    };

    private readonly LevelConverter levelConverter;

    public LevelJsonConverter(LevelConverter levelConverter) => this.levelConverter = levelConverter;

    public string SerializeToJson(Level level, string? levelEditorVersion, bool useLegacyConversion) =>
        SerializeRecord(levelConverter.ConvertToLevelConfig(level, levelEditorVersion, useLegacyConversion));

    /// <summary>The level of a record text; null (logged) when the text does not parse.</summary>
    public Level? Deserialize(string? json)
    {
        var config = ParseRecord(json);
        return config is null ? null : levelConverter.ConvertFromLevelConfig(config);
    }

    public static string SerializeRecord(LevelConfig config) => JsonConvert.SerializeObject(config, Settings);

    /// <summary>The record of a text; null for the text "null" and, with the exception logged, for text that does not parse.</summary>
    public static LevelConfig? ParseRecord(string? json)
    {
        try
        {
            return JsonConvert.DeserializeObject<LevelConfig>(json!, Settings);
        }
        catch (Exception e)
        {
            Log.Error("There was an exception trying to deserialize '" + json + "' to LevelData.\nMessage: " + e.Message + " at " + e.StackTrace);
            return null;
        }
    }
}
