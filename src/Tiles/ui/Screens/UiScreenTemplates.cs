using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The screen templates of the framework in the game's look, and the list every screen factory of the game starts
/// from. A screen added to the game adds its template to <see cref="All"/>; the contract test pushes and pops each.
/// </summary>
public static class UiScreenTemplates
{
    /// <summary>The message pop-up: title, message, yes and (optional) no buttons and a close button.</summary>
    public static readonly Template<SimplePopup> SimplePopup = new("SimplePopup", BuildSimplePopup);

    /// <summary>The consent screen: the text with its links and the accept button.</summary>
    public static readonly Template<GDPRScreen> Consent = new("GDPRScreen", BuildConsent);

    /// <summary>Every registered screen template, in look-up order.</summary>
    public static IReadOnlyList<Template> All { get; } = [SimplePopup, Consent, PPTCScreen.Template, ResultScreenTemplate.Template, RewardsScreenTemplate.Template];

    /// <summary>Puts the scene's screen factory, over <see cref="All"/> and any extra templates, on a new object.</summary>
    public static UIScreenFactory CreateFactory(params Template[] extra)
    {
        var factory = new GameObject("UIScreenFactory").AddComponent<UIScreenFactory>();
        factory.ScreenPrefabs = [.. extra, .. All];
        return factory;
    }

    private static GameObject BuildSimplePopup(Transform? parent)
    {
        var root = ScreenRoot("SimplePopup", parent);
        var popup = root.AddComponent<SimplePopup>();
        popup.Transparent = true;
        var panel = UiKit.PopupFrame(root, new Vector2(900, 760));
        var body = panel.Transform;

        popup.title = UiKit.Text(body, "Title", "", UiType.Heading).OneLine(UiType.Body.Size * 0.8f);
        // Clear of the close button in the corner.
        popup.title.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(620, 110));
        popup.text = UiKit.Text(body, "Message", "", UiType.Body);
        popup.text.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(780, 300));

        var yes = UiKit.Button(body, "YesButton", "", UiButtonKind.Primary, popup.YesButtonClicked);
        yes.Rect().Place(new Vector2(0.5f, 0f), new Vector2(190, 110), new Vector2(340, 140));
        popup.yesButton = yes.GameObject;
        popup.yesButtonText = yes.GetComponentInChildren<Label>(true);
        var no = UiKit.Button(body, "NoButton", "", UiButtonKind.Secondary, popup.NoButtonClicked);
        no.Rect().Place(new Vector2(0.5f, 0f), new Vector2(-190, 110), new Vector2(340, 140));
        popup.noButton = no.GameObject;
        popup.noButtonText = no.GetComponentInChildren<Label>(true);

        var close = UiKit.CloseButton(body, popup.Close);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(120, 120));
        return root;
    }

    private static GameObject BuildConsent(Transform? parent)
    {
        var root = ScreenRoot("GDPRScreen", parent);
        var screen = root.AddComponent<GDPRScreen>();
        screen.Transparent = true;
        screen.AndroidBackClosesScreen = false;
        var panel = UiKit.PopupFrame(root, new Vector2(920, 980));
        var body = panel.Transform;
        UiKit.Text(body, "Title", "Your privacy", UiType.Heading).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(760, 110));
        var support = SupportConfig.Instance;
        screen.text = UiKit.Text(body, "Text",
            "We use your data to run the game, keep your progress and show ads. Read our " +
            $"<link={support?.PrivacyPolicyUrl}><color=#2FA7A0>Privacy Policy</color></link> and our " +
            $"<link={support?.TermsAndConditionsUrl}><color=#2FA7A0>Terms of Service</color></link>.", UiType.Body);
        screen.text.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(800, 480));
        screen.text.RaycastTarget = true;
        var accept = UiKit.Button(body, "AcceptButton", "Accept", UiButtonKind.Primary, screen.OnClickAccept);
        accept.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(480, 150));
        return root;
    }

    /// <summary>A full-screen root under the given parent.</summary>
    public static GameObject ScreenRoot(string name, Transform? parent)
    {
        var go = GameObject.Create<RectTransform>(name, parent);
        ((RectTransform)go.Transform).Stretch();
        return go;
    }
}
