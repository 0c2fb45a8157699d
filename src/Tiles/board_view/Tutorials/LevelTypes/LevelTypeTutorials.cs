namespace Tiles;

/// <summary>The second overlay flow: the introduction of the current level's type, when it has one not yet shown.</summary>
public sealed class LevelTypeTutorials : IGameOverlayFlow
{
    private readonly IGameModel gameModel;
    private readonly Dictionary<string, ILevelTypeTutorial> tutorials = new(StringComparer.Ordinal);

    public LevelTypeTutorials(IGameModel gameModel, IEnumerable<ILevelTypeTutorial> tutorials)
    {
        this.gameModel = gameModel;
        foreach (var tutorial in tutorials) this.tutorials[tutorial.LevelType] = tutorial;
    }

    public bool AreAllTutorialsShown => tutorials.Values.All(t => t.IsShown);

    public Task DisplayFlow()
    {
        if (AreAllTutorialsShown) return Task.CompletedTask;
        return gameModel.Level?.Type is { } type && tutorials.TryGetValue(type, out var tutorial) ? tutorial.TryShow() : Task.CompletedTask;
    }
}
