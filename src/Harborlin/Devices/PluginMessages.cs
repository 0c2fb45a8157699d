using Platform;

namespace Harborlin;

/// <summary>
/// Delivery of the plugins' asynchronous answers: one-text messages to receivers registered under an object name.
/// A message to a name nobody registered is dropped, as a message to a missing scene object would be.
/// </summary>
public static class PluginMessages
{
    private static readonly Dictionary<string, Dictionary<string, Action<string>>> Receivers = new(StringComparer.Ordinal);

    static PluginMessages() => StaticState.Register(Receivers.Clear);

    public static void Register(string objectName, string method, Action<string> receiver)
    {
        if (!Receivers.TryGetValue(objectName, out var methods)) Receivers[objectName] = methods = new(StringComparer.Ordinal);
        methods[method] = receiver;
    }

    public static void Unregister(string objectName) => Receivers.Remove(objectName);

    public static bool Exists(string objectName) => Receivers.ContainsKey(objectName);

    public static void Send(string objectName, string method, string text)
    {
        if (Receivers.TryGetValue(objectName, out var methods) && methods.TryGetValue(method, out var receiver)) receiver(text);
    }
}
