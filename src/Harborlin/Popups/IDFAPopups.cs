using Harborlin.UI;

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

/// <summary>The ad-tracking consent sequence as a start-up pop-up; it counts app starts only while the request is switched on.</summary>
public class IDFAPopup : BaseIDFAPopup
{
    public override bool IncrementAppStartCount() => IDFAPopupsHelper.RequestEnabled();

    public override Task Show(string source) => IDFAPopupsHelper.ShowSequence(source);
}
