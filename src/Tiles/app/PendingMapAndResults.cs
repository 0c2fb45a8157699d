/*
 * Supplies the way back from a game to the map scene, through the scene loader, and the background
 * picture behind the board.
 */
using Harborlin.Analytics;
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Leaves a game for the map scene.</summary>
public sealed class PendingHomeScreenTransition(ISceneLoader sceneLoader) : IHomeScreenTransition
{
    /// <summary>
    /// Neither argument affects the load; the loader's own task is returned, so awaiting it waits
    /// for the switch.
    /// </summary>
    public Task ShowHomeScreen(string? screenSource, int levelNumber) =>
        sceneLoader.LoadScene(TileGameScenes.MetaScene, true, new SceneActivationContext { transitionDirection = SceneTransitionDirection.GameToMeta });
}

/// <summary>The board's painted background for every level.</summary>
public sealed class PendingBackgroundSpriteProvider : IGameBackgroundSpriteProvider
{
    /// <summary>
    /// The level number is ignored.
    /// </summary>
    public Sprite? GetGameBackgroundSprite(int levelNumber) => TileArt.Background;
}
