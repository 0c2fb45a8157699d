namespace Tiles.Tests.App;

/// <summary>
/// Window tests that play long stretches of the game in real time run on their own, after the parallel tests, so the
/// game's frames keep their pace and the play stays within the runner's bound for one test.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowPlayCollection
{
    public const string Name = "Window play";
}
