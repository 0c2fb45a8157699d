using Harborlin.UI;
using Platform.Scene;

namespace Tiles;

/// <summary>Asks its providers in order and gives the first template one of them has; none when none has it. Logs nothing.</summary>
public sealed class UiScreenPrefabProviderFromProviders(IReadOnlyList<IUIScreenPrefabProvider> providers) : IUIScreenPrefabProvider
{
    public Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent
    {
        foreach (var provider in providers)
        {
            if (provider.GetPrefabFor<TScreen>() is { } template) return template;
        }
        return null;
    }
}
