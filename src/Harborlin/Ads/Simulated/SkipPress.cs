using Platform.Scene;
using Platform.UI;

namespace Harborlin.Ads.Simulated;

/// <summary>Tells the rewarded video when the finger is down on its "Skip ×" (see <see cref="SimulatedShow.HoldSkip"/>).</summary>
internal sealed class SkipPress : Component, IPointerDownHandler, IPointerUpHandler
{
    public SimulatedShow? Show { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Show?.HoldSkip(true);

    public void OnPointerUp(PointerEventData eventData) => Show?.HoldSkip(false);

    protected override void OnDestroy() => Show?.HoldSkip(false);
}
