/*
 * Finds the built-in template name for a screen type by scanning a list for the type's simple
 * name, so namespaces play no part, the first of duplicate entries wins and no match gives null.
 */
namespace Tiles;

/// <summary>The screens whose templates are built-in resources, by class name.</summary>
public sealed class ScreenPrefabNamesContainer(IReadOnlyList<ScreenPrefabNameConfig> screenPrefabNameConfigs)
{
    public IReadOnlyList<ScreenPrefabNameConfig> ScreenPrefabNameConfigs { get; } = screenPrefabNameConfigs;

    public string? GetScreenPrefabName<TScreen>()
    {
        foreach (var entry in ScreenPrefabNameConfigs)
        {
            if (string.Equals(entry.TypeName, typeof(TScreen).Name, StringComparison.Ordinal)) return entry.PrefabName;
        }

        return null;
    }
}
