/*
 * Binds debug-control models to UI controls. SetModel releases the previous model, stores the new
 * one and calls Init, which fills the control and, where the view follows changes, subscribes to
 * the model; Unbind undoes those subscriptions. Listeners on the controls are added in Awake and
 * look up the current Model when they run, so they survive rebinding. Overrides of Init and Unbind
 * in captioned views call the base versions to keep the caption handler paired.
 */
using System.Globalization;
using Platform;
using Platform.Native;
using Platform.Scene;
using Platform.UI;
using UiButton = Platform.UI.Button;
using UiDropdown = Platform.UI.Dropdown;
using UiInputField = Platform.UI.InputField;
using UiLabel = Platform.UI.Label;
using UiSlider = Platform.UI.Slider;
using UiToggle = Platform.UI.Toggle;

namespace Harborlin.UI.DebugElements;

/// <summary>
/// The view of one debug-control model: it mirrors the model and reports the control's changes back. Binding a new
/// model first lets go of the previous one, so a refreshed cell never listens twice.
/// </summary>
public abstract class BaseElementView<TModel> : Component where TModel : class, IElementModel
{
    /// <summary>The view's preferred size, copied into the list cell that shows it.</summary>
    public LayoutElement? layoutElement;

    public TModel? Model { get; private set; }

    public LayoutElement? LayoutElement => layoutElement;

    public void SetModel(TModel model)
    {
        // Unbind reads Model, so it has to run before the new model is stored. Binding the same
        // model again also passes through here, which leaves one subscription instead of two.
        if (Model is not null) Unbind();
        Model = model;
        GameObject.SetActive(true);
        Init();
    }

    /// <summary>Shows the model and starts listening to it.</summary>
    protected abstract void Init();

    /// <summary>Stops listening to <see cref="Model"/>.</summary>
    protected virtual void Unbind() { }

    protected override void OnDestroy()
    {
        if (Model is not null) Unbind();
        // With Model cleared, a second call does nothing and late control callbacks find no model
        // to act on.
        Model = null;
    }

    /// <summary>A format with one argument; a broken format is logged and shown as it is.</summary>
    protected static string SafeFormat(string? format, object? argument)
    {
        // Without a format the argument's invariant text is used, and a null argument gives an
        // empty string.
        if (string.IsNullOrEmpty(format)) return Convert.ToString(argument, CultureInfo.InvariantCulture) ?? string.Empty;
        try
        {
            // For example, "{0:0.00}" with 1.5 gives "1.50", while "{0} {1}" asks for a second
            // argument, throws and ends in the catch below.
            return string.Format(CultureInfo.InvariantCulture, format, argument);
        }
        catch (FormatException)
        {
            Log.Error($"Debug element format '{format}' does not take one argument.");
            return format;
        }
    }
}

/// <summary>A view whose caption follows the model's <see cref="BaseElementModelWithLabelText.LabelText"/>.</summary>
public abstract class BaseElementViewWithLabelText<TModel> : BaseElementView<TModel> where TModel : BaseElementModelWithLabelText
{
    public UiLabel? label;

    protected override void Init()
    {
        // Subscribing does not deliver the present caption, so it is shown explicitly on the next
        // line.
        Model!.OnLabelTextChanged += ShowLabelText;
        ShowLabelText(Model.LabelText);
    }

    protected override void Unbind() => Model!.OnLabelTextChanged -= ShowLabelText;

    private void ShowLabelText(string text)
    {
        if (label is not null) label.Text = text;
    }
}

/// <summary>A line of text; a tap copies the model's text to the clipboard.</summary>
public sealed class LabelElementView : BaseElementView<Label>
{
    public UiButton? button;
    public UiLabel? label;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    protected override void Init()
    {
        // The text is built once per binding; this view subscribes to nothing, so later changes to
        // the model appear when it is bound again.
        if (label is not null) label.Text = SafeFormat(Model!.LabelTextFormat, Model.TextToCopy);
    }

    private void OnClick()
    {
        // With no model or nothing to copy, the clipboard keeps its content and OnCopied does not
        // run.
        if (Model is not { } model || string.IsNullOrEmpty(model.TextToCopy)) return;
        Clipboard.Text = model.TextToCopy;
        model.OnCopied?.Invoke();
    }
}

public sealed class ButtonElementView : BaseElementViewWithLabelText<Button>
{
    public UiButton? button;

    protected override void Awake() => button?.OnClick.AddListener(OnClick);

    protected override void Init()
    {
        base.Init();
        if (button is not null) button.Interactable = Model!.Interactable;
        Model!.OnInteractableChanged += SetInteractable;
    }

    protected override void Unbind()
    {
        // Has to name the same method as Init; otherwise the old model would go on switching a
        // button that now shows another model.
        Model!.OnInteractableChanged -= SetInteractable;
        base.Unbind();
    }

    private void SetInteractable(bool value)
    {
        if (button is not null) button.Interactable = value;
    }

    private void OnClick() => Model?.OnClick?.Invoke();
}

public sealed class ToggleElementView : BaseElementViewWithLabelText<Toggle>
{
    public UiToggle? toggle;

    protected override void Awake() => toggle?.OnValueChanged.AddListener(OnToggled);

    protected override void Init()
    {
        base.Init();
        GameObject.SetActive(true);
        // Set quietly, so showing a model does not run its debug action.
        toggle?.SetIsOnWithoutNotify(Model!.IsOn);
        Model!.OnValueSetWithoutNotify += SetWithoutNotify;
        Model.OnValueChanged += SetWithNotify;
    }

    protected override void Unbind()
    {
        Model!.OnValueSetWithoutNotify -= SetWithoutNotify;
        Model.OnValueChanged -= SetWithNotify;
        base.Unbind();
    }

    /// <summary>
    /// Uses the event's argument because the model raises this event before it stores the value;
    /// reading Model.IsOn here would give the old one.
    /// </summary>
    private void SetWithoutNotify(bool value) => toggle?.SetIsOnWithoutNotify(value);

    private void SetWithNotify(bool value)
    {
        // Goes through the notifying setter, so a change made in code can reach OnToggled and run
        // the debug action there.
        if (toggle is not null) toggle.IsOn = value;
    }

    private void OnToggled(bool value)
    {
        if (Model is not { } model) return;
        // On a tap the handler runs before the model is updated, so it should rely on its
        // argument, not on IsOn.
        model.OnValueChangedHandler?.Invoke(value);
        // When the change came from the model, the values already match and the round trip ends
        // here.
        if (value != model.IsOn) model.IsOn = value;
    }
}

public sealed class InputFieldElementView : BaseElementViewWithLabelText<InputField>
{
    public UiInputField? inputField;

    protected override void Awake() => inputField?.OnEndEdit.AddListener(OnEndEdit);

    protected override void Init()
    {
        base.Init();
        if (inputField is not null)
        {
            inputField.ContentType = Model!.ContentType;
            inputField.Text = Model.Text;
        }
        Model!.OnValueChanged += SetText;
    }

    protected override void Unbind()
    {
        Model!.OnValueChanged -= SetText;
        base.Unbind();
    }

    private void SetText(string text)
    {
        if (inputField is not null) inputField.Text = text;
    }

    private void OnEndEdit(string text)
    {
        if (Model is not { } model) return;
        // Stored before the handler runs, so the handler reads the new text from the model. A
        // differing text also comes back through SetText, which writes the same text to the field.
        model.Text = text;
        // Runs at every end of editing, even when the text is unchanged.
        model.OnEndEditHandler?.Invoke(text);
    }
}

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
            // The limits go in before the value, so it is set against this model's range and not
            // the previous one's.
            slider.MinValue = model.Min;
            slider.MaxValue = model.Max;
            slider.WholeNumbers = model.WholeNumbers;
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
        // An empty format shows the plain number; a broken one is shown as it stands.
        if (textValue is not null) textValue.Text = SafeFormat(Model?.Format, value);
    }
}

public sealed class DropdownElementView : BaseElementViewWithLabelText<Dropdown>
{
    public UiDropdown? dropdown;

    protected override void Awake() => dropdown?.OnValueChanged.AddListener(OnChosen);

    protected override void Init()
    {
        base.Init();
        var model = Model!;
        if (dropdown is not null)
        {
            dropdown.ClearOptions();
            dropdown.AddOptions(model.Options);
            dropdown.SetValueWithoutNotify(model.CurrentIndex);
        }
        // CurrentIndexChanged is a plain delegate property, so += keeps an action already
        // assigned, while a later plain assignment would drop this view's handler.
        model.CurrentIndexChanged += ShowCurrentIndex;
    }

    protected override void Unbind()
    {
        Model!.CurrentIndexChanged -= ShowCurrentIndex;
        base.Unbind();
    }

    /// <summary>
    /// Quiet, so an index set in code does not run OnValueChanged; without a model it falls back to
    /// index 0.
    /// </summary>
    private void ShowCurrentIndex() => dropdown?.SetValueWithoutNotify(Model?.CurrentIndex ?? 0);

    private void OnChosen(int index)
    {
        if (Model is not { } model) return;
        var option = index >= 0 && index < model.Options.Count ? model.Options[index] : string.Empty;
        // Runs before the index is stored, so during this call CurrentIndex still holds the
        // earlier choice.
        model.OnValueChanged?.Invoke(index, option);
        model.StoreChosenIndex(index);
    }
}
