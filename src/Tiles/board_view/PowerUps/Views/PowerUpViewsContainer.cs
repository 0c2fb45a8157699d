using System.Numerics;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The game screen's power-up buttons (undo, magic match, shuffle, in that order), each bound to the scene's power-up
/// of its id; a blocker laid over all of them; and the labels that say power-ups are off in this game type.
/// </summary>
public sealed class PowerUpViewsContainer : Component, IPowerUpSlots
{
    private readonly List<PowerUpView> powerUpViews = new();
    private readonly List<string> types = new();

    public IReadOnlyList<PowerUpView> PowerUpViews => powerUpViews;

    public GameObject? Blocker { get; set; }

    public List<GameObject> DcBlockedLabels { get; } = new();

    /// <summary>Builds the row of three buttons, spread over <paramref name="parent"/>'s width, with the blocker and the labels.</summary>
    public static PowerUpViewsContainer Create(RectTransform parent)
    {
        var container = parent.GameObject.AddComponent<PowerUpViewsContainer>();
        string[] ids = [PowerUpConstants.Undo, PowerUpConstants.MagicMatch, PowerUpConstants.Shuffle];
        for (var i = 0; i < ids.Length; i++)
        {
            var view = PowerUpButtons.Create(parent, ids[i]);
            view.Rect().Place(new Vector2((i + 0.5f) / ids.Length, 0.5f), Vector2.Zero, PowerUpButtons.Size);
            view.Rect().Pivot = new Vector2(0.5f, 0.5f);
            container.Add(ids[i], view);
            var label = UiKit.Text(view.Transform, "DcBlocked", "Off today", UiType.Caption.WithColor(UiPalette.TextOnStrong));
            label.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(260f, 52f));
            label.RaycastTarget = false;
            label.GameObject.SetActive(false);
            container.DcBlockedLabels.Add(label.GameObject);
        }

        var blocker = Ui.Image("Blocker", parent, Color.Clear);
        blocker.Rect().Stretch();
        blocker.GameObject.SetActive(false);
        container.Blocker = blocker.GameObject;
        return container;
    }

    public void Add(string powerUpType, PowerUpView view)
    {
        powerUpViews.Add(view);
        types.Add(powerUpType);
    }

    [Inject]
    public void Inject(PowerUpsContainer powerUps, IRewardedVideoStateProvider videoState, IPowerUpsAnalytics analytics, IGameModel model, IGameProcess process,
        PowerUpViewHelper viewHelper)
    {
        for (var i = 0; i < powerUpViews.Count; i++)
        {
            if (powerUps.GetPowerUp(types[i]) is { } powerUp) powerUpViews[i].Bind(powerUp, videoState, analytics, model, process, viewHelper);
            else Log.Error($"PowerUp equals null. It's not possible to initialize {powerUpViews[i].GameObject.Name} of type {types[i]}");
        }
    }

    /// <summary>Shows (true) or hides the labels that say power-ups are off in this game type.</summary>
    public void SetPowerUpEnabledState(bool state)
    {
        foreach (var label in DcBlockedLabels) label.SetActive(state);
    }

    /// <summary>Shows or hides the button of a power-up; nothing for an id without one.</summary>
    public void SetPowerUpViewVisible(string powerUp, bool isVisible)
    {
        var index = types.IndexOf(powerUp);
        if (index >= 0) powerUpViews[index].GameObject.SetActive(isVisible);
    }

    public void SetPowerUpsBlocked(bool blocked) => Blocker?.SetActive(blocked);

    /// <summary>The transform of the button at a power-up's index (undo 0, magic match 1, shuffle 2); none outside.</summary>
    public Transform? GetPowerupTransform(int powerUpType) =>
        powerUpType >= 0 && powerUpType < powerUpViews.Count ? powerUpViews[powerUpType].Transform : null;
}
