namespace Tiles;

/// <summary>The introduction of one level type, shown once per installation.</summary>
public interface ILevelTypeTutorial
{
    bool IsShown { get; }

    string LevelType { get; }

    Task TryShow();
}
