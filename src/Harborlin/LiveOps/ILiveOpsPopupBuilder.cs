using Platform.Rendering;
using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>Builds a pop-up object from its template document and the bundle holding its art.</summary>
public interface ILiveOpsPopupBuilder
{
    /// <summary>
    /// The pop-up's root under <paramref name="parent"/>, carrying a <see cref="LiveOpsPopupComponent"/> and one element
    /// component per template element (a <see cref="LiveOpsCloseCreativeButtonComponent"/> for "close").
    /// </summary>
    GameObject Build(LiveOpsPopupDocument document, Texture? art, Transform? parent);
}
