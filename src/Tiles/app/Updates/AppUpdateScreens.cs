using Platform.Scene;

namespace Tiles;

/// <summary>The templates of the update screens.</summary>
public static class AppUpdateScreens
{
    public static IReadOnlyList<Template> Templates { get; } = [UpdatePopup.Template, GameUpdatedScreen.Template];
}
