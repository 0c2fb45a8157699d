namespace Tiles;

/// <summary>The next level of a game flow.</summary>
public interface ILevelNumberProvider
{
    int GetNextLevelNumber(int levelNumber);
}
