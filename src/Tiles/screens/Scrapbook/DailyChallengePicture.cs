using System.Globalization;
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Animation;
using Platform.DI;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// One scrapbook picture as a list cell: the picture under its grid of segment tiles, tilted, with coloured corners
/// and stickers drawn anew each time the cell is enabled, the backpack holding the picture's reward, the counter of
/// completed segments and the glare played when the picture is completed.
/// </summary>
public sealed class DailyChallengePicture : ListViewCell<DailyChallengePictureModel>, IDailyChallengePictureView
{
    /// <summary>One row of segment tiles.</summary>
    public sealed class Row
    {
        public int SegmentsCount;
    }

    public const int BottomRightCornerIndex = 3;

    public static readonly int EmptyState = Animator.StringToHash("Empty");
    public static readonly int ShiningParam = Animator.StringToHash("Shinning");
    public static readonly int ScrapbookCompletedParam = Animator.StringToHash("ScrapbookCompleted");
    public static readonly int RandomShineLoopParam = Animator.StringToHash("RandomShineLoop");

    private static readonly int[][] RowLayouts =
    [
        [1],
        [2],
        [2, 1],
        [2, 2],
        [3, 2],
        [3, 2, 1],
        [2, 3, 2],
    ];

    private Tween? pictureScaleTween;
    private Image? pictureImage;
    private IInstantiator? instantiator;
    private bool enabledOnce;

    public Animator? animator;
    public RectTransform? layoutObject;
    public RectTransform? pictureTransform;

    /// <summary>The largest tilt in degrees (0..20).</summary>
    public float pictureRotation = 4f;

    public float pictureInactiveScale = 0.9f;

    public List<Row> rows = new();
    public Template? rowPrefab;
    public Template<DailyChallengeSegment>? segmentPrefab;

    /// <summary>The range the corners' widths are drawn from.</summary>
    public Vector2 cornersWidthRange = new(100f, 350f);

    public float bottomRightCornerFixedWidth = 328f;
    public List<Color> cornerColors = new();
    public List<Image> corners = new();

    /// <summary>The largest sticker tilt in degrees (0..35).</summary>
    public float stickersRotation = 10f;

    public List<Sprite> stickersSprites = new();
    public List<Image> stickersSockets = new();
    public RectTransform? backpackReward;
    public GameObject? counterObject;
    public Label? nextRewardText;
    public Color nextRewardHighlightedColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public DailyChallengeRewardEffect? rewardEffect;

    /// <summary>The segment tiles, in segment order.</summary>
    public List<DailyChallengeSegment> Segments { get; } = new();

    public float Height => Transform is RectTransform rt ? rt.Rect.Height : 0f;

    public RectTransform? BackpackReward => backpackReward;

    /// <summary>The picture's image shows this sprite (none: the image keeps its default).</summary>
    public Sprite? ShownSprite => pictureImage?.Sprite;

    [Inject]
    public void Construct(IInstantiator cellInstantiator) => instantiator = cellInstantiator;

    /// <summary>Hands over the instantiator the tiles are created through (the list view does it for its cells).</summary>
    public void SetInstantiator(IInstantiator? cellInstantiator) => instantiator ??= cellInstantiator;

    /// <summary>The rows for a segment count (top first); none outside 1..7.</summary>
    public static IReadOnlyList<int> RowLayoutFor(int segmentsCount) =>
        segmentsCount is >= 1 and <= 7 ? RowLayouts[segmentsCount - 1] : [];

    protected override void Awake() => pictureImage = layoutObject?.GetComponent<Image>();

    protected override void OnEnable()
    {
        // The decoration is drawn anew each time the cell comes back; the picture keeps its sprite.
        if (enabledOnce) InitializePicture(null);
        enabledOnce = true;
    }

    protected override void OnDestroy() => pictureScaleTween?.Kill();

    protected override void ModelUpdated()
    {
        if (Model is not { } model) return;
        if (InitialModelUpdate)
        {
            InitializePicture(model.Sprite);
            SetSegmentsCount(model.Segments.Length);
        }
        for (var i = 0; i < model.Segments.Length; i++) SetSegmentState(i, model.Segments[i].State);
        if (model.ShouldGlare) TriggerPictureCompletedAnimation();
        backpackReward?.GameObject.SetActive(!model.IsCompleted && model.HasRewards);
        counterObject?.SetActive(model.ShouldShowCounter);
        SetNextRewardLabel(model.CompletedSegments, model.Segments.Length);
    }

    /// <summary>Tilt, corners and stickers drawn at random; then the sprite (none keeps the current one).</summary>
    public void InitializePicture(Sprite? sprite)
    {
        animator?.SetInteger(RandomShineLoopParam, EngineRandom.Shared.Range(0, 7));
        if (pictureTransform is not null)
            pictureTransform.LocalEulerAngles = new Vector3(0f, 0f, EngineRandom.Shared.Range(-pictureRotation, pictureRotation));

        var colours = cornerColors.ToList();
        colours.Shuffle();
        for (var k = 0; k < corners.Count; k++)
        {
            var corner = corners[k];
            var width = k == BottomRightCornerIndex ? bottomRightCornerFixedWidth : EngineRandom.Shared.Range(cornersWidthRange.X, cornersWidthRange.Y);
            var rt = corner.Rect();
            rt.SizeDelta = rt.SizeDelta with { X = width };
            corner.Color = colours[k];
        }

        var sprites = stickersSprites.ToList();
        sprites.Shuffle();
        var sockets = stickersSockets.ToList();
        sockets.Shuffle();
        for (var k = 0; k < sockets.Count; k++)
        {
            var socket = sockets[k];
            if (k < 2)
            {
                socket.GameObject.SetActive(false);
                continue;
            }
            socket.Transform.LocalEulerAngles = new Vector3(0f, 0f, EngineRandom.Shared.Range(-stickersRotation, stickersRotation));
            socket.Sprite = sprites[k];
            socket.GameObject.SetActive(true);
            socket.SetNativeSize();
        }

        SetSprite(sprite);
    }

    /// <summary>Rebuilds the rows for the count (none outside 1..7), then the tiles.</summary>
    public void SetSegmentsCount(int count)
    {
        rows = RowLayoutFor(count).Select(n => new Row { SegmentsCount = n }).ToList();
        CreatePictureSegments();
    }

    public void CreatePictureSegments()
    {
        if (layoutObject is null) return;
        ClearPictureSegments();
        foreach (var row in rows)
        {
            var rowObject = rowPrefab is not null ? rowPrefab.Instantiate(layoutObject) : GameObject.Create<RectTransform>("Row", layoutObject);
            rowObject.Transform.LocalScale = Vector3.One;
            rowObject.Transform.LocalRotation = Quaternion.Identity;
            for (var i = 0; i < row.SegmentsCount; i++)
            {
                if (segmentPrefab is null) continue;
                var segment = instantiator is not null
                    ? instantiator.InstantiatePrefabForComponent<DailyChallengeSegment>(segmentPrefab, rowObject.Transform)
                    : segmentPrefab.Instantiate(rowObject.Transform);
                segment.Transform.LocalScale = Vector3.One;
                Segments.Add(segment);
            }
        }
    }

    public void ClearPictureSegments()
    {
        if (layoutObject is not null)
        {
            for (var i = layoutObject.ChildCount - 1; i >= 0; i--)
            {
                var child = layoutObject.GetChild(i).GameObject;
                // Out of this frame's layout at once; gone at the end of the frame.
                child.SetActive(false);
                GameObject.Destroy(child);
            }
        }
        Segments.Clear();
    }

    public void SetSegmentState(int index, DailyChallengeSegmentState state)
    {
        if ((uint)index < (uint)Segments.Count) Segments[index].SetState(state);
    }

    public void SetShining(bool on) => animator?.SetBool(ShiningParam, on);

    public void TriggerPictureCompletedAnimation() => animator?.SetTrigger(ScrapbookCompletedParam);

    /// <summary>Ends when the glare (layer 1) rests again.</summary>
    public Task WaitForGlareEnd() => animator is null ? Task.CompletedTask : animator.WaitForState(EmptyState, 1);

    public async Task TriggerSegmentRewardEffect(int segmentIndex)
    {
        if (rewardEffect is null) return;
        rewardEffect.SetPathToSegment(segmentIndex);
        await rewardEffect.TriggerEffect();
    }

    public Task TriggerBackpackCounterHop() => rewardEffect?.TriggerBackpackCounterHop() ?? Task.CompletedTask;

    public Task TriggerBackpackCompletedAnimation() => rewardEffect?.TriggerBackpackCompleted() ?? Task.CompletedTask;

    public void ReturnBackpack() => rewardEffect?.SetBackpackVisibility(true);

    public void SetBackpackVisible(bool visible) => rewardEffect?.SetBackpackVisibility(visible);

    public void ShowCounter(bool show) => counterObject?.SetActive(show);

    /// <summary>"completed/total" with the completed count in the highlighted colour.</summary>
    public void SetNextRewardLabel(int completed, int total)
    {
        if (nextRewardText is null) return;
        nextRewardText.Text = NextRewardText(nextRewardHighlightedColor, completed, total);
    }

    public static string NextRewardText(Color highlighted, int completed, int total) =>
        string.Format(CultureInfo.InvariantCulture, "<color=#{0}>{1}</color>/{2}", Hex(highlighted), completed, total);

    private static string Hex(Color c)
    {
        var c32 = Color32.From(c);
        return string.Create(CultureInfo.InvariantCulture, $"{c32.R:X2}{c32.G:X2}{c32.B:X2}");
    }

    public void SetSprite(Sprite? sprite)
    {
        if (sprite is not null && pictureImage is not null) pictureImage.Sprite = sprite;
    }

    /// <summary>Grows to full size (bouncing when animated) or shrinks to the inactive scale.</summary>
    public void SetPictureActive(bool active, bool animate)
    {
        pictureScaleTween?.Kill();
        pictureScaleTween = null;
        if (pictureTransform is null) return;
        var scale = active ? 1f : pictureInactiveScale;
        if (animate)
            pictureScaleTween = pictureTransform.TweenScale(scale, 0.5f).SetEase(active ? Ease.OutBounce : Ease.OutCirc);
        else
            pictureTransform.LocalScale = new Vector3(scale, scale, 1f);
    }

    // Designer tools: preview a template's looks without a season (the picture's scale, its tile layouts, tile 0's state).

    public void SetActive() => SetPictureActive(true, animate: true);

    public void SetInactive() => SetPictureActive(false, animate: true);

    public void Set0Segment() => SetSegmentsCount(0);

    public void Set1Segment() => SetSegmentsCount(1);

    public void Set2Segments() => SetSegmentsCount(2);

    public void Set3Segments() => SetSegmentsCount(3);

    public void Set4Segments() => SetSegmentsCount(4);

    public void Set5Segments() => SetSegmentsCount(5);

    public void Set6Segments() => SetSegmentsCount(6);

    public void Set7Segments() => SetSegmentsCount(7);

    public void SetFirstSegmentStateLocked() => SetSegmentState(0, DailyChallengeSegmentState.Locked);

    public void SetFirstSegmentStateLockedWithTimer() => SetSegmentState(0, DailyChallengeSegmentState.LockedWithTimer);

    public void SetFirstSegmentStateUnlockable() => SetSegmentState(0, DailyChallengeSegmentState.Unlockable);

    public void SetFirstSegmentStatePlayable() => SetSegmentState(0, DailyChallengeSegmentState.Playable);

    public void SetFirstSegmentStateCompleted() => SetSegmentState(0, DailyChallengeSegmentState.Completed);

    public void SetFirstSegmentStateClear() => SetSegmentState(0, DailyChallengeSegmentState.Clear);
}
