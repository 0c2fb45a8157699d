namespace Tiles;

/// <summary>Holds (or gives back) a reason on every screen stack and the navigation buttons.</summary>
public interface IBlockAllNavigations
{
    void BlockAllNavigations(bool block, string blockReason);
}
