/*
 * Draws one journal category as a list card and plays its unlock and complete animations. Build
 * creates the hierarchy once and stores the parts in the card's fields; ModelUpdated then fills
 * them from the current model. A locked model shows only the cover and stops there. For an
 * unlocked one, ModelUpdated first sets the resting state without the pending animation, then
 * plays it and clears the model's trigger, so the same model does not play it twice. It also
 * removes the category's pending marks from the records. A tap goes from the button through Click
 * to CategoryClicked.
 */
using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Localization;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// A category card of the journal: the category's picture, its name on a ribbon of its gradient, a bar and count of
/// collected polaroids, a red pip while unseen and a star once complete; a locked card shows a padlock. The "Unlock"
/// and "Complete" animations play when the model asks for them, and the card consumes the category's pending marks.
/// </summary>
public sealed class ElementCategoryPolaroid : ListViewCell<ElementCategoryPolaroidModel>
{
    /// <summary>
    /// The width of the progress track as well as the fill's right inset at zero progress: an inset
    /// as wide as the track leaves no fill. Build uses it for both, so the two stay equal.
    /// </summary>
    public const float ProgressInsetEmpty = 290f;
    public const float CardWidth = 480f, CardHeight = 560f;

    public static readonly Template<ElementCategoryPolaroid> Template = new("ElementCategoryPolaroid", Build);

    /// <summary>
    /// Both services may be null. The card still draws then, but the red pip stays off and no
    /// pending marks are removed.
    /// </summary>
    private PolaroidRecordsProvider? records;
    private UnseenStateHandler? unseen;

    public Label? nameLabel;
    public LocalizedLabel? nameLocalize;
    public Image? image;
    public Image? ribbon;
    public Label? progressText;
    public RectTransform? progressBar;
    public JournalButtonRedPipHandler? redPip;
    public GameObject? lockedCover;
    public GameObject? completedBadge;
    public GameObject? content;

    /// <summary>
    /// Carries the category's id, and is raised for unlocked cards only.
    /// </summary>
    public event Action<int>? CategoryClicked;

    /// <summary>The animator's "Unlocked" and "Completed" values.</summary>
    public bool UnlockedState { get; private set; }

    public bool CompletedState { get; private set; }

    /// <summary>How often "Unlock" and "Complete" fired on this card.</summary>
    public int UnlockPlays { get; private set; }

    public int CompletePlays { get; private set; }

    public float Height => ((RectTransform)Transform).Rect.Height;

    public float ProgressRightInset { get; private set; } = ProgressInsetEmpty;

    [Inject]
    public void Inject(PolaroidRecordsProvider recordsProvider, UnseenStateHandler unseenStates)
    {
        records = recordsProvider;
        unseen = unseenStates;
    }

    /// <summary>Gives the services when the card is built outside a container (tests, sandboxes).</summary>
    public void Use(PolaroidRecordsProvider recordsProvider, UnseenStateHandler unseenStates) => Inject(recordsProvider, unseenStates);

    public void Click()
    {
        // The button stays pressable on a locked card, so the lock is enforced here: without a
        // model, or with a locked one, the tap does nothing.
        if (Model is { Unlocked: true } model) CategoryClicked?.Invoke(model.Id);
    }

    protected override void ModelUpdated()
    {
        if (Model is not { } model) return;
        // With an unlock animation pending the card is first set as locked, so the cover is in
        // place for PlayUnlock to shrink.
        SetUnlocked(model.Unlocked && !model.TriggerUnlockAnimation);
        if (!model.Unlocked)
        {
            // A locked card must drop the star and pip that an earlier model may have left on it.
            // The return below also leaves the model's triggers and the records' marks untouched
            // until the category is unlocked.
            SetCompleted(false);
            redPip?.SetRedPip(false);
            return;
        }

        if (model.TriggerUnlockAnimation)
        {
            PlayUnlock();
            model.TriggerUnlockAnimation = false;
        }
        // The mark is consumed once the unlocked card has been updated, whether or not an
        // animation played.
        if (records is not null && records.UnlockedCategories.Contains(model.Id)) records.RemoveUnlockedCategory(model.Id);

        if (nameLocalize is not null)
        {
            nameLocalize.Fallback = model.CategoryNameKey ?? string.Empty;
            nameLocalize.Term = model.CategoryNameKey ?? string.Empty;
        }
        if (image is not null)
        {
            image.Sprite = model.CategoryImage;
            // White leaves the picture's own colours unchanged; without a picture the area is
            // filled with the sunken surface colour.
            image.Color = model.CategoryImage is null ? UiPalette.SurfaceSunken : Color.White;
        }
        if (progressText is not null)
            progressText.Text = string.Create(CultureInfo.InvariantCulture, $"{model.UnlockedPolaroids}/{model.TotalPolaroids}");
        // A total of 0 or less gives 0 and avoids the division, and the clamp keeps the fill
        // inside the track. For example, 3 of 12 gives 0.25, a right inset of 290 * 0.75 = 217.5
        // and a fill 72.5 wide; 13 of 12 would fill the track exactly.
        var ratio = model.TotalPolaroids <= 0 ? 0f : Math.Clamp(model.UnlockedPolaroids / (float)model.TotalPolaroids, 0f, 1f);
        ProgressRightInset = ProgressInsetEmpty * (1f - ratio);
        progressBar?.Stretch(0, 0, ProgressRightInset, 0);
        if (ribbon is not null) ribbon.Sprite = JournalArt.Ribbon(model.GradientColor);
        redPip?.SetRedPip(unseen?.IsCategoryUnseen(model.Id) ?? false);

        // As with the unlock, a pending animation keeps the star off at first, and PlayComplete
        // then brings it in.
        SetCompleted(model.Completed && !model.TriggerCompleteAnimation);
        if (model.TriggerCompleteAnimation)
        {
            PlayComplete();
            model.TriggerCompleteAnimation = false;
        }
        if (records is not null && records.CompletedCategories.Contains(model.Id)) records.RemoveCompletedCategory(model.Id);
    }

    private void SetUnlocked(bool unlocked)
    {
        UnlockedState = unlocked;
        lockedCover?.SetActive(!unlocked);
        // The content is active for any unlocked model, even while the cover is still on, so the
        // filled card is already there when the cover shrinks away.
        content?.SetActive(unlocked || Model is { Unlocked: true });
    }

    private void SetCompleted(bool completed)
    {
        CompletedState = completed;
        completedBadge?.SetActive(completed);
    }

    /// <summary>"Unlock": the padlock cover shrinks away and the card pops.</summary>
    private void PlayUnlock()
    {
        UnlockPlays++;
        if (lockedCover is not null)
        {
            lockedCover.SetActive(true);
            var cover = lockedCover.Transform;
            cover.LocalScale = Vector3.One;
            // The delays form a sequence: the cover shrinks after 0.35, the card pops after 0.6
            // and, if the category is completed in the same update, the star follows after 0.9.
            cover.TweenScale(0f, UiMotion.PopIn * 2f).SetDelay(0.35f).SetEase(Ease.InBack).SetUpdate(true)
                .OnComplete(() =>
                {
                    // The card may have been destroyed while the tween ran, so the cover is
                    // checked before it is touched.
                    if (!lockedCover.Exists) return;
                    lockedCover.SetActive(false);
                    // Back to full size while hidden: SetUnlocked only switches the cover on and
                    // off, so a locked model shown later would otherwise get a cover of scale 0.
                    cover.LocalScale = Vector3.One;
                });
        }
        Transform.LocalScale = Vector3.One;
        Transform.TweenScale(1.06f, UiMotion.PopIn).SetDelay(0.6f).SetEase(Ease.OutQuad).SetUpdate(true)
            .OnComplete(() => Transform.TweenScale(1f, UiMotion.PopIn).SetEase(Ease.OutBack).SetUpdate(true));
        // ModelUpdated had set this to false for the pending animation; the state turns unlocked
        // at once, without waiting for the tweens.
        UnlockedState = true;
    }

    /// <summary>"Complete": the star slams onto the card's corner.</summary>
    private void PlayComplete()
    {
        CompletePlays++;
        if (completedBadge is null) return;
        completedBadge.SetActive(true);
        var star = completedBadge.Transform;
        // Starts at 2.6 times its size and shrinks to 1, where the next SetCompleted call expects
        // it.
        star.LocalScale = new Vector3(2.6f);
        star.TweenScale(1f, UiMotion.PopIn * 1.5f).SetDelay(0.9f).SetEase(Ease.OutBack).SetUpdate(true);
        CompletedState = true;
    }

    private static GameObject Build(Transform? parent)
    {
        // The terms are added before the "Coming soon" text below asks for its own. The parent
        // must not be null here, although the signature allows it.
        TileGameTerms.EnsureAdded();
        var root = Ui.Node("ElementCategoryPolaroid", parent!);
        root.SizeDelta = new Vector2(CardWidth, CardHeight);
        var card = root.GameObject.AddComponent<ElementCategoryPolaroid>();
        var face = UiKit.Panel(root, "Face", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        face.RaycastTarget = true;
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(card.Click);
        root.GameObject.AddComponent<UiPressClip>();

        var content = Ui.Node("Content", face.Transform);
        content.Stretch();
        card.content = content.GameObject;
        var frame = Ui.Image("PictureFrame", content, UiPalette.SurfaceSunken, UiShapes.Flat(UiShapes.RadiusSmall));
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        frame.Rect().Stretch(24, 196, 24, 24);
        card.image = Ui.Image("Picture", frame.Transform, Color.White);
        card.image.GameObject.AddComponent<PaintedAtShownSize>();
        card.image.PreserveAspect = false;
        card.image.RaycastTarget = false;
        card.image.Rect().Stretch(8, 8, 8, 8);

        card.ribbon = Ui.Image("Ribbon", content, Color.White, JournalArt.Ribbon([]));
        card.ribbon.RaycastTarget = false;
        // The ribbon is 20 wider than the card and centred, so it stands out by 10 on each side.
        card.ribbon.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(CardWidth + 20f, 92));
        card.nameLabel = UiKit.Text(card.ribbon.Transform, "Name", string.Empty, UiType.Body.WithColor(UiPalette.TextOnStrong) with { Bold = true });
        card.nameLabel.Rect().Stretch(24, 6, 24, 6);
        card.nameLabel.AutoSize = true;
        card.nameLabel.FontSizeMin = UiType.Caption.Size - 8f;
        card.nameLabel.FontSizeMax = UiType.Body.Size;
        card.nameLocalize = card.nameLabel.GameObject.AddComponent<LocalizedLabel>();

        var track = Ui.Image("ProgressTrack", content, UiPalette.SurfaceSunken, UiShapes.Flat(UiShapes.RadiusSmall));
        track.Type = ImageType.Sliced;
        track.RaycastTarget = false;
        track.Rect().Place(new Vector2(0f, 0f), new Vector2(30, 36), new Vector2(ProgressInsetEmpty, 40));
        var fill = Ui.Image("ProgressFill", track.Transform, UiPalette.Positive, UiShapes.Flat(UiShapes.RadiusSmall));
        fill.Type = ImageType.Sliced;
        fill.RaycastTarget = false;
        card.progressBar = fill.Rect();
        // Starts as an empty bar that matches the "0/0" text, until the first model arrives.
        card.progressBar.Stretch(0, 0, ProgressInsetEmpty, 0);
        card.progressText = UiKit.Text(content, "ProgressText", "0/0", UiType.Number with { Size = 44f });
        card.progressText.Rect().Place(new Vector2(1f, 0f), new Vector2(-30, 26), new Vector2(112, 60));

        var badge = Ui.Node("CompletedBadge", root).Place(new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(110, 110));
        var badgeDisc = Ui.Image("Disc", badge, UiPalette.RewardGold, UiShapes.Circle(48));
        badgeDisc.Rect().Stretch();
        badgeDisc.RaycastTarget = false;
        var star = UiIcons.Create(badge, UiIcon.Star, UiPalette.TextOnStrong, 64f);
        star.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        star.RaycastTarget = false;
        card.completedBadge = badge.GameObject;
        badge.GameObject.SetActive(false);

        var cover = Ui.Image("LockedCover", root, UiPalette.Secondary, UiShapes.Flat(UiShapes.RadiusMedium));
        cover.Type = ImageType.Sliced;
        // The cover takes no taps; they reach the face beneath, and Click turns them away while
        // the category is locked.
        cover.RaycastTarget = false;
        cover.Rect().Stretch();
        var lockDisc = Ui.Image("LockDisc", cover.Transform, UiPalette.Locked, UiShapes.Circle(64));
        lockDisc.RaycastTarget = false;
        lockDisc.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(170, 170));
        var padlock = UiIcons.Create(lockDisc.Transform, UiIcon.Lock, UiPalette.TextOnStrong, 90f);
        padlock.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        padlock.RaycastTarget = false;
        var soon = UiKit.Text(cover.Transform, "ComingSoon", "Coming soon", UiType.Body.WithColor(UiPalette.TextMuted) with { Bold = true });
        soon.Localize("journal/coming_soon", "Coming soon");
        soon.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(420, 80));
        card.lockedCover = cover.GameObject;

        card.redPip = JournalButtonRedPipHandler.Create(root, 64f, new Vector2(-14, -14));
        return root.GameObject;
    }
}
