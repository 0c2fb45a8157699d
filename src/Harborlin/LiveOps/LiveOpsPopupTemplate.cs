using Platform.Rendering;
using Platform.Scene;

namespace Harborlin.LiveOps;

/// <summary>A pop-up template made from a bundle: copies are built from the document with the builder in use.</summary>
public sealed class LiveOpsPopupTemplate
{
    public LiveOpsPopupTemplate(LiveOpsPopupDocument document, Texture? art)
    {
        Document = document;
        Art = art;
        Template = new Template(document.Name, typeof(LiveOpsPopupComponent), parent => LiveOpsPopupBuilders.Current.Build(document, art, parent));
    }

    public LiveOpsPopupDocument Document { get; }

    public Texture? Art { get; }

    public Template Template { get; }

    /// <summary>A new copy (no parent), its root component.</summary>
    public LiveOpsPopupComponent Instantiate() =>
        Template.Instantiate().GetComponent<LiveOpsPopupComponent>() ?? throw new InvalidOperationException("the pop-up has no root component");
}
