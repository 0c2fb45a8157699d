/*
 * Runs the board scene's play loop around a BoardPlaySession. Inject subscribes to the session's
 * events, Build lays out the widgets and stores the chosen level, and Start makes the first deal.
 * The replay and next buttons lead back into Deal, which plays whatever the level field holds. The
 * session answers through events: a started game hides the result card, a finished one fills it
 * and shows it. Build has to run before Start, because Deal reads the level it stores.
 */
using System.Globalization;
using System.Numerics;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The board scene's bar: replay, the level and its state, next level on top; the power-ups below.</summary>
internal sealed class BoardSceneDriver : Component
{
    private BoardPlaySession? session;
    private Label? title;
    private Label? status;
    private Label? hint;
    private Image? result;
    /// <summary>
    /// Record and number are replaced together, so a replay deals the same pair again.
    /// </summary>
    private (string Record, int LevelNumber) level;
    /// <summary>
    /// Null when samples are played; Next then takes records from BoardScene, and Deal passes no
    /// icons offset.
    /// </summary>
    private ITileGameChapterLevelManager? levels;
    private BoardScenePowerUps? powerUps;

    /// <summary>Called with the level number of each level dealt.</summary>
    public Action<int>? LevelDealt { get; set; }

    [Inject]
    public void Inject(BoardPlaySession playSession)
    {
        session = playSession;
        playSession.Finished += OnFinished;
        playSession.GameStarted += OnGameStarted;
    }

    /// <param name="chapterLevels">The built-in chapter set when its levels are played, else none (samples).</param>
    public void Build(Canvas hud, (string Record, int LevelNumber) chosen, ITileGameChapterLevelManager? chapterLevels = null)
    {
        level = chosen;
        levels = chapterLevels;
        var root = hud.Transform;
        var top = UiKit.Panel(root, "TopBar", UiPalette.SurfaceRaised, UiShapes.RadiusMedium);
        top.RaycastTarget = false;
        // The position goes on the panel's parent, while the title is stretched inside the panel
        // itself.
        top.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(480f, 120f));
        title = UiKit.Text(top.Transform, "Title", string.Empty, UiType.Heading);
        title.Rect().Stretch(30, 10, 30, 10);
        title.AutoSize = true;
        title.FontSizeMin = UiType.Caption.Size;
        title.FontSizeMax = UiType.Heading.Size;

        UiKit.Button(root, "Replay", "Replay", UiButtonKind.Secondary, Replay).Rect().Place(new Vector2(0.5f, 1f), new Vector2(-380f, -100f), new Vector2(240f, 116f));
        UiKit.Button(root, "Next", "Next", UiButtonKind.Primary, Next).Rect().Place(new Vector2(0.5f, 1f), new Vector2(380f, -100f), new Vector2(240f, 116f));

        // The result: a dimmer over everything and a raised card with the outcome and what to do next.
        result = Ui.Image("Result", root, UiPalette.Dimmer);
        result.Rect().Stretch();
        var card = UiKit.Panel(result.Transform, "Card");
        card.Transform.Parent!.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(820f, 480f));
        status = UiKit.Text(card.Transform, "Status", string.Empty, UiType.Title);
        status.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -95f), new Vector2(760f, 110f));
        hint = UiKit.Text(card.Transform, "Hint", string.Empty, UiType.Body.WithColor(UiPalette.TextMuted));
        hint.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(760f, 70f));
        UiKit.Button(card.Transform, "CardReplay", "Replay", UiButtonKind.Secondary, Replay).Rect()
            .Place(new Vector2(0.5f, 0f), new Vector2(-180f, 95f), new Vector2(320f, 116f));
        var cardNext = UiKit.Button(card.Transform, "CardNext", "Next", UiButtonKind.Primary, Next);
        cardNext.Rect().Place(new Vector2(0.5f, 0f), new Vector2(180f, 95f), new Vector2(320f, 116f));
        powerUps = hud.GameObject.AddComponent<BoardScenePowerUps>();
        // The next button is handed over because a revivable loss hides it and shows the revive
        // button in the same place.
        powerUps.Build(root, result.GameObject, card.Transform, cardNext.GameObject);
        result.GameObject.SetActive(false);
    }

    protected override void Start() => Deal();

    /// <summary>The debug cheat X: one free tile that completes no match goes into the hand, so a few presses fill it.</summary>
    protected override void Update()
    {
        // Tiles move only while the game is incomplete and accepts input, so presses during a
        // locked or finished play do nothing.
        if (UiRuntime.Current?.Input is not { } input || !input.WasKeyPressed(Platform.Input.Key.X)) return;
        if (session?.Game is not { State: GameStates.Incomplete, IsInputEnabled: true } game) return;
        var counts = new Dictionary<int, int>();
        foreach (var t in game.Hand.Tiles) counts[t.TileIcon] = counts.GetValueOrDefault(t.TileIcon) + 1;
        // An icon already held twice is skipped. With icons 5, 5 and 7 in the hand, a free 5 has
        // count 2 and is passed over, while a free 7 has count 1 and is taken. If no free tile
        // qualifies, nothing moves.
        var next = game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).FirstOrDefault(t => counts.GetValueOrDefault(t.TileIcon) < 2);
        if (next is not null) game.MoveToHand(next, ignoreTilesAbove: false, clickedByPlayer: true, moveImmediate: false);
    }

    protected override void OnDestroy()
    {
        // Without injection there was no subscription to undo.
        if (session is null) return;
        session.Finished -= OnFinished;
        session.GameStarted -= OnGameStarted;
    }

    private void Deal()
    {
        if (session is null) return;
        // When Play returns false, the title keeps its old text and LevelDealt is not raised.
        if (!session.Play(level.Record, level.LevelNumber, iconsOffset: levels?.IconsOffset(level.LevelNumber))) return;
        LevelDealt?.Invoke(level.LevelNumber);
        // Set after Play because the level type is read from the session's game; a missing or
        // unlisted type reads "Classic".
        if (title is not null) title.Text = string.Create(CultureInfo.InvariantCulture, $"Level {level.LevelNumber} · {LevelTypeName(session.Game?.LevelType)}");
    }

    private static string LevelTypeName(string? levelType) => levelType switch
    {
        LevelType.Match4 => "Match four",
        LevelType.Goals => "Goals",
        LevelType.TeleportingTiles => "Teleporting",
        _ => "Classic",
    };

    private void Replay() => Deal();

    private void Next()
    {
        if (levels is not null)
        {
            // The built-in levels in order, back to the first after the last.
            var next = levels.DoesLevelExist(level.LevelNumber + 1) ? level.LevelNumber + 1 : 1;
            // If level 40 is the last, 41 does not exist and next becomes 1. A level the manager
            // has no record for falls back to the built-in record.
            level = (levels.Record(next) ?? BoardScene.BuiltInRecord(next), next);
            Deal();
            return;
        }

        var n = level.LevelNumber + 1;
        // Without a manager the number just goes up by one, with no wrap to the first level.
        level = (BoardScene.BuiltInRecord(n), n);
        Deal();
    }

    /// <summary>
    /// Covers replay and next alike, since either button reaches a new game through Deal.
    /// </summary>
    private void OnGameStarted(IGame game) => result?.GameObject.SetActive(false);

    private void OnFinished(GameCompletionResult outcome)
    {
        if (status is null || hint is null || result is null) return;
        var won = outcome == GameCompletionResult.Victory;
        status.Text = won ? "Level complete!" : "Hand full";
        status.Color = won ? UiPalette.PositiveDark : UiPalette.DangerDark;
        // Three outcomes are told apart here, though the status line above knows only won or not.
        hint.Text = won ? "Next deals the next level" : outcome == GameCompletionResult.LossRevivable ? "Watch a video to revive" : "Replay to try again";
        // Chooses between the next and revive buttons before the card becomes visible.
        powerUps?.ShowOutcome(outcome);
        result.GameObject.SetActive(true);
    }
}
