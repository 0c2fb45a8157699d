/*
 * Shows the sprite from the intent in a draggable area and logs the showing and the first drag.
 * Build creates the viewport and picture, OnScreenLoading assigns the sprite, and FitPicture sizes
 * and centres it both then and once the screen has loaded. The picture is itself the scroll
 * content, so its size sets how far it can be dragged.
 */
using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>One polaroid full screen: the chapter's picture larger than the window, panned by dragging.</summary>
public sealed class PolaroidScreen : UIScreen<PolaroidScreenIntent>
{
    /// <summary>How much taller than the window the picture is shown.</summary>
    public const float Zoom = 1.3f;

    public static readonly Template<PolaroidScreen> Template = new("PolaroidScreen", Build);

    /// <summary>
    /// Limits scroll reporting to one drag per loading of the screen.
    /// </summary>
    private bool loggedScroll;

    public Image? picture;
    public JournalScrollArea? scrollView;

    public override void OnScreenLoading()
    {
        base.OnScreenLoading();
        loggedScroll = false;
        if (picture is not null)
        {
            // The sprite goes in before fitting, because FitPicture takes the aspect ratio from
            // it.
            picture.Sprite = Intent?.PolaroidSprite;
            FitPicture();
        }
        TileGameAnalytics.LogScreenShown(PolaroidJournalAnalytics.PolaroidScreenName, "asset_bundle_id", Intent?.BundleId ?? string.Empty);
    }

    public override void OnScreenLoaded()
    {
        base.OnScreenLoaded();
        // Fits again with the viewport size as it is after loading, which also recentres the
        // picture.
        FitPicture();
    }

    public void OnDragEnded()
    {
        if (loggedScroll) return;
        loggedScroll = true;
        PolaroidJournalAnalytics.LogPolaroidScroll(Intent?.BundleId ?? string.Empty, Intent?.Unseen ?? false);
    }

    /// <summary>The picture covers the window at <see cref="Zoom"/> times its height (or its width, whichever is larger), centred.</summary>
    public void FitPicture()
    {
        if (picture is null || scrollView?.Viewport is not { } viewport) return;
        var view = viewport.Rect.Size;
        var sprite = picture.Sprite;
        // Width over height, with 9:16 standing in when there is no sprite or its height is not
        // positive.
        var aspect = sprite is null || sprite.Rect.Height <= 0 ? 9f / 16f : sprite.Rect.Width / sprite.Rect.Height;
        // For a 1000 x 2000 window and a 9:16 picture, the height is max(2600, 1300 / 0.5625 ≈
        // 2311) = 2600 and the width 1462.5, so both sides exceed the window.
        var height = MathF.Max(view.Y * Zoom, view.X * Zoom / aspect);
        var size = new Vector2(height * aspect, height);
        picture.Rect().SizeDelta = size;
        scrollView.Horizontal = size.X > view.X;
        scrollView.Vertical = size.Y > view.Y;
        // Half the overhang on each axis centres the picture: 231.25 and 300 in that example. The
        // size must be set first, since Offset clamps to the range it gives.
        scrollView.Offset = new Vector2((size.X - view.X) / 2f, (size.Y - view.Y) / 2f);
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("PolaroidScreen", parent);
        var screen = root.AddComponent<PolaroidScreen>();
        UiKit.FullScreenAnimator(root);
        var background = Ui.Image("Background", root.Transform, UiPalette.Text);
        background.Rect().Stretch();
        background.GameObject.AddComponent<ScreenFill>();
        var viewport = Ui.Node("Viewport", root.Transform);
        viewport.Stretch();
        var catcher = Ui.Image("DragCatcher", viewport, Color.Clear);
        catcher.Rect().Stretch();
        viewport.GameObject.AddComponent<RectMask2D>();
        var scroll = viewport.GameObject.AddComponent<JournalScrollArea>();
        scroll.Viewport = viewport;
        scroll.DragEnded += screen.OnDragEnded;
        screen.scrollView = scroll;
        var content = Ui.Node("Picture", viewport);
        // A single top-left anchor makes SizeDelta the picture's actual size and position zero the
        // rest point that Offset measures from.
        content.Anchor(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f));
        content.AnchoredPosition = Vector2.Zero;
        screen.picture = content.GameObject.AddComponent<Image>();
        content.GameObject.AddComponent<PaintedAtShownSize>();
        screen.picture.Color = Color.White;
        // FitPicture already gives the rectangle the sprite's proportions.
        screen.picture.PreserveAspect = false;
        screen.picture.RaycastTarget = false;
        scroll.Content = content;
        JournalArt.RoundButton(root.Transform, "BackButton", UiIcon.Back, () => screen.Close()).Rect().Place(new Vector2(0f, 1f), new Vector2(110, -120), new Vector2(130, 130));
        return root;
    }
}
