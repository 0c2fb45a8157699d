namespace Tiles;

/// <summary>
/// What the level reader and writer need of a level type's configuration: the type it serves and its custom-data
/// converter. The full rule table of a level type implements it.
/// </summary>
public interface ILevelTypeConfig
{
    string LevelType { get; }

    ILevelCustomDataConverter LevelCustomDataConverter { get; }
}
