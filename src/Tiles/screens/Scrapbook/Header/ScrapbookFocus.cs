using Platform.Animation;

namespace Tiles;

/// <summary>
/// Scrolls the scrapbook's picture list to a picture (never to the first) and lets the current picture shine while
/// the list rests with it on screen. The animated scroll holds "focus_picture_animation_block" on the scroll and
/// navigation blocks until it ends or is killed. Main thread only.
/// </summary>
public sealed class ScrapbookFocus : IDisposable
{
    public const string FocusPictureBlockReason = "focus_picture_animation_block";
    public const float ScrollVelocityThreshold = 100f;

    private readonly DailyChallengeModel model;
    private readonly IScrapbookScrollView view;
    private readonly Blocks blocks;
    private Tween focusTween;
    private bool focusBlockHeld;
    private bool isDragged;

    public ScrapbookFocus(DailyChallengeModel model, IScrapbookScrollView view, Blocks blocks, float pictureScrollDuration = 0.5f)
    {
        this.model = model;
        this.view = view;
        this.blocks = blocks;
        PictureScrollDuration = pictureScrollDuration;
    }

    public float PictureScrollDuration { get; }

    public bool IsScrolling { get; private set; }

    public bool IsDragged => isDragged;

    /// <summary>Scrolls to the current picture, animated, unless it is the one last focused.</summary>
    public void FocusCurrentPicture()
    {
        if (model.DisplayedScrapbook is not { } scrapbook) return;
        var index = Math.Min(scrapbook.CurrentPictureIndex, view.PictureCount - 1);
        if (index != scrapbook.LastFocusedPictureIndex) FocusPicture(index, true);
    }

    /// <summary>Scrolls to picture <paramref name="index"/> (only 0 &lt; index &lt; picture count) and remembers it as last focused.</summary>
    public void FocusPicture(int index, bool animated)
    {
        if (index <= 0 || index >= view.PictureCount) return;
        view.RebuildLayout();
        var max = Math.Max(0f, view.ContentHeight - view.VisibleHeight);
        var target = Math.Clamp(index * view.CellHeight, 0f, max);
        StopPicturesShining();
        if (animated)
        {
            focusTween.Kill();
            HoldFocusBlock(true);
            focusTween = Tweens.To(() => view.ScrollPosition, value => view.ScrollPosition = value, target, PictureScrollDuration)
                .SetEase(Ease.InOutCubic)
                .OnComplete(OnFocusAnimationCompleted)
                .OnKill(() => HoldFocusBlock(false));
        }
        else
        {
            view.ScrollPosition = target;
            TrySetCurrentPictureShining();
        }
        if (model.DisplayedScrapbook is { } scrapbook) scrapbook.LastFocusedPictureIndex = index;
    }

    private void OnFocusAnimationCompleted()
    {
        TrySetCurrentPictureShining();
        HoldFocusBlock(false);
    }

    private void HoldFocusBlock(bool hold)
    {
        if (hold == focusBlockHeld) return;
        focusBlockHeld = hold;
        blocks.ScrapbookScrollBlock.SetBlocked(FocusPictureBlockReason, hold);
        blocks.NavigationButtonBlocks.AllNavigationButtonsBlock.SetBlocked(FocusPictureBlockReason, hold);
    }

    /// <summary>The picture is at least partly inside the visible area.</summary>
    public bool IsPictureVisible(int index)
    {
        var y = view.ScrollPosition;
        var h = view.CellHeight;
        return h * index - view.VisibleHeight < y && y < h * (index + 1);
    }

    public void TrySetCurrentPictureShining()
    {
        if (model.DisplayedScrapbook is not { } scrapbook) return;
        var index = scrapbook.CurrentPictureIndex;
        if (IsPictureVisible(index)) StartPictureShining(index);
    }

    public void StartPictureShining(int index)
    {
        if (index >= 0 && index < view.PictureCount) view.SetShining(index, true);
    }

    public void StopPicturesShining()
    {
        for (var i = 0; i < view.PictureCount; i++) view.SetShining(i, false);
    }

    /// <summary>Each frame: a drag or a speed over the threshold stops every shine; coming to rest lets the current picture shine.</summary>
    public void UpdateScrollingAndShining()
    {
        var scrolling = isDragged || Math.Abs(view.VerticalVelocity) > ScrollVelocityThreshold;
        if (scrolling == IsScrolling) return;
        IsScrolling = scrolling;
        if (scrolling) StopPicturesShining();
        else TrySetCurrentPictureShining();
    }

    public void HandleDragStart() => isDragged = true;

    public void HandleDragEnd()
    {
        isDragged = false;
        if (IsScrolling && model.DisplayedScrapbook is { } scrapbook)
            TileGameAnalytics.LogScrapbookScrollInteraction(scrapbook.Id, view.VerticalVelocity < 0);
    }

    /// <summary>Ends a running focus scroll; its blocks are released.</summary>
    public void Dispose() => focusTween.Kill();
}
