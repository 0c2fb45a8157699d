/*
 * Checks the value setters of the debug-control models by subscribing lists or counters to their
 * callbacks, assigning a sequence of values and comparing what was collected. Each test builds its
 * own models and needs no host or scene. The repeated assignments matter as much as the changing
 * ones: buttons, input fields, toggles and sliders must stay quiet on them, while a dropdown must
 * report them again.
 */
using Harborlin.UI.DebugElements;
using Xunit;

namespace Harborlin.Tests.UI;

/// <summary>The setters of the debug-control models: what they store and which events they raise.</summary>
public class DebugElementModelTests
{
    [Fact]
    public void Captions_interactable_flags_and_texts_raise_only_on_a_real_change()
    {
        var button = new Button();
        var captions = new List<string>();
        var flags = new List<bool>();
        button.OnLabelTextChanged += captions.Add;
        button.OnInteractableChanged += flags.Add;
        button.LabelText = "Unlock";
        button.LabelText = "Unlock";
        button.LabelText = "unlock"; // exact comparison
        Assert.True(button.Interactable);
        // Interactable starts out true, so this assignment is no change, and the list ends up with
        // the single false from the next line.
        button.Interactable = true;
        button.Interactable = false;
        Assert.Equal(["Unlock", "unlock"], captions);
        Assert.Equal([false], flags);

        var field = new InputField();
        var texts = new List<string>();
        field.OnValueChanged += texts.Add;
        field.Text = "7";
        field.Text = "7";
        field.Text = "";
        Assert.Equal(["7", ""], texts);
    }

    [Fact]
    public void A_toggle_set_without_notify_always_reports_that_and_never_its_change_event()
    {
        var toggle = new Toggle();
        var changed = new List<bool>();
        var silent = new List<bool>();
        toggle.OnValueChanged += changed.Add;
        toggle.OnValueSetWithoutNotify += v =>
        {
            silent.Add(v);
            Assert.False(toggle.IsOn); // raised before the value is stored
        };
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        // The silent set has already stored true, so this raises nothing; the first false is the
        // only change that OnValueChanged sees.
        toggle.IsOn = true;
        toggle.IsOn = false;
        toggle.IsOn = false;
        Assert.Equal([true], silent);
        Assert.Equal([false], changed);
    }

    [Fact]
    public void A_slider_ignores_values_within_a_millionth_and_runs_its_handler_for_others()
    {
        var slider = new Slider();
        var handled = new List<float>();
        slider.OnValueChangedHandler = handled.Add;
        slider.Value = 1000f;
        slider.Value = 1000.0005f; // below 0.000001 × 1000
        // The ignored value was not stored, so this is compared with 1000: a step of 0.01 against
        // a tolerance of about 0.001.
        slider.Value = 1000.01f;
        slider.Value = 0f;
        slider.Value = 1e-45f; // within a few of the smallest floats of zero
        Assert.Equal([1000f, 1000.01f, 0f], handled);
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_dropdown_index_runs_its_callbacks_on_every_set()
    {
        var dropdown = new Dropdown { Options = ["a", "b"] };
        var calls = 0;
        dropdown.CurrentIndexChanged += () => calls++;
        dropdown.CurrentIndexChanged += () => calls += 10;
        dropdown.CurrentIndex = 1;
        dropdown.CurrentIndex = 1;
        // Each set adds 1 + 10 = 11, and the second set counts although the index stays at 1.
        Assert.Equal(22, calls);
        Assert.Equal(1, dropdown.CurrentIndex);
    }
}
