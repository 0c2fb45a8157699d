using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The daily-gift screen in the shared look, drawn above the gift's two camera layers: a ribbon with the title, a
/// hint, the buttons that follow the parcels, the gift's icons on a turning sunburst and the claim button. The sky,
/// the clouds and the parcels are the gift's scene objects ("DailyGift Objects"). Sizes are reference pixels of the
/// 1080 × 1920 canvas.
/// </summary>
public static class DailyGiftScreenTemplate
{
    public static readonly Template<DailyGiftScreen> Template = new("DailyGiftScreen", Build);

    /// <summary>The size of the area over a parcel's box that chooses it.</summary>
    public static readonly Vector2 ParcelButtonSize = new(260f, 260f);

    private static readonly object Gate = new();
    private static Sprite? sunburst;

    static DailyGiftScreenTemplate() => StaticState.Register(() =>
    {
        lock (Gate) sunburst = null;
    });

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("DailyGiftScreen", parent);
        var screen = root.AddComponent<DailyGiftScreen>();
        screen.Transparent = true;
        ScreenAnimations.Attach(root, ScreenLook.Fade, UiMotion.Fade, UiMotion.Fade).UnscaledTime = true;
        screen.ParcelsRewards = BuildContent((RectTransform)root.Transform, screen.ClaimButtonPressed, out var group);
        screen.Group = group;
        return root;
    }

    /// <summary>The gift's own screen under <paramref name="root"/>: what <see cref="ParcelsRewards"/> drives, and the claim.</summary>
    public static ParcelsRewards BuildContent(RectTransform root, Action claimPressed, out CanvasGroup group)
    {
        // Nothing under the gift takes a tap while it is open.
        var blocker = Ui.Image("Blocker", root, Color.Clear);
        blocker.Rect().Stretch();
        blocker.GameObject.AddComponent<ScreenFill>();
        var rewards = root.GameObject.AddComponent<ParcelsRewards>();

        var panel = Ui.Node("Panel", root);
        panel.Stretch();
        group = panel.GameObject.AddComponent<CanvasGroup>();

        var glow = Ui.Image("Sunburst", panel, UiPalette.RewardGold.WithAlpha(0.85f), Sunburst());
        glow.RaycastTarget = false;
        glow.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(900f, 900f));
        glow.GameObject.SetActive(false);
        rewards.Sunburst = glow.Rect();

        // The parcels' buttons, placed over the boxes every frame (the parcels are on the parcels' camera layer).
        var buttons = Ui.Node("ParcelButtons", panel);
        buttons.Stretch();
        for (var i = 0; i < DailyGiftObjectsTemplate.RestPositions.Length; i++)
        {
            var index = i;
            var hit = Ui.Image("Parcel" + i, buttons, Color.Clear);
            hit.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, ParcelButtonSize);
            var button = hit.GameObject.AddComponent<Button>();
            button.OnClick.AddListener(() => rewards.OpenBox(index));
            hit.GameObject.SetActive(false);
            rewards.ParcelButtons.Add(button);
        }

        var row = Ui.Node("Rewards", panel).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(960f, 320f));
        string[] ids = [PowerUpConstants.Undo, PowerUpConstants.MagicMatch, PowerUpConstants.Shuffle];
        for (var i = 0; i < ids.Length; i++) RewardsScreenTemplate.RewardView(row, ids[i], new Vector2((i - 1) * 310f, 0f));
        // The counts stand on the light sky: dark text.
        foreach (var view in row.GameObject.GetComponentsInChildren<PowerUpRewardView>(true))
        {
            if (view.TextCount is { } count) count.Color = UiPalette.Text;
        }

        rewards.RewardContainerView = row.GameObject.AddComponent<PowerUpRewardContainerView>();

        var ribbon = Ui.Node("Ribbon", panel).Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(840f, 160f));
        ribbon.LocalScale = Vector3.Zero;
        var ribbonFace = UiKit.Panel(ribbon, "Face", UiPalette.Danger, UiShapes.RadiusMedium);
        ribbonFace.RaycastTarget = false;
        var title = UiKit.Text(ribbonFace.Transform, "Title", "A gift for you!", UiType.Title.WithColor(UiPalette.TextOnStrong)).Localize("daily_gift/title", "A gift for you!");
        title.Rect().Stretch(24, 10, 24, 10);
        title.AutoSize = true;
        title.WordWrapping = false;
        title.FontSizeMin = UiType.Heading.Size * 0.8f;
        title.FontSizeMax = UiType.Title.Size;
        rewards.Ribbon = ribbon;
        var hint = UiKit.Text(panel, "Hint", "Pick a parcel", UiType.Heading.WithColor(UiPalette.Text)).Localize("daily_gift/hint", "Pick a parcel");
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(900f, 100f));
        hint.Color = hint.Color.WithAlpha(0f);
        rewards.Hint = hint;

        // Clear of the home bar over the map (its top is about 530 below the middle of a phone's screen) and of the
        // power-up row over a level, like the rewards screen's Collect.
        var claim = UiKit.Button(panel, "ClaimButton", "Claim", UiButtonKind.Positive, claimPressed).Localize("daily_gift/claim", "Claim");
        claim.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -360f), new Vector2(560f, 170f));
        claim.GameObject.SetActive(false);
        rewards.ClaimButton = claim;
        return rewards;
    }

    /// <summary>Sixteen soft rays fading out from the middle (tint it).</summary>
    private static Sprite Sunburst()
    {
        lock (Gate)
        {
            if (sunburst is not null) return sunburst;
            const int size = 256;
            var painter = TexturePainter.Create(size, size, "daily-gift-sunburst");
            painter.Paint(new Rect(0, 0, size, size), (x, y) =>
            {
                var d = new Vector2(x - size / 2f, y - size / 2f);
                var r = d.Length() / (size / 2f);
                if (r >= 1f) return Color.Clear;
                var a = MathF.Atan2(d.Y, d.X);
                var ray = 0.5f + 0.5f * MathF.Cos(a * 16f);
                var core = MathF.Max(0f, 1f - r * 2.2f);
                var alpha = MathF.Min(1f, (ray * 0.75f + core) * (1f - r) * (1f - r));
                return Color.White.WithAlpha(alpha);
            });
            return sunburst = new Sprite(painter.Done(), name: "daily-gift-sunburst");
        }
    }
}
