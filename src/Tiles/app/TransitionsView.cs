using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The process-wide cover of a scene switch: it covers (mid point), may hold there, then uncovers (end point).</summary>
public interface ITransitionsView
{
    /// <summary>Starts covering the screen.</summary>
    void Show();

    /// <summary>True: hold the cover at the mid point; false: uncover from there.</summary>
    void StopOnIdle(bool stop);

    /// <summary>Completes when the screen is fully covered.</summary>
    Task WaitForMidPoint();

    /// <summary>Completes when the cover has gone.</summary>
    Task WaitForEndPoint();
}

/// <summary>
/// The cloud cover: a full-screen canvas above every screen (below system dialogs and ads) on which clouds drift in
/// from both sides over the sky colour, and drift out once the next scene has shown its first screen. While it is up
/// it swallows every tap, so nothing under it can be pressed during a switch.
/// </summary>
public sealed class CloudTransitionsView : Component, ITransitionsView
{
    public const int SortingOrder = 20000;
    public const float CoverSeconds = 0.35f;
    public const float UncoverSeconds = 0.35f;

    private readonly List<(RectTransform Cloud, Vector2 Home, Vector2 Away)> clouds = new();
    private CanvasGroup? group;
    private GameObject? content;
    private TaskCompletionSource midPoint = Completed();
    private TaskCompletionSource endPoint = Completed();
    private bool holdAtMidPoint;
    private bool covered;

    /// <summary>True from <see cref="Show"/> until the cover has gone.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>Builds the view on a new persistent object.</summary>
    public static CloudTransitionsView Create()
    {
        var canvas = Ui.Canvas("TransitionCanvas", SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        var view = canvas.GameObject.AddComponent<CloudTransitionsView>();
        view.Build(canvas);
        return view;
    }

    private void Build(Canvas canvas)
    {
        var root = Ui.Node("Cover", canvas.Transform);
        root.Stretch();
        content = root.GameObject;
        group = content.AddComponent<CanvasGroup>();
        var sky = Ui.Image("Sky", root, UiPalette.Surface);
        sky.Rect().Stretch();
        sky.RaycastTarget = true;
        var rows = new (float X, float Y, float Size)[]
        {
            (-380, 640, 620), (360, 420, 700), (-300, 80, 760), (400, -260, 660), (-360, -600, 720), (300, -860, 600),
        };
        foreach (var (x, y, size) in rows)
        {
            var cloud = Ui.Image("Cloud", root, UiPalette.SurfaceRaised, PaintedSprites.Circle(64));
            cloud.RaycastTarget = false;
            var home = new Vector2(x, y);
            var away = new Vector2(x < 0 ? x - 900 : x + 900, y);
            cloud.Rect().Place(new Vector2(0.5f, 0.5f), away, new Vector2(size, size * 0.62f));
            clouds.Add((cloud.Rect(), home, away));
        }

        content.SetActive(false);
    }

    public void Show()
    {
        if (group is null || content is null) return;
        Tweens.Kill(this);
        IsShowing = true;
        covered = false;
        if (midPoint.Task.IsCompleted) midPoint = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (endPoint.Task.IsCompleted) endPoint = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        content.SetActive(true);
        group.Alpha = 0f;
        var sequence = Tweens.Sequence().SetTarget(this);
        sequence.Join(group.TweenFade(1f, CoverSeconds * 0.6f));
        foreach (var (cloud, home, _) in clouds) sequence.Join(cloud.TweenAnchorPos(home, CoverSeconds).SetEase(Ease.OutCubic));
        sequence.OnComplete(OnCovered);
    }

    public void StopOnIdle(bool stop)
    {
        holdAtMidPoint = stop;
        if (!stop && covered) Uncover(killRunning: true);
    }

    public Task WaitForMidPoint() => midPoint.Task;

    public Task WaitForEndPoint() => endPoint.Task;

    protected override void OnDestroy()
    {
        // Nothing awaits a cover that can no longer finish.
        midPoint.TrySetResult();
        endPoint.TrySetResult();
    }

    private void OnCovered()
    {
        covered = true;
        midPoint.TrySetResult();
        if (!holdAtMidPoint) Uncover(killRunning: false);
    }

    /// <summary>Drifts the clouds out; from a tween's own completion nothing is left to kill (and killing there is not safe).</summary>
    private void Uncover(bool killRunning)
    {
        if (group is null) return;
        covered = false;
        if (killRunning) Tweens.Kill(this);
        var sequence = Tweens.Sequence().SetTarget(this);
        foreach (var (cloud, _, away) in clouds) sequence.Join(cloud.TweenAnchorPos(away, UncoverSeconds).SetEase(Ease.InCubic));
        sequence.Join(group.TweenFade(0f, UncoverSeconds).SetDelay(UncoverSeconds * 0.3f));
        sequence.OnComplete(OnUncovered);
    }

    private void OnUncovered()
    {
        IsShowing = false;
        content?.SetActive(false);
        endPoint.TrySetResult();
    }

    private static TaskCompletionSource Completed()
    {
        var source = new TaskCompletionSource();
        source.SetResult();
        return source;
    }
}
