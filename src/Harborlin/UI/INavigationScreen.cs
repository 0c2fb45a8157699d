namespace Harborlin.UI;

/// <summary>
/// The stacking of one screen with an intent: the screen is made from its template, stacked, opened (with its
/// animation when asked) and handed the intent. <see cref="INavigation"/> extends it; the game's ad manager pushes its
/// debug ad screen through this narrow view.
/// </summary>
public interface INavigationScreen
{
    /// <summary>Creates and stacks the screen, starts its open animation (not awaited) or skips it, then hands it the intent.</summary>
    TScreen Push<TScreen, TIntent>(TIntent? intent, bool animated = true)
        where TScreen : UIScreen<TIntent>
        where TIntent : class;
}
