/*
 * Lets the player pick a language through rows that are built in code and painted by state.
 * Loading the screen makes a row for each code the injected selector lists and subscribes to its
 * click. A click travels from the row's button through its event to the screen, which keeps the
 * language's code and repaints every row. Confirm then hands that code to the selector. Rows are
 * keyed by language name and the selector by code, so the localization manager translates between
 * the two. The selector has to be injected before loading, or no rows appear.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Localization;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// Two independent facts make up each value: being current adds 1 and being chosen adds 2, so a row
/// that is both is 3.
/// </summary>
public enum LanguageButtonStates
{
    Unselected = 0,
    UnselectedAndCurrent = 1,
    Selected = 2,
    SelectedAndCurrent = 3,
}

public sealed class LanguageButtonState : UIState<LanguageButtonStates>
{
}

/// <summary>
/// One language of the picker: its name written in that language and its flag. The chosen one is outlined in the
/// accent colour, the current one carries a check.
/// </summary>
public sealed class LanguageButton : Component
{
    public static readonly Template<LanguageButton> Template = new("LanguageButton", Build);

    /// <summary>
    /// Filled in Build, which ties each state to the objects that belong to it; SetState then needs
    /// just the state.
    /// </summary>
    public LanguageButtonState uiState = new();
    public List<Label> languageTexts = new();
    public Image? countryFlag;

    /// <summary>
    /// The key exactly as given to SetLanguage, not the translated text on the label. Clicks report
    /// it and RefreshButtonStates compares it.
    /// </summary>
    public string Language { get; private set; } = string.Empty;

    public LanguageButtonStates State { get; private set; }

    public event Action<string>? OnClick;

    /// <summary>Shows the language's own name for itself and its flag.</summary>
    public void SetLanguage(string language)
    {
        Language = language;
        // Accepts a name or a code: when the manager knows no code for the input, the input itself
        // serves as the code.
        var code = LocalizationManager.GetLanguageCode(language) ?? language;
        // The lookup uses the row's own language code instead of the current language, which is
        // why each row reads in its own language. Without a translation the key is shown.
        var name = LocalizationManager.GetTranslation(LanguageSelector.NameTerm, code) ?? language;
        foreach (var text in languageTexts) text.Text = name;
        if (countryFlag is null) return;
        // The flag's asset name is stored as a translation too, so each language supplies its own.
        // A missing name, or an asset that is not a sprite, ends as null and switches the image
        // off below.
        var flagName = LocalizationManager.GetTranslation(LanguageSelector.FlagTerm, code);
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
        var outline = Ui.Image("Chosen", root, UiPalette.Accent, UiShapes.Flat(UiShapes.RadiusMedium));
        outline.Type = ImageType.Sliced;
        // The outline must not catch the pointer; the face is the button's target graphic.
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
        name.Rect().Stretch(200, 0, 120, 0);
        // Long names shrink from the button size down to the caption size to stay between the flag
        // and the check.
        name.AutoSize = true;
        name.FontSizeMin = UiType.Caption.Size;
        name.FontSizeMax = UiType.Button.Size;
        button.languageTexts.Add(name);
        var check = UiIcons.Create(face.Transform, UiIcon.Check, UiPalette.Positive, 64f);
        check.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(64f, 64f));
        // Each state lists what it shows: the check stands for current, the outline for chosen,
        // and a plain row has neither.
        button.uiState
            .Add(LanguageButtonStates.Unselected)
            .Add(LanguageButtonStates.UnselectedAndCurrent, check.GameObject)
            .Add(LanguageButtonStates.Selected, outline.GameObject)
            .Add(LanguageButtonStates.SelectedAndCurrent, outline.GameObject, check.GameObject);
        return root.GameObject;
    }
}

/// <summary>
/// The language picker: one button per language the selector offers, in its order. A tap chooses a language; Confirm
/// makes the chosen one current (every localised text follows) and closes; closing without a choice changes nothing.
/// </summary>
public sealed class LanguageScreen : UIScreen<EmptyIntent>
{
    public static readonly Template<LanguageScreen> Template = new("LanguageScreen", Build);

    private LanguageSelector? languageSelector;

    public RectTransform? buttonsBackground;
    public Template<LanguageButton> languageButtonPrefab = LanguageButton.Template;
    public List<LanguageButton> buttons = new();
    /// <summary>
    /// Holds a code, unlike the names the rows carry. Confirm applies it when its length is above
    /// zero.
    /// </summary>
    public string selectedLanguageCode = string.Empty;

    /// <summary>
    /// The selector is optional: without one, loading creates no rows and Confirm merely closes the
    /// screen.
    /// </summary>
    [Inject]
    public void Inject(LanguageSelector? selector = null) => languageSelector = selector;

    /// <summary>
    /// Rebuilds the rows from nothing, so loading the screen again does not add a second set.
    /// </summary>
    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        foreach (var old in buttons)
        {
            // Unsubscribed and hidden before destruction, so an old row neither reports clicks nor
            // takes up room in the column, even if it is removed a little later.
            old.OnClick -= HandleButtonClicked;
            old.GameObject.SetActive(false);
            GameObject.Destroy(old.GameObject);
        }
        buttons.Clear();
        if (buttonsBackground is not null && languageSelector is not null)
        {
            foreach (var code in languageSelector.Languages)
            {
                var button = languageButtonPrefab.Instantiate(buttonsBackground);
                // The row gets the name because RefreshButtonStates compares it with
                // CurrentLanguage; a code without a name is passed as it is.
                button.SetLanguage(LocalizationManager.GetLanguageName(code) ?? code);
                button.OnClick += HandleButtonClicked;
                buttons.Add(button);
            }
        }
        // No choice is passed, so the first paint marks the current language alone.
        RefreshButtonStates(string.Empty);
        TileGameAnalytics.LogLanguagePopupShown();
    }

    /// <summary>
    /// Splits the click in two: the code is kept for Confirm, while the name goes on to the repaint
    /// because rows are matched by name.
    /// </summary>
    private void HandleButtonClicked(string language)
    {
        selectedLanguageCode = LocalizationManager.GetLanguageCode(language) ?? language;
        RefreshButtonStates(language);
    }

    /// <summary>Marks each button by whether it is the current language and whether it is the chosen one.</summary>
    public void RefreshButtonStates(string selectedLanguage)
    {
        var current = LocalizationManager.CurrentLanguage;
        foreach (var button in buttons)
        {
            var isCurrent = string.Equals(button.Language, current, StringComparison.Ordinal);
            var isChosen = string.Equals(button.Language, selectedLanguage, StringComparison.Ordinal);
            // With English current and French tapped, the English row becomes UnselectedAndCurrent
            // and the French one Selected. Tapping English instead gives SelectedAndCurrent there
            // and Unselected for French.
            button.SetState(isChosen
                ? isCurrent ? LanguageButtonStates.SelectedAndCurrent : LanguageButtonStates.Selected
                : isCurrent ? LanguageButtonStates.UnselectedAndCurrent : LanguageButtonStates.Unselected);
        }
    }

    /// <summary>
    /// Closes whether or not a language was chosen; the length test keeps an empty code from
    /// reaching the selector.
    /// </summary>
    public void ConfirmButtonPressed()
    {
        if (selectedLanguageCode.Length > 0) languageSelector?.SetCurrentLanguageCode(selectedLanguageCode);
        Close();
    }

    private static GameObject Build(Transform? parent)
    {
        TileGameTerms.EnsureAdded();
        var root = UiScreenTemplates.ScreenRoot("LanguageScreen", parent);
        var screen = root.AddComponent<LanguageScreen>();
        screen.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(860f, 1240f));
        var title = UiKit.Text(panel.Transform, "Title", "Language", UiType.Title);
        title.Localize("language_screen/title", "Language");
        title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(560f, 120f));
        // Closes without touching the selector, so a language that was tapped but not confirmed is
        // dropped.
        UiKit.CloseButton(panel.Transform, () => screen.Close()).Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));
        var list = Ui.Node("Languages", panel.Transform);
        list.Stretch(80, 240, 80, 240);
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 24;
        // Rows keep the preferred height of 120 set in LanguageButton.Build instead of stretching
        // to fill the column. The insets leave 760 of the panel's 1240 units: five rows with their
        // gaps take 5 * 120 + 4 * 24 = 696.
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildAlignment = TextAnchor.UpperCenter;
        // OnScreenLoaded puts the rows in here; without this link it creates none.
        screen.buttonsBackground = list;
        var confirm = UiKit.Button(panel.Transform, "ConfirmButton", "Confirm", UiButtonKind.Primary, screen.ConfirmButtonPressed);
        confirm.Localize("language_screen/confirm", "Confirm");
        confirm.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(520f, 140f));
        return root;
    }
}
