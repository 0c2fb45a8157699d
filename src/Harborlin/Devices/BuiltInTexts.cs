using Platform;

namespace Harborlin;

/// <summary>
/// The app's built-in text assets by resource path (the engine's resource loader). Null when there is no such text.
/// </summary>
public static class BuiltInTexts
{
    private static Func<string, string?> loader = _ => null;

    static BuiltInTexts() => StaticState.Register(() => loader = _ => null);

    public static void UseLoader(Func<string, string?> load) => loader = load;

    public static string? Load(string resourcePath) => loader(resourcePath);
}
