using System.Numerics;
using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A bar of navigation buttons by <see cref="NavigationButtonType"/>, placed by the screens that use it (the game
/// screen shows only its settings gear). Each button is pressable exactly while its own navigation-button block is
/// free, and the whole bar while the block of all navigation buttons is. It announces
/// <see cref="InitializationComplete"/> once its buttons are known, when it first starts.
/// </summary>
public sealed class NavigationButtons : Component
{
    private readonly Dictionary<NavigationButtonType, Button> buttons = new();
    private readonly Dictionary<NavigationButtonType, Action<bool>> buttonBlockDelegates = new();
    private readonly Dictionary<NavigationButtonType, LocalizedLabel[]> buttonLocalizes = new();
    private readonly Dictionary<NavigationButtonType, Dictionary<string, object?>> buttonLocalizeParams = new();
    private Action<bool>? allBlockDelegate;
    private Blocks? blocks;

    /// <summary>The Play button's hard-level look, when the bar has one.</summary>
    public GameObject? PlayLevelButtonVisuals { get; set; }

    /// <summary>The daily-challenge button's padlock, when the bar has one.</summary>
    public GameObject? DailyChallengeLock { get; set; }

    public NavigationButtonsState UiState { get; set; } = new();

    /// <summary>Covers the whole bar.</summary>
    public CanvasGroup? CanvasGroup { get; set; }

    public bool IsInitialized { get; private set; }

    public IReadOnlyDictionary<NavigationButtonType, Button> Buttons => buttons;

    public event Action? InitializationComplete;

    [Inject]
    public void Inject(Blocks gates) => blocks = gates;

    /// <summary>Names the button of a type (the template does it while it builds the bar).</summary>
    public void SetButton(NavigationButtonType type, Button button) => buttons[type] = button;

    public Button? GetButton(NavigationButtonType type) => buttons.GetValueOrDefault(type);

    public void SetState(NavigationButtonsStates state) => UiState.SetState(state);

    /// <summary>Names the localised texts of a button type (the template does it while it builds the bar).</summary>
    public void SetButtonLocalize(NavigationButtonType type, params LocalizedLabel[] labels)
    {
        buttonLocalizes[type] = labels;
        buttonLocalizeParams[type] = new Dictionary<string, object?>();
    }

    public void SetButtonLocalizeKey(NavigationButtonType type, string key)
    {
        if (!buttonLocalizes.TryGetValue(type, out var labels))
        {
            Log.Error("Changing localization key for button type " + type + " is not supported!");
            return;
        }
        foreach (var label in labels)
        {
            label.Term = key;
            label.Fallback = key;
        }
    }

    public void SetButtonLocalizeParam(NavigationButtonType type, string paramName, string paramValue)
    {
        if (!buttonLocalizes.TryGetValue(type, out var labels))
        {
            Log.Error("Changing localization param for button type " + type + " is not supported!");
            return;
        }
        var parameters = buttonLocalizeParams[type];
        parameters[paramName] = paramValue;
        foreach (var label in labels) label.Parameters = new Dictionary<string, object?>(parameters);
    }

    /// <summary>Drops the parameters of a button type's texts (a text that takes none).</summary>
    public void ClearButtonLocalizeParams(NavigationButtonType type)
    {
        if (!buttonLocalizes.TryGetValue(type, out var labels)) return;
        buttonLocalizeParams[type].Clear();
        foreach (var label in labels) label.Parameters = null;
    }

    /// <summary>The play-challenge button's look by the current segment's state (through its <see cref="DcPlayButtonView"/>, when it has one).</summary>
    public void SetPlayChallengeSegmentState(DailyChallengeSegmentState state) =>
        GetButton(NavigationButtonType.PlayChallenge)?.GetComponent<DcPlayButtonView>()?.UpdateWithSegmentState(state);

    public void SetPlayButtonVisuals(bool isHardLevelVisuals) => PlayLevelButtonVisuals?.SetActive(isHardLevelVisuals);

    public void SetDailyChallengeLocked(bool locked) => DailyChallengeLock?.SetActive(locked);

    /// <summary>What the Play button reads now.</summary>
    public string PlayButtonText => buttonLocalizes.TryGetValue(NavigationButtonType.PlayLevel, out var l) && l.Length > 0 ? l[0].GetComponent<Label>()?.Text ?? "" : "";

    public void SubscribeClick(NavigationButtonType type, Action action)
    {
        if (buttons.TryGetValue(type, out var button)) button.OnClick.AddListener(action);
        else Log.Warning($"No navigation button of type {(int)type}");
    }

    public void UnsubscribeClick(NavigationButtonType type, Action action)
    {
        if (buttons.TryGetValue(type, out var button)) button.OnClick.RemoveListener(action);
        else Log.Warning($"No navigation button of type {(int)type}");
    }

    protected override void Start()
    {
        IsInitialized = true;
        InitializationComplete?.Invoke();
        if (blocks is null) return;
        foreach (var (type, button) in buttons)
        {
            if (blocks.NavigationButtonBlocks.GetNavigationButtonBlock(type) is not { } block) continue;
            Action<bool> handler = blocked => button.Interactable = !blocked;
            block.BlockedStatusUpdated += handler;
            buttonBlockDelegates[type] = handler;
            handler(block.IsBlocked);
        }

        var all = blocks.NavigationButtonBlocks.AllNavigationButtonsBlock;
        allBlockDelegate = blocked =>
        {
            if (CanvasGroup is { } group) group.Interactable = !blocked;
        };
        all.BlockedStatusUpdated += allBlockDelegate;
        allBlockDelegate(all.IsBlocked);
    }

    protected override void OnDestroy()
    {
        if (blocks is null) return;
        foreach (var (type, handler) in buttonBlockDelegates)
        {
            if (blocks.NavigationButtonBlocks.GetNavigationButtonBlock(type) is { } block) block.BlockedStatusUpdated -= handler;
        }

        buttonBlockDelegates.Clear();
        if (allBlockDelegate is not null) blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.BlockedStatusUpdated -= allBlockDelegate;
        allBlockDelegate = null;
    }

    /// <summary>The round settings gear in the shared look, named as the bar's <see cref="NavigationButtonType.Settings"/> button.</summary>
    public static Button CreateSettingsButton(Transform parent, float size = 132f)
    {
        var button = UiKit.Button(parent, "SettingsButton", string.Empty, UiButtonKind.Secondary);
        button.Rect().SizeDelta = new Vector2(size, size);
        var face = ((Image)button.TargetGraphic!).Transform;
        var icon = UiIcons.Create(face, UiIcon.Settings, UiPalette.AccentDark, size * 0.56f);
        icon.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        icon.RaycastTarget = false;
        return button;
    }
}
