using Platform.Scene;

namespace Harborlin.UI;

/// <summary>What creates a screen from a template under a parent.</summary>
public interface IUIScreenFactory
{
    UIScreenWithoutIntent? Create(Template template, Transform parent);
}
