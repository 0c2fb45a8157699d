/*
 * Resolves a tapped button's internal name to its link through a lookup over the creative's
 * elements, then calls the invoker or logs an error.
 */
namespace Harborlin.LiveOps;

/// <summary>Hands the app link of a tapped app-link button (by internal name) to the invoker.</summary>
public sealed class AppLinkLayoutInteractivity(CreativeModel model, ILiveOpsLogger logger, IAppLinkInvoker invoker) : ILayoutInteractivity
{
    private Dictionary<string, string>? links;

    public void Interact(string layoutComponentInternalName, ElementTypeManifest elementTypeManifest)
    {
        if (elementTypeManifest != ElementTypeManifest.AppLinkButton) return;
        // Built on the first app-link tap and then kept, so later changes to the model's elements
        // go unseen. Grouping lets the first of duplicate names win, where ToDictionary alone
        // would throw.
        links ??= model.Elements.OfType<ElementLayout<AppLinkButtonLayoutValue>>()
            .Where(e => e.Value?.AppLink is not null)
            .GroupBy(e => e.InternalName, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.First().Value!.AppLink!, StringComparer.Ordinal);
        // A button whose link is null ends in the error branch too; an empty link is still
        // invoked.
        if (links.TryGetValue(layoutComponentInternalName, out var link)) invoker.Invoke(link);
        else logger.LogError("[HRLLiveOps][AppLink] Error searching app_link into creative for the ap_link button " + layoutComponentInternalName);
    }
}
