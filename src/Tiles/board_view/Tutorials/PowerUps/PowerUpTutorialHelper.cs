using System.Numerics;
using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The game screen's power-up buttons as the power-up tutorials use them: found when an unlock screen is pushed,
/// shown, hidden, and blocked behind the row's blocker, with the taught button kept above it so it stays reachable.
/// </summary>
public sealed class PowerUpTutorialHelper : IDisposable
{
    private readonly INavigation navigation;
    private GameScreen? gameScreen;
    private Transform? raised;
    private int raisedIndex = -1;

    public PowerUpTutorialHelper(INavigation navigation)
    {
        this.navigation = navigation;
        navigation.ScreenPushed += OnScreenPushed;
    }

    public GameScreen? GameScreen => gameScreen;

    public void Dispose() => navigation.ScreenPushed -= OnScreenPushed;

    public void SetGameScreenPowerUpVisible(IPowerUp powerUp, bool isVisible) =>
        gameScreen?.PowerUpViewsContainer?.SetPowerUpViewVisible(powerUp.Type, isVisible);

    /// <summary>The blocker over the power-up buttons; while it blocks, <paramref name="taught"/>'s button lies above it.</summary>
    public void SetBackgroundPowerUpsBlocked(bool blocked, string? taught = null)
    {
        var container = gameScreen?.PowerUpViewsContainer;
        if (container is null) return;
        container.SetPowerUpsBlocked(blocked);
        if (blocked && taught is not null && ViewOf(container, taught) is { } view)
        {
            raised = view;
            raisedIndex = view.GetSiblingIndex();
            view.SetAsLastSibling();
        }
        else if (!blocked && raised is not null)
        {
            if (raised.Exists) raised.SetSiblingIndex(raisedIndex);
            raised = null;
        }
    }

    /// <summary>The world position of a power-up's button, or none without a game screen.</summary>
    public Vector3? PowerUpButtonPosition(string powerUp) =>
        gameScreen?.PowerUpViewsContainer is { } container && ViewOf(container, powerUp) is { } view ? view.Position : null;

    private static Transform? ViewOf(PowerUpViewsContainer container, string powerUp)
    {
        foreach (var view in container.PowerUpViews)
        {
            if (view.PowerUp?.Type == powerUp) return view.Transform;
        }

        return null;
    }

    private void OnScreenPushed(UIScreenWithoutIntent screen)
    {
        if (screen.GetType() != typeof(PowerUpUnlockScreen)) return;
        gameScreen = null;
        foreach (var s in navigation.Stack)
        {
            if (s.GetType() != typeof(GameScreen)) continue;
            gameScreen = (GameScreen)s;
            break;
        }
    }
}
