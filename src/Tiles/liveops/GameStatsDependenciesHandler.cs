using Platform.DI;

namespace Tiles;

/// <summary>Gives the stats provider the scene's game process and navigation while the scene lives.</summary>
public sealed class GameStatsDependenciesHandler(GameStatsProvider provider, IGameProcess gameProcess, INavigationHelper navigationHelper) : IInitializable, IDisposable
{
    public void Initialize()
    {
        provider.SetGameProcess(gameProcess);
        provider.SetNavigationHelper(navigationHelper);
    }

    public void Dispose()
    {
        provider.SetGameProcess(null);
        provider.SetNavigationHelper(null);
    }
}
