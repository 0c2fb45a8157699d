/*
 * Builds one row of the language list and keeps its look in step with its language and state.
 * Build assembles the outline, face, flag, name and check, wires the click and registers which of
 * those objects belong to each state. The owner then calls SetLanguage once the row exists and
 * SetState whenever the choice or the current language may have changed. A tap travels through
 * HandleClick to the OnClick event with the stored language name, and the row does not change its
 * own state on a tap.
 */
using System.Numerics;
using Platform;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// One language of the picker: its name written in that language and its flag. The chosen one is outlined in the
/// accent colour, the current one carries a check.
/// </summary>
public sealed class LanguageButton : Component
{
    public static readonly Template<LanguageButton> Template = new("LanguageButton", Build);

    public LanguageButtonState uiState = new();
    public List<Label> languageTexts = new();
    public Image? countryFlag;

    /// <summary>
    /// Kept exactly as passed to SetLanguage, not as the translated label. LanguageScreen compares
    /// it with the current language and gets it back on a click, so it must stay in the form
    /// LocalizationManager uses.
    /// </summary>
    public string Language { get; private set; } = string.Empty;

    public LanguageButtonStates State { get; private set; }

    public event Action<string>? OnClick;

    /// <summary>Shows the language's own name for itself and its flag.</summary>
    public void SetLanguage(string language)
    {
        Language = language;
        // An unknown language name is used as its own code, and a missing translation shows the
        // passed name, so the label always has text.
        var code = LocalizationManager.GetLanguageCode(language) ?? language;
        var name = LocalizationManager.GetTranslation(LanguageSelector.NameTerm, code) ?? language;
        foreach (var text in languageTexts) text.Text = name;
        if (countryFlag is null) return;
        var flagName = LocalizationManager.GetTranslation(LanguageSelector.FlagTerm, code);
        // No flag term, no asset of that name or an asset that is not a Sprite all end in null,
        // and the image is then disabled instead of drawn without a picture.
        countryFlag.Sprite = flagName is null ? null : LocalizationManager.ResourceManager.FindAsset(flagName) as Sprite;
        countryFlag.Enabled = countryFlag.Sprite is not null;
    }

    public void SetState(LanguageButtonStates state)
    {
        State = state;
        uiState.SetState(state);
    }

    public void HandleClick() => OnClick?.Invoke(Language);

    private static GameObject Build(Transform? parent)
    {
        var root = Ui.Node("LanguageButton", parent!);
        root.SizeDelta = new Vector2(700f, 120f);
        root.GameObject.AddComponent<LayoutElement>().PreferredHeight = 120f;
        var button = root.GameObject.AddComponent<LanguageButton>();
        // Reaches 8 units past the face on each side and is created before it, so it shows as a
        // rim around the row.
        var outline = Ui.Image("Chosen", root, UiPalette.Accent, UiShapes.Flat(UiShapes.RadiusMedium));
        outline.Type = ImageType.Sliced;
        outline.RaycastTarget = false;
        outline.Rect().Stretch(-8, -8, -8, -8);
        var face = Ui.Image("Face", root, UiPalette.Surface, UiShapes.Face(UiShapes.RadiusMedium));
        face.Type = ImageType.Sliced;
        face.Rect().Stretch();
        var control = root.GameObject.AddComponent<Button>();
        control.TargetGraphic = face;
        control.OnClick.AddListener(button.HandleClick);
        root.GameObject.AddComponent<UiPressClip>();
        button.countryFlag = Ui.Image("Flag", face.Transform, Color.White);
        button.countryFlag.RaycastTarget = false;
        button.countryFlag.Rect().Place(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(96f, 64f));
        var name = UiKit.Text(face.Transform, "Name", string.Empty, UiType.Button.WithColor(UiPalette.Text));
        name.SetAlignment(HorizontalAlignment.Left, VerticalAlignment.Middle);
        // The wide insets keep the name clear of the flag on the left and the check on the right.
        name.Rect().Stretch(200, 0, 120, 0);
        name.AutoSize = true;
        name.FontSizeMin = UiType.Caption.Size;
        name.FontSizeMax = UiType.Button.Size;
        button.languageTexts.Add(name);
        var check = UiIcons.Create(face.Transform, UiIcon.Check, UiPalette.Positive, 64f);
        check.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(64f, 64f));
        // The outline stands for chosen and the check for current, so the combined state lists
        // both and the plain one lists neither.
        button.uiState
            .Add(LanguageButtonStates.Unselected)
            .Add(LanguageButtonStates.UnselectedAndCurrent, check.GameObject)
            .Add(LanguageButtonStates.Selected, outline.GameObject)
            .Add(LanguageButtonStates.SelectedAndCurrent, outline.GameObject, check.GameObject);
        return root.GameObject;
    }
}
