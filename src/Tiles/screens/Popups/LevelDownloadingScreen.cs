/*
 * Tells the player that more levels are on their way and closes itself on either of two signals.
 * Inject picks the message and subscribes to the chapter manager's event; CloseWhenDone waits for
 * a download task and then tests readiness. Both routes end in CloseOnce, which lets the first one
 * through. The subscription is dropped on closing and again on destruction, whichever comes first.
 */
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
/// Shown while the next level is still being downloaded: "the final level" once every level is won, "not all levels
/// are here yet" otherwise. It closes by itself when a new chapter set arrives, or when the update it waits for has
/// made the level readable.
/// </summary>
public sealed class LevelDownloadingScreen : UIScreen<EmptyIntent>
{
    public const string TermFinalLevel = "LevelDownloadFinalLevel";
    public const string TermIncomplete = "LevelDownloadIncompleteText";

    public static readonly Template<LevelDownloadingScreen> Template = new("LevelDownloadingScreen", Build);

    private LocalizedLabel? messageTextLoc;
    /// <summary>
    /// Kept so that the subscription can be removed; null before injection and after Unsubscribe.
    /// </summary>
    private ITileGameChapterLevelManager? chapters;
    private bool closing;

    /// <summary>The message's term chosen when the screen was injected.</summary>
    public string? MessageTerm => messageTextLoc?.Term;

    /// <summary>
    /// Needs the label that Build stores, or the message keeps its built-in term. The choice is
    /// made once here and does not follow later progress.
    /// </summary>
    [Inject]
    public void Inject(ITileGameChapterLevelManager chapterLevelManager, TileGameChapterLevelManagerHelper helper)
    {
        chapters = chapterLevelManager;
        chapterLevelManager.ChaptersConfigLoaded += OnChaptersConfigLoaded;
        if (messageTextLoc is not null) messageTextLoc.Term = helper.AllLevelsPassed ? TermFinalLevel : TermIncomplete;
    }

    /// <summary>Closes the screen once <paramref name="update"/> has ended and <paramref name="levelReady"/> holds.</summary>
    public void CloseWhenDone(Task update, Func<bool> levelReady) => WaitForUpdate(update, levelReady).Forget("waiting for the level download");

    /// <summary>
    /// The task's failure is caught here, cancellation included: it is logged and the screen stays
    /// open for the player to close.
    /// </summary>
    private async Task WaitForUpdate(Task update, Func<bool> levelReady)
    {
        try
        {
            await update;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The level download failed");
            return;
        }

        // The screen may have gone during the wait, so Exists is tested before the callback runs.
        // A finished download whose level is still not readable leaves the screen open.
        if (Exists && levelReady()) CloseOnce();
    }

    public override void OnClose()
    {
        base.OnClose();
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>
    /// Runs from both OnClose and OnDestroy; clearing the field turns the second call into a no-op.
    /// </summary>
    private void Unsubscribe()
    {
        if (chapters is not null) chapters.ChaptersConfigLoaded -= OnChaptersConfigLoaded;
        chapters = null;
    }

    private void OnChaptersConfigLoaded() => CloseOnce();

    /// <summary>
    /// The chapter event and the finished download can both arrive, so the flag stops the second
    /// from closing again.
    /// </summary>
    private void CloseOnce()
    {
        if (closing || !Exists) return;
        closing = true;
        Close();
    }

    private static GameObject Build(Transform? parent)
    {
        var root = UiScreenTemplates.ScreenRoot("LevelDownloadingScreen", parent);
        var screen = root.AddComponent<LevelDownloadingScreen>();
        screen.Transparent = true;
        var body = UiKit.PopupFrame(root, new Vector2(880, 860)).Transform;
        MapFlowPopups.Badge(body, UiIcon.Info, UiPalette.Accent);
        UiKit.Text(body, "Title", "New levels", UiType.Heading).OneLine(UiType.Body.Size).Localize("level_downloading/title", "New levels").Rect().Place(new Vector2(0.5f, 1f), new Vector2(0, -225), new Vector2(760, 100));
        var message = MapFlowPopups.LocalizedText(body, "Message", TermIncomplete, "More levels are on their way.", UiType.Body);
        message.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(760, 300));
        screen.messageTextLoc = message.GetComponent<LocalizedLabel>();
        var dots = Ui.Node("Loading", body).Place(new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(240, 60));
        for (var i = 0; i < 3; i++)
        {
            var dot = Ui.Image("Dot", dots, UiPalette.Accent);
            dot.Sprite = UiShapes.Circle(24);
            dot.RaycastTarget = false;
            // Centres the three dots at -70, 0 and 70; the delays below of 0, 0.15 and 0.3 seconds
            // make them pulse one after another.
            dot.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 70, 0), new Vector2(40, 40));
            dot.Transform.TweenScale(0.55f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(i * 0.15f).SetUpdate(true);
        }

        UiKit.Button(body, "OkButton", "OK", UiButtonKind.Primary, screen.Close).Localize("button/ok", "OK").Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(460, 150));
        return root;
    }
}
