namespace Harborlin.LiveOps;

/// <summary>What the template sets on every element: its internal name and the designer's note.</summary>
public interface ILiveOpsNamedElement
{
    string InternalName { get; set; }

    string Description { get; set; }
}
