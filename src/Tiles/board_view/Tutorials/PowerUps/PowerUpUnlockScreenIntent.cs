/*
 * Carries one power-up type as a settable string, which stays Undo unless a caller assigns
 * another.
 */
namespace Tiles;

public sealed class PowerUpUnlockScreenIntent
{
    public string PowerUpType { get; set; } = PowerUpConstants.Undo;
}
