namespace Tiles;

/// <summary>Whether the current play is a tutorial; the game model answers it.</summary>
public interface IGameTutorialState
{
    bool IsTutorialActive { get; }
}
