namespace Harborlin.UI;

/// <summary>
/// The stacking of one screen with an intent: the screen is made from its template, stacked, opened (with its
/// animation when asked) and handed the intent. The screen stack implements it beside <see cref="INavigation"/>;
/// the game's ad manager pushes its debug ad screen this way.
/// </summary>
public interface INavigationScreen
{
    TScreen Push<TScreen, TIntent>(TIntent intent, bool animated)
        where TScreen : UIScreen<TIntent>;
}
