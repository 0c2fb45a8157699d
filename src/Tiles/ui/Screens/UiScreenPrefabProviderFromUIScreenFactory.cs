using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

/// <summary>Forwards to the UI framework's screen factory.</summary>
public sealed class UiScreenPrefabProviderFromUIScreenFactory : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent => UIScreenFactory.Instance?.GetPrefabFor<TScreen>();
}
