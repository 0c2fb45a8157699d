#if DEBUG_SCENES
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Harborlin.UI.DebugElements;
using Platform.Input;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;
using DebugButton = Harborlin.UI.DebugElements.Button;
using DebugDropdown = Harborlin.UI.DebugElements.Dropdown;
using DebugInputField = Harborlin.UI.DebugElements.InputField;
using DebugLabel = Harborlin.UI.DebugElements.Label;
using DebugSlider = Harborlin.UI.DebugElements.Slider;
using DebugToggle = Harborlin.UI.DebugElements.Toggle;

namespace Tiles;

/// <summary>The sandbox's keys and its debug panel's models.</summary>
internal sealed class WidgetSandboxController : Component
{
    private readonly DebugLabel topInset = new() { LabelTextFormat = "Top inset: {0} px" };
    private readonly DebugLabel bottomInset = new() { LabelTextFormat = "Bottom inset: {0} px" };
    private readonly DebugLabel screenSize = new() { LabelTextFormat = "Screen: {0}" };
    private readonly DebugToggle notchToggle = new() { LabelText = "Simulated notch" };
    private Vector2 notch = new(90, 60);
    private long coins;

    public ScreenManager? Monitor { get; set; }

    public HarborlinValueLabel? Coins { get; set; }

    public DebugListViewWithTabs? Panel { get; set; }

    public DebugLabel Status { get; } = new() { LabelTextFormat = "Last action: {0}", TextToCopy = "none" };

    protected override void Start()
    {
        var profile = UiRuntime.Current?.Profile;
        if (profile is { TopInset: > 0 } or { BottomInset: > 0 }) notch = new Vector2(profile.TopInset, profile.BottomInset);
        notchToggle.IsOn = profile is { TopInset: > 0 } or { BottomInset: > 0 };
        notchToggle.OnValueChangedHandler = SetNotch;
        if (Monitor is not null) Monitor.ScreenChanged += ShowScreen;
        Panel?.BindModelsToTab(Tabs());
        ShowScreen();
        AddCoins(1_234_567);
    }

    protected override void OnDestroy()
    {
        if (Monitor is not null) Monitor.ScreenChanged -= ShowScreen;
    }

    private OrderedDictionary<string, List<IElementModel>> Tabs()
    {
        var level = new DebugLabel { LabelTextFormat = "Level: {0}", TextToCopy = "42", OnCopied = () => Act("copied 42") };
        var levelSlider = new DebugSlider { LabelText = "Level", Min = 1, Max = 200, WholeNumbers = true, Format = "{0:0}", Value = 42 };
        levelSlider.OnValueChangedHandler = v => level.TextToCopy = v.ToString("0", CultureInfo.InvariantCulture);
        return new OrderedDictionary<string, List<IElementModel>>(StringComparer.Ordinal)
        {
            ["Game"] =
            [
                level,
                levelSlider,
                new DebugButton { LabelText = "Unlock power-ups", OnClick = () => Act("power-ups unlocked") },
                new DebugToggle { LabelText = "Tutorial done", IsOn = true },
                new DebugDropdown { LabelText = "Chapter", Options = ["Meadow", "Seaside", "Orchard"], OnValueChanged = (_, o) => Act("chapter " + o) },
            ],
            ["Screen"] = [topInset, bottomInset, screenSize, notchToggle],
            ["Ads"] =
            [
                new DebugInputField { LabelText = "Ad unit", Text = "test-unit", OnEndEditHandler = t => Act("ad unit " + t) },
                new DebugToggle { LabelText = "Test ads", IsOn = true },
                new DebugButton { LabelText = "Show interstitial", OnClick = () => Act("interstitial asked for") },
                Status,
            ],
        };
    }

    private void Act(string what)
    {
        Status.TextToCopy = what;
        Panel?.RefreshCurrentTabItems();
    }

    protected override void Update()
    {
        var input = UiRuntime.Current?.Input;
        if (input is null) return;
        if (input.WasKeyPressed(Key.Up))
        {
            // The switch on the screen tab follows silently; the key does what the switch's handler would.
            var on = !notchToggle.IsOn;
            notchToggle.SetIsOnWithoutNotify(on);
            SetNotch(on);
        }
        if (input.WasKeyPressed(Key.Space)) AddCoins(1250);
    }

    public void AddCoins(long amount)
    {
        coins = Math.Max(0, coins + amount);
        Coins?.SetValue(coins, animate: true);
    }

    private void SetNotch(bool on)
    {
        if (UiRuntime.Current is not { } ui) return;
        ui.Profile = on ? ui.Profile.WithNotch(notch.X, notch.Y) : ui.Profile.WithNotch(0, 0);
    }

    private void ShowScreen()
    {
        var c = CultureInfo.InvariantCulture;
        topInset.TextToCopy = (Monitor?.GetTopSafeAreaOffset() ?? 0).ToString("0", c);
        bottomInset.TextToCopy = (Monitor?.GetBottomSafeAreaOffset() ?? 0).ToString("0", c);
        screenSize.TextToCopy = Screen.Width.ToString(c) + " x " + Screen.Height.ToString(c) + " at " + Screen.Dpi.ToString("0", c) + " dpi";
        if (Panel?.CurrentTab == "Screen") Panel.RefreshCurrentTabItems();
    }
}
#endif
