using Platform.Scene;

namespace Harborlin.UI;

/// <summary>A cell of a list view: it redraws itself from its model in <see cref="ModelUpdated"/>.</summary>
public abstract class ListViewCellBase : Component
{
    /// <summary>The cell's position in the list.</summary>
    public int Index { get; private set; }

    public object? Model { get; private set; }

    /// <summary>True during the cell's first model update, false afterwards.</summary>
    public bool InitialModelUpdate { get; private set; } = true;

    public void SetModel(int index, object? model)
    {
        Index = index;
        Model = model;
        try
        {
            ModelUpdated();
        }
        finally
        {
            InitialModelUpdate = false;
        }
    }

    /// <summary>Redraws the cell from its model; empty in the base.</summary>
    protected virtual void ModelUpdated() { }
}
