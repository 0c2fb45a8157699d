using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>Keeps a screen's label (or the label inside a button) in the current language.</summary>
public static class LocalizedTexts
{
    /// <summary>Shows the translation of <paramref name="term"/>, <paramref name="fallback"/> without one; follows language changes.</summary>
    public static T Localize<T>(this T component, string term, string fallback) where T : Component
    {
        var label = component as Label ?? component.GetComponentInChildren<Label>(true);
        if (label is null) return component;
        var localized = label.GetComponent<LocalizedLabel>() ?? label.GameObject.AddComponent<LocalizedLabel>();
        localized.Fallback = fallback;
        localized.Term = term;
        return component;
    }
}
