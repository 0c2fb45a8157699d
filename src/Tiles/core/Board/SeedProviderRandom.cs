using Platform;

namespace Tiles;

/// <summary>The seed of a new game: the tutorial's while a tutorial is active, else 0 to 999 from its own generator.</summary>
public sealed class SeedProviderRandom : ISeedProvider
{
    private readonly IGameTutorialState tutorialState;
    private readonly ITileGameConfig config;
    private readonly GameRandom random;

    public SeedProviderRandom(IGameTutorialState tutorialState, ITileGameConfig config)
    {
        this.tutorialState = tutorialState;
        this.config = config;
        random = new GameRandom(Clock.UtcNow.Millisecond);
    }

    public int GetSeed() => tutorialState.IsTutorialActive ? config.Tutorial2Config.Seed : random.Next(1000);
}
