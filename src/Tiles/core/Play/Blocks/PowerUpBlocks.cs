using Platform;

namespace Tiles;

/// <summary>One gate per power-up id, in the order of <see cref="PowerUpConstants.PowerUps"/>.</summary>
public sealed class PowerUpBlocks
{
    private readonly List<(string Id, CommonBlock Block)> blocks = PowerUpConstants.PowerUps.Select(id => (id, new CommonBlock())).ToList();

    public IEnumerable<CommonBlock> All => blocks.Select(b => b.Block);

    public bool IsAnyBlocked => blocks.Exists(b => b.Block.IsBlocked);

    public CommonBlock? GetPowerUpBlock(string powerUp)
    {
        foreach (var (id, block) in blocks)
        {
            if (id == powerUp) return block;
        }

        Log.Error("There is no power up block for power up " + powerUp);
        return null;
    }

    /// <summary>Blocks or unblocks <paramref name="reason"/> on every power-up gate except that of <paramref name="powerUpException"/>.</summary>
    public void SetPowerUpsBlocked(bool isBlocked, string reason, string? powerUpException = null)
    {
        foreach (var (id, block) in blocks)
        {
            if (id != powerUpException) block.SetBlocked(reason, isBlocked);
        }
    }

    public void Clear()
    {
        foreach (var (_, block) in blocks) block.Clear();
    }
}
