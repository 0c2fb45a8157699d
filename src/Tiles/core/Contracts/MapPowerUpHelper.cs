namespace Tiles;

/// <summary>Map games: always.</summary>
public sealed class MapPowerUpHelper : IPowerUpHelper
{
    public bool Enabled => true;
}
