using Platform.DI;

namespace Tiles;

/// <summary>Pushes the daily-gift screen on its own stack (made on first use) and completes when it has closed.</summary>
public sealed class DailyGiftScreenOpener(Container container) : IDailyGiftScreenOpener
{
    private DailyGiftFrontNavigation? navigation;

    /// <summary>The screen shown last (for the debug probe and tests).</summary>
    public DailyGiftScreen? Screen { get; private set; }

    public async Task ShowAndWaitForClose(DailyGiftScreenIntent intent)
    {
        if (navigation is null || !navigation.Exists)
        {
            navigation = DailyGiftFrontNavigation.Create(container.TryResolve<DailyGiftCameraContainer>(out var cameras) ? cameras : null);
            container.Inject(navigation);
        }

        var screen = Screen = navigation.Push<DailyGiftScreen, DailyGiftScreenIntent>(intent);
        await Task.WhenAny(screen.CloseTask, screen.Finished);
    }
}
