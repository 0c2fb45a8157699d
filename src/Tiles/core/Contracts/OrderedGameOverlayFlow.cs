namespace Tiles;

/// <summary>A game overlay flow with its place among the after-deal steps.</summary>
public sealed class OrderedGameOverlayFlow(int order, IGameOverlayFlow? flow) : IGameOverlayFlow
{
    public int Order { get; } = order;

    public Task DisplayFlow() => flow?.DisplayFlow() ?? Task.CompletedTask;
}
