/*
 * Sets up a slider widget from its model and shows the current number as text. A slide goes
 * straight to the model's handler and the value text; Model.Value is not written here, so a new
 * Init starts from the model's own number.
 */
using UiLabel = Platform.UI.Label;
using UiSlider = Platform.UI.Slider;

namespace Harborlin.UI.DebugElements;

public sealed class SliderElementView : BaseElementViewWithLabelText<Slider>
{
    public UiSlider? slider;
    public UiLabel? textValue;

    protected override void Awake() => slider?.OnValueChanged.AddListener(OnSlid);

    protected override void Init()
    {
        base.Init();
        var model = Model!;
        if (slider is not null)
        {
            slider.MinValue = model.Min;
            slider.MaxValue = model.Max;
            slider.WholeNumbers = model.WholeNumbers;
            // Comes after the limits so that it is applied under this model's range, and without
            // notification so that binding does not reach OnSlid.
            slider.SetValueWithoutNotify(model.Value);
        }
        ShowValue(model.Value);
    }

    /// <summary>Runs the debug action and shows the value; the model keeps its own value.</summary>
    private void OnSlid(float value)
    {
        Model?.OnValueChangedHandler?.Invoke(value);
        ShowValue(value);
    }

    private void ShowValue(float value)
    {
        if (textValue is not null) textValue.Text = SafeFormat(Model?.Format, value);
    }
}
