using Platform.Scene;
using Platform.UI;

namespace Harborlin.UI.DebugElements;

/// <summary>The cell of the debug lists: it shows the one view that fits its model's class and hides the others.</summary>
public sealed class ElementView : ListViewCell<IElementModel>
{
    public LayoutElement? layoutElement;
    public LabelElementView? labelView;
    public ButtonElementView? buttonView;
    public ToggleElementView? toggleView;
    public InputFieldElementView? inputFieldView;
    public SliderElementView? sliderView;
    public DropdownElementView? dropdownView;

    protected override void ModelUpdated()
    {
        foreach (var view in (ReadOnlySpan<Component?>)[labelView, buttonView, toggleView, inputFieldView, sliderView, dropdownView])
            view?.GameObject.SetActive(false);
        // The first kind whose model class the model is; the kinds' classes are unrelated, so at most one fits.
        _ = Show(labelView) || Show(buttonView) || Show(toggleView) || Show(inputFieldView) || Show(sliderView) || Show(dropdownView);
    }

    private bool Show<TModel>(BaseElementView<TModel>? view) where TModel : class, IElementModel
    {
        if (view is null || Model is not TModel model) return false;
        CopyLayout(view.layoutElement);
        view.SetModel(model);
        return true;
    }

    private void CopyLayout(LayoutElement? viewLayout)
    {
        if (viewLayout is null || layoutElement is null) return;
        layoutElement.PreferredHeight = viewLayout.PreferredHeight;
        layoutElement.PreferredWidth = viewLayout.PreferredWidth;
    }
}
