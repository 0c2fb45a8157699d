namespace Tiles;

/// <summary>An asset that reports itself for build checks.</summary>
public interface IAssetBuildReport
{
    AssetInfo AssetInfo();

    bool IsValid();
}
