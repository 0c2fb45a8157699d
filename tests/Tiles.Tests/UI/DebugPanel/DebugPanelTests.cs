/*
 * Builds a debug panel from the templates, binds element models to its tabs and checks the traffic
 * in both directions: user input that reaches a model and its handlers, and model changes that
 * reach the view. xUnit creates the class anew for each test, so the constructor and Dispose frame
 * every single one with a fresh host, panel and in-memory clipboard. Tests bind through ShowList
 * or Show, then look at the views through Cell or at the panel itself. The element kinds differ in
 * what they write back to the model, and the tests pin that down.
 */
using System.Numerics;
using Harborlin.UI.DebugElements;
using Platform.Native;
using Platform.Testing;
using Platform.UI;
using Xunit;
using DebugButton = Harborlin.UI.DebugElements.Button;
using DebugDropdown = Harborlin.UI.DebugElements.Dropdown;
using DebugInputField = Harborlin.UI.DebugElements.InputField;
using DebugLabel = Harborlin.UI.DebugElements.Label;
using DebugSlider = Harborlin.UI.DebugElements.Slider;
using DebugToggle = Harborlin.UI.DebugElements.Toggle;

namespace Tiles.Tests.UI;

/// <summary>Debug panels built from the game's templates, used through the event system like a developer would.</summary>
[Collection("Global")]
public sealed class DebugPanelTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly DebugListViewWithTabs panel;

    public DebugPanelTests()
    {
        host.Resize(540, 960);
        var canvas = Ui.Canvas("Main");
        var area = Ui.Node("Panel", canvas.Transform);
        area.Stretch(40, 40, 40, 40);
        panel = DebugPanelTemplates.Panel(area);
        // The clipboard is static, so it is replaced for the test and released again in Dispose;
        // copies go to memory only.
        Clipboard.Use(new MemoryClipboard());
    }

    public void Dispose()
    {
        Clipboard.Use(null);
        host.Dispose();
    }

    /// <summary>
    /// Binds the models as a single tab, which is thereby the current one, so Cell(i) is the view
    /// of the i-th model passed.
    /// </summary>
    private void ShowList(params IElementModel[] models) => Show(new OrderedDictionary<string, List<IElementModel>> { ["Main"] = [.. models] });

    /// <summary>
    /// The dictionary is ordered because the order of its keys is the order of the tabs, and the
    /// first one is shown.
    /// </summary>
    private void Show(OrderedDictionary<string, List<IElementModel>> tabs)
    {
        panel.BindModelsToTab(tabs);
        host.Frames(2);
    }

    private ElementView Cell(int index) => panel.listView.Cells[index];

    [Fact]
    public void A_label_shows_its_format_and_a_tap_copies_its_text_unless_there_is_none()
    {
        var copied = 0;
        // The text to copy is also the format's argument: "Level: {0}" with "42" is shown as
        // "Level: 42", while only "42" goes to the clipboard.
        var level = new DebugLabel { LabelTextFormat = "Level: {0}", TextToCopy = "42", OnCopied = () => copied++ };
        var empty = new DebugLabel { LabelTextFormat = "Nothing{0}", TextToCopy = "", OnCopied = () => copied++ };
        ShowList(level, empty);
        host.Tap(host.ByText("Level: 42"));
        Assert.Equal("42", Clipboard.Text);
        Assert.Equal(1, copied);
        // A marker the second tap must not overwrite. Both labels share one counter, so it also
        // has to stay at 1.
        Clipboard.Text = "before";
        host.Tap(host.ByText("Nothing"));
        Assert.Equal("before", Clipboard.Text);
        Assert.Equal(1, copied);
    }

    [Fact]
    public void Each_cell_shows_only_the_view_of_its_model_at_that_view_s_height()
    {
        ShowList(new DebugLabel { TextToCopy = "x" }, new DebugButton { LabelText = "Go" }, new DebugToggle { LabelText = "T" },
            new DebugInputField { LabelText = "I" }, new DebugSlider { LabelText = "S" }, new DebugDropdown { LabelText = "D" });
        // Must list the views in the order of the models above, since the loop pairs them by
        // index.
        string[] expected = ["LabelView", "ButtonView", "ToggleView", "InputFieldView", "SliderView", "DropdownView"];
        for (var i = 0; i < expected.Length; i++)
        {
            var cell = Cell(i);
            // Looks at the direct children and their own active flags, so a second view left on in
            // the same cell would fail the comparison.
            var shown = Enumerable.Range(0, cell.Transform.ChildCount).Select(c => cell.Transform.GetChild(c).GameObject)
                .Where(g => g.ActiveSelf).Select(g => g.Name).ToArray();
            Assert.Equal([expected[i]], shown);
            Assert.True(cell.layoutElement!.PreferredHeight > 0);
        }
    }

    [Fact]
    public void A_button_runs_its_action_and_follows_its_interactable_flag()
    {
        var clicks = 0;
        var model = new DebugButton { LabelText = "Unlock power-ups", OnClick = () => clicks++ };
        ShowList(model);
        host.Tap(host.ByText("Unlock power-ups"));
        Assert.Equal(1, clicks);
        // Changed on the bound model without binding again: the view has to follow, and the same
        // tap now adds no click.
        model.Interactable = false;
        host.Tap(host.ByText("Unlock power-ups"));
        Assert.Equal(1, clicks);
        model.LabelText = "Unlocked";
        // The lookup itself is the check, hence the unused result.
        host.LabelByText("Unlocked");
    }

    [Fact]
    public void A_toggle_set_from_code_reports_back_through_the_switch_but_a_silent_set_does_not()
    {
        var handled = new List<bool>();
        var model = new DebugToggle { LabelText = "Tutorial done", OnValueChangedHandler = handled.Add };
        ShowList(model);
        var toggle = Cell(0).toggleView!.toggle!;
        // A set from code passes through the switch, so the handler runs once, just as for a tap.
        model.IsOn = true;
        Assert.True(toggle.IsOn);
        Assert.Equal([true], handled);
        // The silent set still has to move the switch. If it did not, the tap below would turn the
        // toggle off and report false instead of true.
        model.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.Equal([true], handled);
        host.Tap(toggle);
        Assert.True(model.IsOn);
        Assert.Equal([true, true], handled);
    }

    [Fact]
    public void Moving_a_slider_runs_its_handler_and_text_while_a_refresh_shows_the_stored_value()
    {
        var handled = new List<float>();
        var model = new DebugSlider { LabelText = "Level", Min = 1, Max = 200, WholeNumbers = true, Format = "{0:0}", Value = 42, OnValueChangedHandler = handled.Add };
        ShowList(model);
        // Drops whatever was reported while binding, so that only the drag counts.
        handled.Clear();
        var view = Cell(0).sliderView!;
        Assert.Equal("42", view.textValue!.Text);
        var track = (RectTransform)view.slider!.Transform;
        var rect = track.WorldRect;
        // Dragged 30 px past the track's right end, so the value has to stop at Max, 200.
        host.Drag(host.ScreenCenterOf(view.slider.HandleRect!.GameObject), new Vector2(rect.XMax + 30, rect.Center.Y));
        Assert.Equal(200f, handled[^1]);
        Assert.Equal("200", view.textValue.Text);
        // Moving the slider runs the handler and updates the text but does not write to the model;
        // a handler that wants the value kept must store it. That is why the refresh below goes
        // back to 42.
        Assert.Equal(42f, model.Value);
        panel.RefreshCurrentTabItems();
        Assert.Equal("42", view.textValue.Text);
        Assert.Equal(42f, view.slider.Value);
    }

    [Fact]
    public void Choosing_a_drop_down_entry_reports_index_and_option_and_stores_it_without_its_change_callback()
    {
        (int, string)? chosen = null;
        var indexCallbacks = 0;
        var model = new DebugDropdown { LabelText = "Chapter", Options = ["Meadow", "Seaside", "Orchard"], OnValueChanged = (i, o) => chosen = (i, o) };
        model.CurrentIndexChanged += () => indexCallbacks++;
        ShowList(model);
        var dropdown = Cell(0).dropdownView!.dropdown!;
        Assert.Equal("Meadow", dropdown.CaptionText!.Text);
        host.Tap(dropdown);
        host.Tap(host.ByText("Orchard"));
        // Index and option arrive together: "Orchard" is the third entry, so index 2.
        Assert.Equal((2, "Orchard"), chosen);
        Assert.Equal(2, model.CurrentIndex);
        // Unlike the slider, a choice is stored in the model, but without raising
        // CurrentIndexChanged. That event is for changes made from code, as the assignment below
        // shows.
        Assert.Equal(0, indexCallbacks);
        model.CurrentIndex = 1;
        Assert.Equal(1, indexCallbacks);
        Assert.Equal("Seaside", dropdown.CaptionText.Text);
    }

    [Fact]
    public void Finishing_an_edit_stores_the_text_and_runs_the_handler_and_a_model_text_reaches_the_field()
    {
        string? edited = null;
        var model = new DebugInputField { LabelText = "Ad unit", Text = "unit-1", ContentType = ContentType.IntegerNumber, OnEndEditHandler = t => edited = t };
        ShowList(model);
        var field = Cell(0).inputFieldView!.inputField!;
        Assert.Equal(ContentType.IntegerNumber, field.ContentType);
        // A text set on the model replaces the field's content at once, without binding again.
        model.Text = "77";
        Assert.Equal("77", field.Text);
        host.Tap(field);
        host.Type("5");
        // Enter ends the edit. The 5 was added to the 77 already there, so model and handler both
        // get "775".
        host.Key(Platform.Input.Key.Enter);
        Assert.Equal("775", model.Text);
        Assert.Equal("775", edited);
    }

    [Fact]
    public void Tabs_switch_lists_and_the_current_tab_s_button_cannot_be_pressed()
    {
        var tabs = new OrderedDictionary<string, List<IElementModel>>
        {
            ["Game"] = [new DebugLabel { TextToCopy = "level" }, new DebugLabel { TextToCopy = "coins" }],
            ["Ads"] = [new DebugLabel { TextToCopy = "banner" }],
            ["Screen"] = [],
        };
        Show(tabs);
        Assert.Equal(["Game", "Ads", "Screen"], panel.TabModels.Select(t => t.LabelText));
        // The current tab is the one whose button is off, so the flags read as a map of where the
        // panel stands; after the tap on "Ads" the false moves to the second place.
        Assert.Equal([false, true, true], panel.TabModels.Select(t => t.Interactable));
        Assert.Equal("Game", panel.CurrentTab);
        Assert.Equal(2, panel.listView.Cells.Count);

        host.Tap(host.ByText("Ads"));
        Assert.Equal("Ads", panel.CurrentTab);
        Assert.Equal([true, false, true], panel.TabModels.Select(t => t.Interactable));
        host.Frames(1);
        host.LabelByText("banner");
        Assert.DoesNotContain(host.VisibleLabels(), l => l.Text == "level");

        // The shown tab again rebuilds its list.
        var before = panel.listView.Cells[0];
        // The current tab's button cannot be pressed, so this path is open to code only. The cell
        // must be a new object, not the old one kept.
        panel.ChangeTab("Ads");
        Assert.NotSame(before, panel.listView.Cells[0]);

        // A tab without elements is valid: it leaves no cells and, as the last check shows, logs
        // no error.
        panel.ChangeTab("Screen");
        Assert.Empty(panel.listView.Cells);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void An_unknown_tab_is_logged_and_changes_nothing_and_an_empty_map_shows_nothing()
    {
        Show(new OrderedDictionary<string, List<IElementModel>> { ["Only"] = [new DebugLabel { TextToCopy = "x" }] });
        Assert.Equal([false], panel.TabModels.Select(t => t.Interactable));
        // The name is not among the bound tabs: the error quotes it, and both the current tab and
        // its one cell stay.
        panel.ChangeTab("Missing");
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("'Missing'", StringComparison.Ordinal));
        Assert.Equal("Only", panel.CurrentTab);
        Assert.Single(panel.listView.Cells);
        // The expected error is removed here so that the final check sees only what clearing and
        // binding an empty map log.
        host.Log.Clear();

        panel.Clear();
        host.Frames(1);
        // With no tab at all there is none to select first, and binding still has to succeed
        // without an error.
        Show(new OrderedDictionary<string, List<IElementModel>>());
        Assert.Empty(panel.TabModels);
        Assert.Empty(panel.listView.Cells);
        Assert.Equal(0, panel.tabContent!.ChildCount);
        Assert.Empty(host.Log.Errors);
    }
}
