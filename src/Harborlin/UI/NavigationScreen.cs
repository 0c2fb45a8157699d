using Harborlin.TechArt;
using Platform;
using Platform.Animation;
using Platform.Scene;
using Platform.UI;
using AnalyticsEvent = Harborlin.Analytics.Event;

namespace Harborlin.UI;

/// <summary>
/// The screen stack of one UI canvas. It creates screens from their templates under <see cref="Content"/>, keeps them
/// in push order, hides the screens a full-screen screen covers (<see cref="DisableHiddenScreens"/>), gives each new
/// screen a sorting order above the last (<see cref="UseSortingOverrides"/>), plays open and close animations, locks
/// input by named keys while a close animation runs, shows message pop-ups in the game's style or natively, logs each
/// pushed screen's screen-shown event and forwards the back key (Escape) to the top screen.
/// </summary>
public class NavigationScreen : UIScreenWithoutIntent, INavigation
{
    /// <summary>The key a caller holds when it names none.</summary>
    public const string DefaultInputKey = "default";

    /// <summary>The key the stack holds during every animated pop.</summary>
    public const string PopInputKey = "ui";

    private readonly HashSet<string> inputDisableKeys = new(StringComparer.Ordinal);
    private readonly List<UIScreenWithoutIntent> navigationStack = new();
    private GraphicRaycaster? canvasRaycaster;
    private IUIScreenPrefabProvider? screenPrefabProvider;
    private IUIScreenFactory? screenFactory;

    /// <summary>The parent of new screens; the navigation's own object when none is set.</summary>
    public Transform? Content { get; set; }

    /// <summary>Deactivate the screens that a pushed non-transparent screen covers.</summary>
    public bool DisableHiddenScreens { get; set; }

    /// <summary>Before deactivating covered screens, jump the old top's running animations to their end.</summary>
    public bool FinishAnimationsOnDisabledScreens { get; set; }

    /// <summary>Give each pushed screen its own canvas sorting order.</summary>
    public bool UseSortingOverrides { get; set; }

    /// <summary>Show message pop-ups as native dialogs.</summary>
    public bool UseNativePopups { get; set; }

    /// <summary>Let the input-lock keys switch the canvas's raycaster and the blocker.</summary>
    public bool DisableInputUponAnimations { get; set; } = true;

    /// <summary>Watch the back key (Escape) every frame.</summary>
    public bool HandleAndroidBackButton { get; set; }

    public int StartingSortingOrder { get; set; }

    public int SortingOrderIncrement { get; set; } = 100;

    /// <summary>A full-screen blocker shown while input is locked.</summary>
    public GameObject? UIBlocker { get; set; }

    public event Action<UIScreenWithoutIntent>? ScreenSuspended;

    public event Action<UIScreenWithoutIntent>? ScreenResumed;

    public event Action<UIScreenWithoutIntent>? ScreenPushed;

    /// <summary>Where templates come from; the scene's <see cref="UIScreenFactory"/> when none is set.</summary>
    public IUIScreenPrefabProvider ScreenPrefabProvider
    {
        get => screenPrefabProvider ?? UIScreenFactory.Instance
            ?? throw new InvalidOperationException("The navigation has no screen template source and no UIScreenFactory exists.");
        set => screenPrefabProvider = value;
    }

    /// <summary>What creates screens; the scene's <see cref="UIScreenFactory"/> when none is set.</summary>
    public IUIScreenFactory ScreenFactory
    {
        get => screenFactory ?? UIScreenFactory.Instance
            ?? throw new InvalidOperationException("The navigation has no screen factory and no UIScreenFactory exists.");
        set => screenFactory = value;
    }

    /// <summary>True exactly when no input-lock key is held.</summary>
    public bool InputEnabled => inputDisableKeys.Count == 0;

    /// <summary>The keys now held.</summary>
    public IReadOnlyCollection<string> InputDisableKeys => inputDisableKeys;

    public IReadOnlyList<UIScreenWithoutIntent> Stack => navigationStack;

    private Transform ContentOrSelf => Content ?? Transform;

    protected override void Awake() => canvasRaycaster = GetComponentInParent<GraphicRaycaster>();

    private GraphicRaycaster? CanvasRaycaster => canvasRaycaster is { Exists: true } ? canvasRaycaster : canvasRaycaster = GetComponentInParent<GraphicRaycaster>();

    // ---- push --------------------------------------------------------------------------------------------------

    public virtual TScreen Push<TScreen, TIntent>(TIntent? intent, bool animated = true)
        where TScreen : UIScreen<TIntent>
        where TIntent : class
    {
        var screen = PushWithoutSettingIntent<TScreen, TIntent>(intent);
        if (animated) screen.StartOpenAnimation().Forget(typeof(TScreen).Name + " open animation");
        else screen.SkipOpenAnimation().Forget(typeof(TScreen).Name + " open");
        screen.SetIntent(intent);
        LogScreenShown(screen.ScreenShownEvent());
        return screen;
    }

    public virtual TScreen Push<TScreen>(bool animated = true) where TScreen : UIScreen<EmptyIntent> =>
        Push<TScreen, EmptyIntent>(null, animated);

    /// <summary>Creates, links and stacks a screen (suspending the old top); the intent is not set yet.</summary>
    protected TScreen PushWithoutSettingIntent<TScreen, TIntent>(TIntent? intent)
        where TScreen : UIScreen<TIntent>
        where TIntent : class
    {
        var template = GetScreenPrefab<TScreen>()
            ?? throw new InvalidOperationException($"No screen template for '{typeof(TScreen).Name}'.");
        template = TemplateFor<TScreen, TIntent>(template, intent);

        var oldTop = Top;
        if (oldTop is not null)
        {
            oldTop.OnSuspend();
            ScreenSuspended?.Invoke(oldTop);
        }

        var created = InstantiateScreen(template, ContentOrSelf);
        if (created is not TScreen screen)
        {
            if (created is not null) GameObject.Destroy(created.GameObject);
            if (oldTop is not null && oldTop.Exists) Resume(oldTop);
            throw new InvalidOperationException(created is null
                ? $"The template '{template.Name}' gave no screen."
                : $"The template '{template.Name}' gave a '{created.GetType().Name}', not a '{typeof(TScreen).Name}'.");
        }

        if (DisableHiddenScreens && !screen.Transparent && navigationStack.Count > 0)
        {
            if (FinishAnimationsOnDisabledScreens && oldTop is not null) FinishAnimations(oldTop.GameObject);
            SetHiddenScreensEnabled(false);
        }

        if (UseSortingOverrides)
        {
            var canvas = screen.GetComponent<Canvas>() ?? screen.GameObject.AddComponent<Canvas>();
            if (screen.GetComponent<GraphicRaycaster>() is null) screen.GameObject.AddComponent<GraphicRaycaster>();
            canvas.OverrideSorting = true;
            canvas.SortingOrder = StartingSortingOrder + SortingOrderIncrement * (navigationStack.Count + 1);
        }

        navigationStack.Add(screen);
        return screen;
    }

    /// <summary>The template to create: the stored one, or the one its screen picks from the intent.</summary>
    private static Template TemplateFor<TScreen, TIntent>(Template template, TIntent? intent)
        where TScreen : UIScreen<TIntent>
        where TIntent : class
    {
        if (!typeof(TScreen).IsAssignableFrom(template.RootComponentType))
            throw new InvalidOperationException($"The template '{template.Name}' does not carry a '{typeof(TScreen).Name}'.");
        if (template.PrototypeComponent is not TScreen stored || stored.ScreenPrefabOverride(intent) is not { } replacement) return template;
        if (!typeof(TScreen).IsAssignableFrom(replacement.RootComponentType))
            throw new InvalidOperationException($"The template '{replacement.Name}' picked by '{typeof(TScreen).Name}' does not carry that screen.");
        return replacement;
    }

    /// <summary>Creates a screen under <paramref name="parent"/>, links it to this navigation and raises <see cref="ScreenPushed"/>.</summary>
    public virtual UIScreenWithoutIntent? InstantiateScreen(Template template, Transform parent)
    {
        var screen = ScreenFactory.Create(template, parent);
        if (screen is null) return null;
        screen.Parent = this;
        screen.Navigation = this;
        ScreenPushed?.Invoke(screen);
        return screen;
    }

    public virtual Template? GetScreenPrefab<TScreen>() where TScreen : UIScreenWithoutIntent => ScreenPrefabProvider.GetPrefabFor<TScreen>();

    // ---- replace and navigate ----------------------------------------------------------------------------------

    public virtual TScreen Replace<TScreen, TIntent>(TIntent? intent)
        where TScreen : UIScreen<TIntent>
        where TIntent : class
    {
        PopInternal(false).Forget("replacing the top screen");
        return Push<TScreen, TIntent>(intent, true);
    }

    public virtual TScreen Replace<TScreen>() where TScreen : UIScreen<EmptyIntent> => Replace<TScreen, EmptyIntent>(null);

    public virtual async Task<TScreen> NavigateTo<TScreen, TIntent>(TIntent? intent, bool pushWithOpenAnimation = true, bool popWithCloseAnimation = true)
        where TScreen : UIScreen<TIntent>
        where TIntent : class
    {
        await PopInternal(popWithCloseAnimation);
        return Push<TScreen, TIntent>(intent, pushWithOpenAnimation);
    }

    public virtual Task<TScreen> NavigateTo<TScreen>(bool pushWithOpenAnimation = true, bool popWithCloseAnimation = true)
        where TScreen : UIScreen<EmptyIntent> =>
        NavigateTo<TScreen, EmptyIntent>(null, pushWithOpenAnimation, popWithCloseAnimation);

    // ---- pops --------------------------------------------------------------------------------------------------

    public virtual async Task Pop(bool animated = true)
    {
        await PopInternal(animated);
        ResumeLastScreen();
    }

    public virtual void PopTo<TScreen>(bool animated = true) where TScreen : UIScreenWithoutIntent
    {
        while (navigationStack.Count > 1 && navigationStack[^1] is not TScreen) PopInternal(animated).Forget("popping to " + typeof(TScreen).Name);
        ResumeLastScreen();
    }

    public virtual void PopToRoot(bool animated = true)
    {
        while (navigationStack.Count > 1) PopInternal(animated).Forget("popping to the root");
        ResumeLastScreen();
    }

    public virtual void PopEverything(bool animated = true)
    {
        PopToRoot(animated);
        Pop(true).Forget("popping the root");
    }

    /// <summary>
    /// Takes the top off the stack, runs its <see cref="UIScreenWithoutIntent.OnClose"/>, shows the screens it covered
    /// and, when animated, holds "ui" while its close animation runs; then completes its close task and destroys it.
    /// Everything up to the animation happens before the first wait. A failure on the way is logged; the lock is
    /// released, the close task completed and the screen destroyed all the same.
    /// </summary>
    protected async Task PopInternal(bool animated)
    {
        if (navigationStack.Count == 0) return;
        var screen = navigationStack[^1];
        navigationStack.RemoveAt(navigationStack.Count - 1);
        var holdsLock = false;
        try
        {
            try
            {
                screen.OnClose();
            }
            finally
            {
                if (DisableHiddenScreens) SetHiddenScreensEnabled(true);
            }
            if (animated)
            {
                DisableInput(PopInputKey);
                holdsLock = true;
                if (screen.GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.Enabled = false;
                await screen.StartCloseAnimation();
            }
        }
        catch (Exception e)
        {
            Log.Error("NavigationScreen::PopInternal exception: " + e.Message + "\n" + e.StackTrace);
        }
        finally
        {
            if (holdsLock) EnableInput(PopInputKey);
            screen.CompleteCloseTask();
            if (screen.GameObject.Exists) GameObject.Destroy(screen.GameObject);
        }
    }

    private void ResumeLastScreen()
    {
        if (Top is { } top) Resume(top);
    }

    private void Resume(UIScreenWithoutIntent screen)
    {
        screen.OnResume();
        ScreenResumed?.Invoke(screen);
    }

    private UIScreenWithoutIntent? Top => navigationStack.Count > 0 && navigationStack[^1].Exists ? navigationStack[^1] : null;

    /// <summary>
    /// Walks the stack from the top down, setting each screen active or inactive, and stops after the first screen
    /// that is not transparent.
    /// </summary>
    protected void SetHiddenScreensEnabled(bool enabled)
    {
        for (var i = navigationStack.Count - 1; i >= 0; i--)
        {
            var screen = navigationStack[i];
            if (screen.Exists) screen.GameObject.SetActive(enabled);
            if (!screen.Transparent) break;
        }
    }

    /// <summary>Jumps every running animation under <paramref name="root"/> to its end pose.</summary>
    protected static void FinishAnimations(GameObject root)
    {
        foreach (var a in root.GetComponentsInChildren<Animator>())
        {
            if (!a.IsActiveAndEnabled) continue;
            var info = a.GetCurrentAnimatorStateInfo(0);
            if (!info.Loop && info.NormalizedTime < 1f) a.Update(info.Length * (1f - info.NormalizedTime));
        }
        foreach (var clips in root.GetComponentsInChildren<LegacyAnimation>())
        {
            if (!clips.IsActiveAndEnabled) continue;
            foreach (var state in clips.States)
            {
                if (state.Enabled && state.Length > 0f) state.NormalizedTime = 1f;
            }
            clips.Sample();
        }
    }

    // ---- pop-ups -----------------------------------------------------------------------------------------------

    public virtual Task<bool> ShowPopup<TScreen>(SimplePopupIntent popupIntent, bool forceNativePopup = false)
        where TScreen : UIScreen<SimplePopupIntent>
    {
        ArgumentNullException.ThrowIfNull(popupIntent);
        if (!forceNativePopup && !UseNativePopups) return Push<TScreen, SimplePopupIntent>(popupIntent, true).CloseTask;
        return ShowNativePopup(popupIntent);
    }

    private static async Task<bool> ShowNativePopup(SimplePopupIntent intent)
    {
        LogScreenShown(intent.ScreenShownEvent);
        var title = LocalizationUtils.GetLocalizedText(intent.TitleKey, intent.Title);
        var message = LocalizationUtils.GetLocalizedText(intent.MessageKey, intent.Message);
        var yes = LocalizationUtils.GetLocalizedText(intent.YesButtonTextKey, intent.YesButtonText);
        if (intent.HasNoButton)
        {
            var no = LocalizationUtils.GetLocalizedText(intent.NoButtonTextKey, intent.NoButtonText);
            if (await NativePopups.ShowPopup(title, message, yes, no))
            {
                intent.YesButtonAction?.Invoke();
                return true;
            }
            intent.NoButtonAction?.Invoke();
            return false;
        }
        await NativePopups.ShowPopup(title, message, yes);
        intent.YesButtonAction?.Invoke();
        return true;
    }

    private static void LogScreenShown(AnalyticsEvent? shown)
    {
        if (shown is not { } e) return;
        try
        {
            (SDK.Analytics as Analytics.Analytics)?.LogScreenShown(e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Logging a shown screen failed");
        }
    }

    // ---- input lock --------------------------------------------------------------------------------------------

    public void DisableInput(string key = DefaultInputKey)
    {
        inputDisableKeys.Add(key);
        if (inputDisableKeys.Count == 1 && DisableInputUponAnimations) SetInputOpen(false);
    }

    public void EnableInput(string key = DefaultInputKey)
    {
        inputDisableKeys.Remove(key);
        if (inputDisableKeys.Count == 0 && DisableInputUponAnimations) SetInputOpen(true);
    }

    private void SetInputOpen(bool open)
    {
        if (CanvasRaycaster is { } raycaster) raycaster.Enabled = open;
        if (UIBlocker is { Exists: true } blocker) blocker.SetActive(!open);
    }

    // ---- back key ----------------------------------------------------------------------------------------------

    protected override void Update()
    {
        if (HandleAndroidBackButton && UiRuntime.Current is { } ui && ui.EventSystem.BackPressedThisFrame) OnAndroidBackPressed();
    }

    /// <summary>The back key reached this navigation: the top screen gets it, unless an input-lock key is held.</summary>
    public new virtual void OnAndroidBackPressed()
    {
        if (InputEnabled && navigationStack.Count > 0 && navigationStack[^1].Exists) navigationStack[^1].OnAndroidBackPressed();
    }
}
