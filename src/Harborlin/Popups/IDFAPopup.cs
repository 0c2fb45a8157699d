using Harborlin.UI;

namespace Harborlin.Popups;

/// <summary>The ad-tracking consent sequence as a start-up pop-up; it counts app starts only while the request is switched on.</summary>
public class IDFAPopup : BaseIDFAPopup
{
    public override bool IncrementAppStartCount() => IDFAPopupsHelper.RequestEnabled();

    public override Task Show(string source) => IDFAPopupsHelper.ShowSequence(source);
}
