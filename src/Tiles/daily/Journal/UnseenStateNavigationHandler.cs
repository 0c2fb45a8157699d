using Harborlin.UI;
using Platform.DI;

namespace Tiles;

/// <summary>Connects the unseen states to the map scene's navigation while the scene lives.</summary>
public sealed class UnseenStateNavigationHandler(INavigation navigation, UnseenStateHandler handler) : IInitializable, IDisposable
{
    public void Initialize() => handler.SetNavigation(navigation);

    public void Dispose() => handler.SetNavigation(null);
}
