using Harborlin.UI;

namespace Tiles;

public static class NavigationExtensions
{
    /// <summary>True when a screen of the stack is exactly of one of the types (a subclass does not count).</summary>
    public static bool IsAnyScreenOpen(this IEnumerable<UIScreenWithoutIntent> screenStack, params Type[] screenTypes)
    {
        foreach (var screen in screenStack)
            if (screen is not null && Array.IndexOf(screenTypes, screen.GetType()) >= 0) return true;
        return false;
    }
}
