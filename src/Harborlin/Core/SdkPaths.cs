using Platform;

namespace Harborlin;

/// <summary>Where the SDK keeps its files: the persistent data folder of the running host.</summary>
internal static class SdkPaths
{
    private static readonly AsyncLocal<string?> Current = new();

    static SdkPaths() => StaticState.Register(() => Current.Value = null);

    internal static void Use(string? path) => Current.Value = path is null ? null : Path.GetFullPath(path);

    public static bool HasDataFolder => Current.Value is not null;

    public static string DataFolder =>
        Current.Value ?? throw new InvalidOperationException("No persistent data folder is set: start a host.");
}
