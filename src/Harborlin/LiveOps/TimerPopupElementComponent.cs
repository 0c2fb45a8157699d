/*
 * Shows the time left until a layout's end moment in a label. PopulateInternal stores the moment
 * and writes the first text; Update then recomputes it from the clock about once a second, so
 * frame timing errors do not add up in the countdown.
 */
using Platform;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>A countdown to the layout's moment, as whole hours and minutes, refreshed while it shows.</summary>
public sealed class TimerPopupElementComponent : BaseLiveOpsPopupElementComponent<TimerManifest, TimerLayoutValue>
{
    private DateTime? end;
    private float nextRefresh;

    public Label? Label { get; set; }

    public override ElementTypeManifest ElementTypeManifest => ElementTypeManifest.Timer;

    protected override void PopulateInternal(TimerLayoutValue? value, ILiveOpsProcessDelegate? processDelegate)
    {
        if (Label is null) throw new InvalidOperationException("the timer element \"" + InternalName + "\" has no label");
        // Without a value the earlier end moment, if any, stays in force.
        if (value is null) return;
        end = value.TimeStamp;
        var remaining = end.Value - Clock.UtcNow;
        Log.Info("[HRLLiveOps][Creative] timer \"" + InternalName + "\" remaining " + remaining.ToString("c", System.Globalization.CultureInfo.InvariantCulture));
        Label.Text = TimerText.Format(remaining);
    }

    protected override void Update()
    {
        if (end is null || Label is null) return;
        // Starts at 0, so the first Update after populating refreshes at once.
        nextRefresh -= Platform.Time.UnscaledDeltaTime;
        if (nextRefresh > 0) return;
        nextRefresh = 1f;
        var text = TimerText.Format(end.Value - Clock.UtcNow);
        // The text changes only by the minute or hour, so most refreshes leave the label
        // untouched.
        if (!string.Equals(text, Label.Text, StringComparison.Ordinal)) Label.Text = text;
    }
}
