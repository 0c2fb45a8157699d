using Harborlin.UI;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The game's screen stack: its templates come from the provider the container injects, and every screen it creates
/// has its components injected by that container before it is stacked.
/// </summary>
public class TileGameNavigation : NavigationScreen
{
    private Container? container;

    [Inject]
    public void Construct(Container owner, IUIScreenPrefabProvider provider)
    {
        container = owner;
        ScreenPrefabProvider = provider;
    }

    public override UIScreenWithoutIntent? InstantiateScreen(Template template, Transform parent)
    {
        var screen = base.InstantiateScreen(template, parent);
        if (screen is not null) container?.InjectGameObject(screen.GameObject);
        return screen;
    }
}
