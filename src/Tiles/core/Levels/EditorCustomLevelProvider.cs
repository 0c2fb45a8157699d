namespace Tiles;

/// <summary>Turns a level record text chosen in the editor configuration into a level.</summary>
public sealed class EditorCustomLevelProvider
{
    private readonly LevelConverter levelConverter;

    public EditorCustomLevelProvider(LevelConverter levelConverter) => this.levelConverter = levelConverter;

    public Level? GetEditorConfigLevel(string? levelJson)
    {
        var config = LevelJsonConverter.ParseRecord(levelJson);
        return config is null ? null : levelConverter.ConvertFromLevelConfig(config);
    }
}
