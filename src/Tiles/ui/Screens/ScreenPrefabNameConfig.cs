namespace Tiles;

/// <summary>A screen class's template among the built-in resources, by name.</summary>
public sealed record ScreenPrefabNameConfig(string TypeName, string PrefabName);
