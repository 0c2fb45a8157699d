/*
 * Keeps the injected power-ups in an array and finds them by a linear, case-sensitive search; the
 * first match wins.
 */
using Platform;

namespace Tiles;

/// <summary>The scene's power-ups, in binding order undo, magic match, shuffle.</summary>
public sealed class PowerUpsContainer(IEnumerable<IPowerUp> powerUps)
{
    /// <summary>
    /// Enumerates the sequence once, so all lookups see the same instances.
    /// </summary>
    private readonly IPowerUp[] powerUps = powerUps.ToArray();

    public IReadOnlyList<IPowerUp> PowerUps => powerUps;

    public IPowerUp? GetPowerUp(string type)
    {
        foreach (var p in powerUps)
        {
            if (string.Equals(p.Type, type, StringComparison.Ordinal)) return p;
        }

        Log.Error("There is no powerUp of type " + type);
        return null;
    }

    public IPowerUp? GetPowerUpByItemId(string itemId)
    {
        foreach (var p in powerUps)
        {
            if (string.Equals(p.ItemId, itemId, StringComparison.Ordinal)) return p;
        }

        // Unlike an unknown type, an unknown item id is not logged.
        return null;
    }
}
