/*
 * Lists the selector's languages as buttons and applies the chosen one on confirmation. Loading
 * rebuilds the list, and each button's click comes back to HandleButtonClicked, which notes the
 * language code and has RefreshButtonStates mark the rows again. Buttons and the current language
 * are matched by name, while the selector works with codes, so the code converts between the two
 * at both ends. Nothing reaches the selector before ConfirmButtonPressed.
 */
using System.Numerics;
using Harborlin.UI;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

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
    /// Holds a code, not a name; empty means that no button has been tapped.
    /// </summary>
    public string selectedLanguageCode = string.Empty;

    /// <summary>
    /// The selector is optional: without one the list stays empty and Confirm only closes the
    /// screen.
    /// </summary>
    [Inject]
    public void Inject(LanguageSelector? selector = null) => languageSelector = selector;

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        // Loading may run with buttons left from an earlier load. Each is unsubscribed and hidden
        // before it is destroyed, so it can no longer report a tap or show beside its replacement.
        foreach (var old in buttons)
        {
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
                // The button gets the language's name because RefreshButtonStates compares names.
                // A code without a known name serves as the name itself.
                button.SetLanguage(LocalizationManager.GetLanguageName(code) ?? code);
                button.OnClick += HandleButtonClicked;
                buttons.Add(button);
            }
        }
        // The empty name matches none of the listed languages, so the list starts with no outline
        // and at most a check on the current one.
        RefreshButtonStates(string.Empty);
        TileGameAnalytics.LogLanguagePopupShown();
    }

    private void HandleButtonClicked(string language)
    {
        // Turns the name back into the code the selector expects. A button that was named by its
        // code falls back to that same code.
        selectedLanguageCode = LocalizationManager.GetLanguageCode(language) ?? language;
        RefreshButtonStates(language);
    }

    /// <summary>Marks each button by whether it is the current language and whether it is the chosen one.</summary>
    public void RefreshButtonStates(string selectedLanguage)
    {
        // With English current and German tapped, English becomes UnselectedAndCurrent and German
        // Selected; tapping English instead makes it SelectedAndCurrent. The comparison is
        // ordinal, so a difference in letter case alone prevents a match.
        var current = LocalizationManager.CurrentLanguage;
        foreach (var button in buttons)
        {
            var isCurrent = string.Equals(button.Language, current, StringComparison.Ordinal);
            var isChosen = string.Equals(button.Language, selectedLanguage, StringComparison.Ordinal);
            button.SetState(isChosen
                ? isCurrent ? LanguageButtonStates.SelectedAndCurrent : LanguageButtonStates.Selected
                : isCurrent ? LanguageButtonStates.UnselectedAndCurrent : LanguageButtonStates.Unselected);
        }
    }

    public void ConfirmButtonPressed()
    {
        // Without a tap the code is empty and the selector is left alone; the screen closes either
        // way.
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
        UiKit.CloseButton(panel.Transform, () => screen.Close()).Rect().Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(120f, 120f));
        var list = Ui.Node("Languages", panel.Transform);
        list.Stretch(80, 240, 80, 240);
        var column = list.GameObject.AddComponent<VerticalLayoutGroup>();
        // The column sets each row's height from its preferred 120 units and does not stretch the
        // rows to fill the list, so a few languages stay together at the top.
        column.Spacing = 24;
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildAlignment = TextAnchor.UpperCenter;
        screen.buttonsBackground = list;
        var confirm = UiKit.Button(panel.Transform, "ConfirmButton", "Confirm", UiButtonKind.Primary, screen.ConfirmButtonPressed);
        confirm.Localize("language_screen/confirm", "Confirm");
        confirm.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(520f, 140f));
        return root;
    }
}
