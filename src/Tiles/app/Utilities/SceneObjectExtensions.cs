/*
 * Forwards a component's get-or-add request to the GameObject it belongs to.
 */
using Platform.Scene;

namespace Tiles;

public static class SceneObjectExtensions
{
    public static T GetOrAddComponent<T>(this Component component) where T : Component, new() =>
        component.GameObject.GetOrAddComponent<T>();
}
