namespace Harborlin.UI.DebugElements;

/// <summary>What every model of a debug-panel control implements.</summary>
public interface IElementModel
{
}
