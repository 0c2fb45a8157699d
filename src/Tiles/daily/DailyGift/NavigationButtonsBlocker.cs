namespace Tiles;

/// <summary>Blocks the navigation buttons of all screens with the reason.</summary>
public sealed class NavigationButtonsBlocker(Blocks blocks) : IBlockAllNavigations
{
    public void BlockAllNavigations(bool block, string blockReason)
    {
        var all = blocks.NavigationButtonBlocks.AllNavigationButtonsBlock;
        if (block) all.Block(blockReason);
        else all.Unblock(blockReason);
    }
}
