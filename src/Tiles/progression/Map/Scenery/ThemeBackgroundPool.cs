using Platform.Scene;

namespace Tiles.ProgressionMap;

/// <summary>The pool of band views of one band template.</summary>
public sealed class ThemeBackgroundPool(Template template, Transform parent)
    : Pool<ThemeBackground>(p => (ThemeBackground)template.InstantiateComponent(p), parent)
{
    public Template PrefabInstanceId => template;
}
