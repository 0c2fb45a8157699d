using Platform;
using Platform.DI;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A power-up button: one block shared by all of them lets only one be held down at a time, and a tile moved into the
/// hand between a press and its release cancels the click.
/// </summary>
public sealed class PowerUpButton : Harborlin.UI.HarborlinButton
{
    /// <summary>Held by the power-up type of the button being pressed.</summary>
    public static CommonBlock PowerUpButtonsBlock { get; } = new();

    public static event Action? PowerUpButtonDown;

    static PowerUpButton() => StaticState.Register(() =>
    {
        PowerUpButtonsBlock.Clear();
        PowerUpButtonDown = null;
    });

    private GameEvents? gameEvents;
    private bool isClickAllowed;

    public string? PowerUpType { get; set; }

    [Inject]
    public void InjectEvents(GameEvents events)
    {
        gameEvents = events;
        events.TileMovedToHand += OnTileMovedToHand;
    }

    protected override void Awake()
    {
        base.Awake();
        PowerUpButtonDown += OnAnyPowerUpButtonDown;
    }

    protected override void Start()
    {
        base.Start();
        PowerUpButtonsBlock.Clear();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!PowerUpButtonsBlock.IsBlocked)
        {
            PowerUpButtonsBlock.Block(PowerUpType ?? string.Empty);
            PowerUpButtonDown?.Invoke();
            isClickAllowed = true;
        }

        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        PowerUpButtonsBlock.Unblock(PowerUpType ?? string.Empty);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (isClickAllowed) base.OnPointerClick(eventData);
        isClickAllowed = false;
    }

    protected override void OnDestroy()
    {
        PowerUpButtonDown -= OnAnyPowerUpButtonDown;
        if (gameEvents is not null) gameEvents.TileMovedToHand -= OnTileMovedToHand;
        PowerUpButtonsBlock.Unblock(PowerUpType ?? string.Empty);
        base.OnDestroy();
    }

    private void OnAnyPowerUpButtonDown() => isClickAllowed = false;

    private void OnTileMovedToHand(Tile tile, bool clickedByPlayer) => isClickAllowed = false;
}
