using Harborlin.UI;
using Platform.Assets;
using Platform.Scene;

namespace Tiles;

/// <summary>Templates by name from the built-in resources, over the table of names per screen class name.</summary>
public sealed class UiScreenPrefabProviderFromResources(ScreenPrefabNamesContainer names) : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent =>
        names.GetScreenPrefabName<TScreen>() is { Length: > 0 } name ? Resources.Load<Template>(name) : null;
}
