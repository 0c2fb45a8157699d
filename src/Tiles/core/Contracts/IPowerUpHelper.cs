namespace Tiles;

/// <summary>Whether power-ups may be used in a game type.</summary>
public interface IPowerUpHelper
{
    bool Enabled { get; }
}
