using System.Numerics;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The board presentation's bindings in the game scene's container: the view settings, icons and tints, the world
/// positions (the tilted board, the hand from the scene root's hand bar, and both joined), one view pool per tile
/// type, the view provider and the presenter, created at once so its subscriptions exist before the first game.
/// The scene must hold a <see cref="MainGame"/>; the scene's core bindings supply the game process, the game model,
/// the gates, the event hub, the haptics and the ads.
/// </summary>
public sealed class BoardViewInstaller : Installer
{
    /// <summary>Where the board's middle sits in the world; the settings' default when none is given.</summary>
    public Vector3? BoardCenterPoint { get; init; }

    public override void InstallBindings()
    {
        var c = Container;
        var scene = Scene;
        var centre = BoardCenterPoint;
        c.Bind<TileViewSettings>().FromMethod(_ => centre is { } point ? new TileViewSettings { BoardCenterPoint = point } : new TileViewSettings()).AsSingle();
        c.Bind<TileAnimationsSettings>().To<TileAnimationsSettings>().AsSingle();
        c.Bind<TileColorsContainer>().To<TileColorsContainer>().AsSingle();
        c.Bind<TileColorProvider>().To<TileColorProvider>().AsSingle();
        c.Bind<TileIconsContainer>().FromMethod(_ => TileIconsContainer.Default()).AsSingle();
        c.Bind<MainGame>().FromMethod(_ => FindMainGame(scene)).AsSingle();
        c.Bind<ITileWorldPositionProviderBoard>().To<FixedSizeTileWorldPositionProviderRotatedTiles>().AsSingle();
        c.Bind<ITileWorldPositionProviderHand>().To<TileWorldPositionProviderHandFromMainGame>().AsSingle();
        c.Bind<ITileWorldPositionsProvider>().To<TileWorldPositionsProvider>().AsSingle();
        foreach (var type in new[] { TileType.ClassicTile, TileType.Match4, TileType.Teleporting })
        {
            c.BindMemoryPool<BaseTileView, TileViewPool>()
                .WithArguments(type)
                .FromMethod(pools => TileViewFactory.Create(type, pools, pools.Resolve<MainGame>().TilesParent, pools.Resolve<TileAnimationsSettings>()));
        }

        c.Bind<TileViewProvider>().To<TileViewProvider>().AsSingle();
        c.Bind<TileGamePresenter, ITileGamePresenter, IDisposable>().To<TileGamePresenter>().AsSingle().NonLazy();
    }

    private static MainGame FindMainGame(LoadedScene? scene)
    {
        if (scene is not null)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.GetComponentInChildren<MainGame>(true) is { } found) return found;
            }
        }

        throw new InvalidOperationException("The game scene has no MainGame root for the board.");
    }
}
