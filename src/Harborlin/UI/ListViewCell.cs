namespace Harborlin.UI;

/// <summary>A cell whose model is a <typeparamref name="T"/>.</summary>
public abstract class ListViewCell<T> : ListViewCellBase
{
    public new T? Model => base.Model is T model ? model : default;

    public void SetModel(int index, T model) => base.SetModel(index, model);
}
