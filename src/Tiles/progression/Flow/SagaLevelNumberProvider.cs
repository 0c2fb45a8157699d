namespace Tiles;

/// <summary>The sequential flow's next level: the following number.</summary>
public sealed class SagaLevelNumberProvider : ILevelNumberProvider
{
    public int GetNextLevelNumber(int levelNumber) => levelNumber == int.MaxValue ? levelNumber : levelNumber + 1;
}
