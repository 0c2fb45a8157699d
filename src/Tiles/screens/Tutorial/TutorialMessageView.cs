/*
 * Turns a localization key into the shown message by setting it as the term of the assigned label.
 */
using Platform.Localization;
using Platform.Scene;

namespace Tiles;

/// <summary>A tutorial's message text.</summary>
public sealed class TutorialMessageView : Component
{
    public LocalizedLabel? textLoc;

    public void SetMessageKey(string localizationKey)
    {
        if (textLoc is not null) textLoc.Term = localizationKey;
    }
}
