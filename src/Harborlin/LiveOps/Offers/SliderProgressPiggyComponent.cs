/*
 * Receives the value that BaseProgressPiggyComponent has computed within its Interpolation limits
 * and puts it on a slider, if there is one.
 */
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>The bank's progress on a slider.</summary>
public sealed class SliderProgressPiggyComponent : BaseProgressPiggyComponent
{
    public Slider? Slider { get; set; }

    protected override void ShowProgress(float progress)
    {
        if (Slider is null) return;
        // The limits match the 0 to 1 scale of the progress.
        Slider.MinValue = 0f;
        Slider.MaxValue = 1f;
        Slider.SetValueWithoutNotify(progress);
    }
}
