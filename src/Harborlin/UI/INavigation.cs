namespace Harborlin.UI;

/// <summary>
/// The screen stack every flow uses: push, replace, navigate-to, pop, message pop-ups and the input lock. Input locks
/// are a set of keys: input is off while any key is held (the stack holds "ui" during every animated pop).
/// </summary>
public interface INavigation : INavigationScreen
{
    /// <summary>A screen was suspended (after its <see cref="UIScreenWithoutIntent.OnSuspend"/>).</summary>
    event Action<UIScreenWithoutIntent>? ScreenSuspended;

    /// <summary>A screen was resumed (after its <see cref="UIScreenWithoutIntent.OnResume"/>).</summary>
    event Action<UIScreenWithoutIntent>? ScreenResumed;

    /// <summary>A screen was created and linked, before it is stacked and before its intent is set.</summary>
    event Action<UIScreenWithoutIntent>? ScreenPushed;

    /// <summary>Pushes a screen without data (its intent stays null).</summary>
    TScreen Push<TScreen>(bool animated = true)
        where TScreen : UIScreen<EmptyIntent>;

    /// <summary>Pops the top without animation (the screen below is not resumed), then pushes with animation.</summary>
    TScreen Replace<TScreen, TIntent>(TIntent? intent)
        where TScreen : UIScreen<TIntent>
        where TIntent : class;

    TScreen Replace<TScreen>()
        where TScreen : UIScreen<EmptyIntent>;

    /// <summary>Pops the top (awaiting its close), then pushes; the screen below is not resumed. On an empty stack it only pushes.</summary>
    Task<TScreen> NavigateTo<TScreen, TIntent>(TIntent? intent, bool pushWithOpenAnimation = true, bool popWithCloseAnimation = true)
        where TScreen : UIScreen<TIntent>
        where TIntent : class;

    Task<TScreen> NavigateTo<TScreen>(bool pushWithOpenAnimation = true, bool popWithCloseAnimation = true)
        where TScreen : UIScreen<EmptyIntent>;

    /// <summary>Pops the top screen (awaiting its close animation when animated), then resumes the new top.</summary>
    Task Pop(bool animated = true);

    /// <summary>Pops (without waiting) until the top is a <typeparamref name="TScreen"/> or only the root is left, then resumes the top.</summary>
    void PopTo<TScreen>(bool animated = true)
        where TScreen : UIScreenWithoutIntent;

    /// <summary>Pops (without waiting) every screen above the root, then resumes the root at once.</summary>
    void PopToRoot(bool animated = true);

    /// <summary><see cref="PopToRoot"/>, then pops the root with its close animation whatever <paramref name="animated"/> says.</summary>
    void PopEverything(bool animated = true);

    /// <summary>A yes/no message pop-up, in the game's style or as a native dialog; true for yes.</summary>
    Task<bool> ShowPopup<TScreen>(SimplePopupIntent popupIntent, bool forceNativePopup = false)
        where TScreen : UIScreen<SimplePopupIntent>;

    /// <summary>The live stack, bottom first (index 0 is the root); callers only read it.</summary>
    IReadOnlyList<UIScreenWithoutIntent> Stack { get; }

    /// <summary>Holds an input-lock key (held once however often it is asked for).</summary>
    void DisableInput(string key = NavigationScreen.DefaultInputKey);

    /// <summary>Releases an input-lock key; input comes back when no key is held.</summary>
    void EnableInput(string key = NavigationScreen.DefaultInputKey);
}
