using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// Switches the map off while a screen of the scene's stack covers the whole display
/// (<see cref="IMapCoveringScreen"/>): the map's objects neither draw nor update under it, and come back as they were
/// once it starts closing or is gone.
/// </summary>
public sealed class MapCover(INavigation navigation, MapPresenter presenter) : IInitializable, IDisposable
{
    private readonly List<IMapCoveringScreen> watched = new();

    /// <summary>True while a covering screen is open over the map.</summary>
    public bool IsCovered { get; private set; }

    public void Initialize() => navigation.ScreenPushed += OnScreenPushed;

    public void Dispose()
    {
        navigation.ScreenPushed -= OnScreenPushed;
        foreach (var screen in watched) screen.CoversMapChanged -= Refresh;
        watched.Clear();
        Apply(false);
    }

    private void OnScreenPushed(UIScreenWithoutIntent screen)
    {
        if (screen is not IMapCoveringScreen covering || watched.Contains(covering)) return;
        watched.Add(covering);
        covering.CoversMapChanged += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        var covered = false;
        for (var i = watched.Count - 1; i >= 0; i--)
        {
            var screen = watched[i];
            if (screen is Component { Exists: false } || (screen is UIScreenWithoutIntent { CloseTask.IsCompleted: true } && !screen.CoversMap))
            {
                screen.CoversMapChanged -= Refresh;
                watched.RemoveAt(i);
                continue;
            }
            covered |= screen.CoversMap;
        }
        Apply(covered);
    }

    private void Apply(bool covered)
    {
        if (covered == IsCovered) return;
        IsCovered = covered;
        var map = presenter.Map;
        if (map.Exists) map.GameObject.SetActive(!covered);
    }
}
