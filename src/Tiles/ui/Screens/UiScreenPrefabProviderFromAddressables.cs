using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

/// <summary>Templates loaded (synchronously) by the addressables manager, over the table of references per screen class name.</summary>
public sealed class UiScreenPrefabProviderFromAddressables(ScreenPrefabAddressContainer references, IAddressablesManager addressables)
    : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent =>
        references.GetScreenPrefabAssetReference<TScreen>() is { } reference ? addressables.LoadAssetReference<Template>(reference) : null;
}
