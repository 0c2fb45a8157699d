using Harborlin;
using Platform.DI;

namespace Tiles;

/// <summary>
/// The debug language switch: while the preference "switchLanguagesWithGestures" is on, a Z drawn with one finger
/// moves to the next language and a mirrored Z to the previous one. One lives in each scene container.
/// </summary>
public sealed class GestureLanguageSwitcher : IInitializable, IDisposable
{
    public const string ShouldSwitchLanguagesKey = "switchLanguagesWithGestures";
    public const string ZedName = "zed";
    public const string AntiZedName = "antiZed";

    private readonly LanguageSelector selector;
    private readonly PlayerPrefsValueBool shouldSwitchLanguages = new(ShouldSwitchLanguagesKey, false, forceSave: false);
    private DebugGesturesDetector? detector;

    public GestureLanguageSwitcher(LanguageSelector selector) => this.selector = selector;

    public bool ShouldSwitchLanguages
    {
        get => shouldSwitchLanguages.Value;
        set
        {
            if (shouldSwitchLanguages.Value == value) return;
            shouldSwitchLanguages.Value = value;
            if (detector is not null) detector.DetectGestures = value;
        }
    }

    public void Initialize()
    {
        detector = DebugGesturesDetector.EnsureInstance();
        // The detector outlives the scenes: each symbol is added once.
        if (!detector.Symbols.Any(s => s.Name == ZedName)) detector.AddGestureSymbol(ZedName, [GestureDirection.Right, GestureDirection.DownLeft, GestureDirection.Right]);
        if (!detector.Symbols.Any(s => s.Name == AntiZedName)) detector.AddGestureSymbol(AntiZedName, [GestureDirection.Left, GestureDirection.DownRight, GestureDirection.Left]);
        detector.GestureSymbolDetected += OnGesture;
        detector.DetectGestures = shouldSwitchLanguages.Value;
    }

    public void Dispose()
    {
        if (detector is not null) detector.GestureSymbolDetected -= OnGesture;
        detector = null;
    }

    private void OnGesture(string name)
    {
        if (name == ZedName) selector.SwitchBetweenLanguages(1);
        else if (name == AntiZedName) selector.SwitchBetweenLanguages(-1);
    }
}
