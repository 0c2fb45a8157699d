using System.Numerics;
using Platform.UI;

namespace Harborlin.LiveOps;

/// <summary>
/// How full the bank is: x + (y − x) × clamp(accumulated / max, 0, 1), where (x, y) is <see cref="Interpolation"/>,
/// (0, 1) unless the template sets another within 0 to 1 (a limit outside is held to it; one that is no number is 0 or 1).
/// </summary>
public class BaseProgressPiggyComponent : BaseContainerElementComponent<PiggyBankContainerLayoutValue>
{
    [MinMaxSlider(0f, 1f)] public Vector2 Interpolation { get; set; } = new(0f, 1f);

    public float ProgressValue { get; private set; }

    protected override void PopulateInternal(PiggyBankContainerLayoutValue value, ILiveOpsProcessDelegate? processDelegate)
    {
        var x = float.IsFinite(Interpolation.X) ? Math.Clamp(Interpolation.X, 0f, 1f) : 0f;
        var y = float.IsFinite(Interpolation.Y) ? Math.Clamp(Interpolation.Y, 0f, 1f) : 1f;
        ProgressValue = OfferArithmetic.Progress(value, x, y);
        ShowProgress(ProgressValue);
    }

    /// <summary>Shows the progress; the plain part only keeps it in <see cref="ProgressValue"/>.</summary>
    protected virtual void ShowProgress(float progress)
    {
    }
}
