namespace Tiles;

/// <summary>Revives the current revivable loss (the game scene's reviver).</summary>
public interface IRevivalPowerUps
{
    bool UseRevivalPowerUps();
}
