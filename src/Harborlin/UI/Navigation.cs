using Platform.Scene;

namespace Harborlin.UI;

/// <summary>The screen stack every flow uses.</summary>
public interface INavigation
{
    /// <summary>Pops screens until only the root is left (each with its close animation when animated), then resumes the root.</summary>
    Task PopToRoot(bool animated);

    /// <summary>Pops the top screen, then pushes a new screen of the type with the intent; completes with the pushed screen.</summary>
    Task<TScreen> NavigateTo<TScreen, TIntent>(TIntent intent, bool pushWithOpenAnimation, bool popWithCloseAnimation)
        where TScreen : UIScreen<TIntent>;

    /// <summary>Pushes a screen that takes no intent and returns it at once.</summary>
    TScreen Push<TScreen>(bool animated)
        where TScreen : UIScreenWithoutIntent;

    /// <summary>Holds a key of the screen stack's input lock; input is off while any key is held.</summary>
    void DisableInput(string key);

    void EnableInput(string key);
}

/// <summary>The base of every screen.</summary>
public abstract class UIScreenWithoutIntent : Component
{
    /// <summary>Completes with a bool when the screen closes.</summary>
    public abstract Task<bool> CloseTask { get; }

    /// <summary>Asks the screen's navigation to pop it with the close animation.</summary>
    public abstract void Close();
}

/// <summary>A screen that receives a plain intent object before it shows.</summary>
public abstract class UIScreen<TIntent> : UIScreenWithoutIntent
{
    public TIntent? Intent { get; set; }
}
