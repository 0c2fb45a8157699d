using Platform.Runtime;

namespace Platform.Native;

/// <summary>
/// The desktop stand-in for the device's view haptics: it knows the feedback constants by name (the values of the
/// Android view's feedback constants), records every request and logs the first of each constant and placement (a
/// tap asks for one on every tile); nothing vibrates. Per engine.
/// </summary>
public sealed class Haptics
{
    public const string VirtualKey = "VIRTUAL_KEY";
    public const string KeyboardTap = "KEYBOARD_TAP";
    public const string LongPress = "LONG_PRESS";

    private static readonly Dictionary<string, int> Constants = new(StringComparer.Ordinal)
    {
        [LongPress] = 0,
        [VirtualKey] = 1,
        [KeyboardTap] = 3,
    };

    private readonly List<HapticRecord> performed = new(256);
    private readonly HashSet<(string Constant, string? Placement)> logged = new();
    private readonly Engine? engine;

    private Haptics(Engine? engine) => this.engine = engine;

    public static Haptics For(Engine engine) => PerEngine<Haptics>.Get(engine, static e => new Haptics(e));

    /// <summary>The haptics of the engine of the calling flow.</summary>
    public static Haptics Current => For(Engine.Current ?? throw new InvalidOperationException("Haptics need a running engine."));

    public IReadOnlyList<HapticRecord> Performed => performed;

    /// <summary>The value of a feedback constant by its name; null for a name the platform does not know.</summary>
    public static int? GetConstant(string name) => Constants.TryGetValue(name, out var v) ? v : null;

    /// <summary>Asks for the feedback <paramref name="constantName"/> (optionally naming the game's placement); false for an unknown constant.</summary>
    public bool Perform(string constantName, string? placement = null)
    {
        if (GetConstant(constantName) is not { } value)
        {
            Log.Warning($"Haptic feedback: unknown feedback constant '{constantName}'.");
            return false;
        }
        if (performed.Count >= 256) performed.RemoveAt(0);
        performed.Add(new HapticRecord(engine?.Time.UnscaledTimeAsDouble ?? 0, constantName, value, placement));
        if (logged.Add((constantName, placement)))
            Log.Info(placement is null ? $"Haptic feedback {constantName}" : $"Haptic feedback {constantName} for '{placement}'");
        return true;
    }

    public void Clear()
    {
        performed.Clear();
        logged.Clear();
    }
}
