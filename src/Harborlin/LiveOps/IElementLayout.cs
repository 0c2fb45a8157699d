namespace Harborlin.LiveOps;

/// <summary>One entry of a creative's layout: the element it fills, by internal name.</summary>
public interface IElementLayout
{
    string Type { get; set; }

    string InternalName { get; set; }
}
