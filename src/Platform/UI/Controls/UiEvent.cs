namespace Platform.UI;

/// <summary>A list of callbacks a control raises; a failing listener is logged and the others still run.</summary>
public class UiEvent
{
    // Copied on change (rare), never on a raise (every tap): a raise walks the array it started with, so a listener
    // added or removed by another listener takes effect from the next raise.
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener) => listeners = Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var l in listeners)
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e, "UI event listener failed"); }
        }
    }

    /// <summary>The listeners without the first one equal to <paramref name="listener"/> (the same array when it is not there).</summary>
    internal static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        var at = Array.IndexOf(listeners, listener);
        if (at < 0) return listeners;
        var rest = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, rest, 0, at);
        Array.Copy(listeners, at + 1, rest, at, rest.Length - at);
        return rest;
    }
}

/// <summary>A list of callbacks with one argument.</summary>
public class UiEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener) => listeners = UiEvent.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        foreach (var l in listeners)
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e, "UI event listener failed"); }
        }
    }
}
