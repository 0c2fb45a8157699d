namespace Harborlin.UI.DebugElements;

public sealed class Dropdown : BaseElementModelWithLabelText
{
    private int currentIndex;

    /// <summary>Runs with the chosen index and its option text.</summary>
    public Action<int, string>? OnValueChanged { get; set; }

    public List<string> Options { get; set; } = new();

    /// <summary>Runs after every set of <see cref="CurrentIndex"/>, also an unchanged one.</summary>
    public Action? CurrentIndexChanged { get; set; }

    public int CurrentIndex
    {
        get => currentIndex;
        set
        {
            currentIndex = value;
            CurrentIndexChanged?.Invoke();
        }
    }

    /// <summary>Stores an index chosen in the view, which already shows it.</summary>
    internal void StoreChosenIndex(int index) => currentIndex = index;
}
