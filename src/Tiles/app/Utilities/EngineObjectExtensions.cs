using Platform.Scene;

namespace Tiles;

public static class EngineObjectExtensions
{
    /// <summary>"ok" for a live engine object, "dead" for one destroyed, "null" for no reference.</summary>
    public static string GetEngineObjectStatus(this object? engineObject) => engineObject switch
    {
        null => "null",
        Component component => component.Exists ? "ok" : "dead",
        GameObject gameObject => gameObject.Exists ? "ok" : "dead",
        _ => "ok",
    };
}
