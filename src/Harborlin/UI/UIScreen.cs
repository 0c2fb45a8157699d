using Platform;
using Platform.Scene;

namespace Harborlin.UI;

/// <summary>
/// A screen that receives one plain intent object right after it is created. <see cref="SetIntent"/> stores it and runs
/// the loading hooks: <see cref="OnScreenLoading"/>, <see cref="LoadScreenAsync"/>, then <see cref="OnScreenLoaded"/>
/// or <see cref="OnScreenLoadFailed"/>.
/// </summary>
public abstract class UIScreen<TIntent> : UIScreenWithoutIntent where TIntent : class
{
    /// <summary>The data the screen was opened with; null until <see cref="SetIntent"/> and for screens pushed without one.</summary>
    public TIntent? Intent { get; private set; }

    /// <summary>
    /// Stores the intent and runs the loading hooks as a flow of its own: it returns at its first unfinished wait
    /// (with the default loading everything has run by then), and a failure inside it is logged, never thrown here.
    /// </summary>
    public void SetIntent(TIntent? intent) => Load(intent).Forget(GetType().Name + " loading");

    private async Task Load(TIntent? intent)
    {
        Intent = intent;
        OnScreenLoading();
        var loading = LoadScreenAsync();
        try
        {
            await loading;
        }
        catch (OperationCanceledException) when (loading.IsCanceled)
        {
            return;
        }
        catch when (loading.IsFaulted)
        {
            OnScreenLoadFailed();
            throw;
        }
        OnScreenLoaded();
    }

    /// <summary>Loads what the screen needs; completed at once by default.</summary>
    public virtual Task LoadScreenAsync() => Task.CompletedTask;

    /// <summary>Runs right after the intent is stored, before <see cref="LoadScreenAsync"/>.</summary>
    public virtual void OnScreenLoading() { }

    /// <summary>Runs when the task of <see cref="LoadScreenAsync"/> ends faulted.</summary>
    public virtual void OnScreenLoadFailed() { }

    /// <summary>Runs when the task of <see cref="LoadScreenAsync"/> ends successfully.</summary>
    public virtual void OnScreenLoaded() { }

    /// <summary>
    /// Asked on the stored template's screen (not on an instance) before the screen is created: a template returned
    /// here is created instead, so one screen class can pick a layout from its intent. It must carry the same class.
    /// </summary>
    public virtual Template? ScreenPrefabOverride(TIntent? intent) => null;
}
