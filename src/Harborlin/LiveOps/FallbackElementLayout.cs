namespace Harborlin.LiveOps;

/// <summary>An entry of a kind without value ("button", "container") or of a kind no element knows.</summary>
public sealed class FallbackElementLayout : IElementLayout
{
    public string Type { get; set; } = string.Empty;

    public string InternalName { get; set; } = string.Empty;
}
