namespace Tiles;

/// <summary>The parameters of creating one play.</summary>
public sealed class NewGameParams
{
    public NewGameParams(int levelNumber) => LevelNumber = levelNumber;

    public int LevelNumber { get; }
}
