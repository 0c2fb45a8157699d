using Platform.Scene;

namespace Harborlin.UI;

/// <summary>Where screen templates come from: the template whose root carries a <typeparamref name="TScreen"/> (a subclass counts), or none.</summary>
public interface IUIScreenPrefabProvider
{
    Template? GetPrefabFor<TScreen>() where TScreen : UIScreenWithoutIntent;
}
