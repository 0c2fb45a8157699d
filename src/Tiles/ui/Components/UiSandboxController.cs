/*
 * Switches the active language through the shared LocalizationManager: English as soon as the
 * component awakes, or one drawn from all known languages on request.
 */
using Platform;
using Platform.Localization;
using Platform.Scene;

namespace Tiles;

/// <summary>The UI sandbox scene's controller: English on creation, a random language on request.</summary>
public sealed class UiSandboxController : Component
{
    protected override void Awake() => SetLanguageToEnglish();

    public void SetLanguageToEnglish()
    {
        if (LocalizationManager.GetLanguageCode("English") is { } code) LocalizationManager.CurrentLanguageCode = code;
    }

    public void SetLanguageToRandom(IRandom? random = null)
    {
        var names = LocalizationManager.GetAllLanguages();
        if (names.Count == 0) return;
        // Range has to stay below names.Count to be a valid index; passing a random makes the pick
        // repeatable.
        var pick = names[(random ?? SystemRandomSource.Instance).Range(0, names.Count)];
        if (LocalizationManager.GetLanguageCode(pick) is { } code) LocalizationManager.CurrentLanguageCode = code;
        Log.Info("Random language: Picked " + LocalizationManager.CurrentLanguage);
    }
}
