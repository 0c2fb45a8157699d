using Platform.Assets;

namespace Tiles;

/// <summary>The screens whose templates come from addressable packages, by class name.</summary>
public sealed class ScreenPrefabAddressContainer(IReadOnlyList<ScreenPrefabAddressConfig> screenPrefabAddressConfigs)
{
    public IReadOnlyList<ScreenPrefabAddressConfig> ScreenPrefabAddressConfigs { get; } = screenPrefabAddressConfigs;

    public AssetReference? GetScreenPrefabAssetReference<TScreen>() => GetScreenPrefabAssetReference(typeof(TScreen).Name);

    /// <summary>The reference of the first entry of exactly that class name, none without one.</summary>
    public AssetReference? GetScreenPrefabAssetReference(string typeName)
    {
        foreach (var entry in ScreenPrefabAddressConfigs)
        {
            if (string.Equals(entry.TypeName, typeName, StringComparison.Ordinal)) return entry.AssetReference;
        }

        return null;
    }
}
