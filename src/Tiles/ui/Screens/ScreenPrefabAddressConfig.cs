using Platform.Assets;

namespace Tiles;

/// <summary>A screen class's template held by address: the class's simple name and the reference.</summary>
public sealed record ScreenPrefabAddressConfig(string TypeName, AssetReference AssetReference);
