/*
 * Cleans the resource cache on every LocalizeEvent between Initialize, which subscribes, and
 * Dispose, which unsubscribes.
 */
using Platform.DI;
using Platform.Localization;

namespace Tiles;

/// <summary>Frees the localisation's cached resources whenever the texts are applied again.</summary>
public sealed class LocalizationResourcesDisposer : IInitializable, IDisposable
{
    private LocalizationContext? context;

    public void Initialize()
    {
        // Kept so that Dispose unsubscribes from this same object, whatever
        // LocalizationManager.Context returns by then.
        context = LocalizationManager.Context;
        context.LocalizeEvent += OnLocalize;
    }

    public void Dispose()
    {
        if (context is not null) context.LocalizeEvent -= OnLocalize;
        context = null;
    }

    private void OnLocalize() => context?.ResourceManager.CleanResourceCache();
}
