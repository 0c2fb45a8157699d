namespace Harborlin.Popups;

/// <summary>
/// The base of every start-up pop-up. Its base behaviour suits a pop-up that needs nothing but the remote trigger rules:
/// every app start counts, nothing resets, the rules for its <see cref="Name"/> decide, and showing it does nothing.
/// </summary>
public class Popup
{
    public virtual string Name => string.Empty;

    /// <summary>Whether this app start counts for the pop-up.</summary>
    public virtual bool IncrementAppStartCount() => true;

    public virtual void LogAppStartIncremented(int appStartCount)
    {
    }

    /// <summary>Whether an app start that does not count sets the counter back to 0.</summary>
    public virtual bool ResetAppStartCount() => false;

    public virtual bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        PopupsTriggerConfigHelper.CanShowPopup(Name, condition);

    /// <summary>Shows the pop-up; the task completes when it is done.</summary>
    public virtual Task Show(string source) => Task.CompletedTask;
}
