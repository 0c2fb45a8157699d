namespace Platform;

/// <summary>
/// Process-wide facades register a reset here so each test (and each engine start) begins clean.
/// Registration order is kept; resets run in reverse order of registration.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] copy;
        lock (Gate) copy = Resets.ToArray();
        for (var i = copy.Length - 1; i >= 0; i--)
        {
            try { copy[i](); }
            catch (Exception e) { Log.Exception(e, "Static state reset failed"); }
        }
    }
}
