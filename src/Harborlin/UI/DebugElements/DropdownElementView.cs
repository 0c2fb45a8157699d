/*
 * Fills a UI dropdown from its model, follows index changes made in code and reports choices back
 * to the model.
 */
using UiDropdown = Platform.UI.Dropdown;

namespace Harborlin.UI.DebugElements;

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
            // Set quietly and after the options, so binding runs no choice action and the index
            // refers to this model's list.
            dropdown.SetValueWithoutNotify(model.CurrentIndex);
        }
        model.CurrentIndexChanged += ShowCurrentIndex;
    }

    protected override void Unbind()
    {
        Model!.CurrentIndexChanged -= ShowCurrentIndex;
        base.Unbind();
    }

    private void ShowCurrentIndex() => dropdown?.SetValueWithoutNotify(Model?.CurrentIndex ?? 0);

    private void OnChosen(int index)
    {
        if (Model is not { } model) return;
        // An index outside the list reports an empty text: with 3 options, index 3 gives "".
        var option = index >= 0 && index < model.Options.Count ? model.Options[index] : string.Empty;
        model.OnValueChanged?.Invoke(index, option);
        // Stored without raising CurrentIndexChanged, as the control already shows the choice.
        model.StoreChosenIndex(index);
    }
}
