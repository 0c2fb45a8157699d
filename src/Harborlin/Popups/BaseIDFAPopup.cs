namespace Harborlin.Popups;

/// <summary>The ad-tracking consent pop-up's rules: counters reset when a start does not count; shown only while undetermined.</summary>
public class BaseIDFAPopup : Popup
{
    public const string PopupName = PopupManager.IdfaPopupName;

    public override string Name => PopupName;

    public override void LogAppStartIncremented(int appStartCount)
    {
    }

    public override bool ResetAppStartCount() => true;

    public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition) =>
        base.ShouldShow(condition) && IDFAPlugin.AuthorizationStatus == IDFAPlugin.Status.NotDetermined;
}
