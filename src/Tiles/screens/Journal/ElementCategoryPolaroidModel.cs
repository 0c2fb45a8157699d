using Platform.Rendering;

namespace Tiles;

/// <summary>One card of the journal: locked (all defaults), or a category with its look and progress.</summary>
public sealed class ElementCategoryPolaroidModel
{
    public bool Unlocked { get; set; }
    public bool TriggerUnlockAnimation { get; set; }
    public bool Completed { get; set; }
    public bool TriggerCompleteAnimation { get; set; }
    public int Id { get; set; }
    public int UnlockedPolaroids { get; set; }
    public int TotalPolaroids { get; set; }
    public string? CategoryNameKey { get; set; }
    public Sprite? CategoryImage { get; set; }
    public IReadOnlyList<GradientKey> GradientColor { get; set; } = [];
}
