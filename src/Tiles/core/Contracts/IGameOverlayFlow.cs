namespace Tiles;

/// <summary>A flow shown over the game (the tutorials after the deal).</summary>
public interface IGameOverlayFlow
{
    Task DisplayFlow();
}
