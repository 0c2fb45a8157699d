namespace Harborlin.LiveOps;

/// <summary>
/// One element of a pop-up template: its kind ("text", "timer", … or "close" for the close button), its internal name
/// and, for the containers of offers and piggy banks, the parts it shows; a "container" holds elements of its own.
/// </summary>
public sealed class LiveOpsTemplateElement
{
    public const string CloseKind = "close";

    public string Type { get; init; } = string.Empty;

    public string InternalName { get; init; } = string.Empty;

    /// <summary>A look hint of the game's builder ("title", "body", …); free text.</summary>
    public string? Style { get; init; }

    /// <summary>The designer's note on the element, carried into the template's manifest.</summary>
    public string Description { get; init; } = string.Empty;

    /// <summary>The parts of an offer, piggy-offer or piggy-bank container, in order (see <see cref="LiveOpsTemplateParts"/>).</summary>
    public IReadOnlyList<string> Parts { get; init; } = [];

    /// <summary>How many reward items the reward parts of an offer show.</summary>
    public int RewardItems { get; init; } = 1;

    /// <summary>The progress range of a piggy bank's progress parts, within 0 to 1.</summary>
    public System.Numerics.Vector2 Interpolation { get; init; } = new(0f, 1f);

    /// <summary>The elements inside a "container".</summary>
    public IReadOnlyList<LiveOpsTemplateElement> Elements { get; init; } = [];

    public bool HasPart(string part) => Parts.Contains(part, StringComparer.Ordinal);
}
