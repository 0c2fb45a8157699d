/*
 * Exercises one scrapbook picture cell, from its rows of tiles to the reward effect that flies
 * from a tile to the backpack. Model builds the data for a list of tile states, and Cell creates
 * the prefab through the kit's container, applies the model and runs the frames its layout needs.
 * The kit also supplies the ad cache and the video state that unlockable tiles follow, so a test
 * sets these before it builds a cell. Timers, animations and drags advance only when the test
 * moves the host on.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.Screens.Scrapbook;

/// <summary>
/// The kit is a field, so xUnit makes a fresh one for each test case and disposes it afterwards.
/// </summary>
[Collection("Global")]
public sealed class DailyChallengePictureTests : IDisposable
{
    private readonly ScrapbookKit kit = new();

    /// <summary>
    /// The midnight test has already disposed the kit when this runs, so ScrapbookKit.Dispose has
    /// to bear a second call.
    /// </summary>
    public void Dispose() => kit.Dispose();

    private DailyChallengePicture Cell(params DailyChallengeSegmentState[] states) => Cell(Model(states));

    /// <summary>
    /// Instantiating through the container lets the cell receive the kit's services. The two frames
    /// let the layout settle, since sizes and positions are read right after this returns.
    /// </summary>
    private DailyChallengePicture Cell(DailyChallengePictureModel model)
    {
        var parent = Ui.Canvas("Pictures").Transform;
        var cell = kit.Container.InstantiatePrefabForComponent<DailyChallengePicture>(ScrapbookPictureTemplates.Picture, parent);
        cell.SetModel(0, model);
        kit.Host.Frames(2);
        return cell;
    }

    /// <summary>
    /// Both Completed and Clear count as completed. HasRewards is on by default, so a test about
    /// the backpack has to change something else to hide it.
    /// </summary>
    private static DailyChallengePictureModel Model(params DailyChallengeSegmentState[] states) => new()
    {
        Segments = states.Select(s => new DailyChallengeSegmentModel { State = s }).ToArray(),
        HasRewards = true,
        CompletedSegments = states.Count(s => s is DailyChallengeSegmentState.Completed or DailyChallengeSegmentState.Clear),
    };

    private static DailyChallengeSegmentState[] Locked(int n) => Enumerable.Repeat(DailyChallengeSegmentState.Locked, n).ToArray();

    /// <summary>
    /// Each number in the text is the tile count of one row, from the top: 7 tiles give "2 3 2".
    /// Layouts exist for 1 to 7 tiles; 0 and 8 lie just outside and build no rows at all.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(3, "2 1")]
    [InlineData(4, "2 2")]
    [InlineData(5, "3 2")]
    [InlineData(6, "3 2 1")]
    [InlineData(7, "2 3 2")]
    [InlineData(8, "")]
    public void APictureLaysItsTilesOutInRowsByItsSegmentCount(int segments, string rows)
    {
        var cell = Cell(Locked(segments));

        var photo = cell.layoutObject!;
        // Each child of the photo is a row and its children are the tiles, so the text is read
        // from the built hierarchy and not from the layout table.
        var built = Enumerable.Range(0, photo.ChildCount).Select(i => photo.GetChild(i).ChildCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(rows, string.Join(' ', built));
        Assert.Equal(rows.Length == 0 ? 0 : segments, cell.Segments.Count);
        // The tiles cover the photo row by row, top first, each a whole share of its row.
        if (segments is >= 1 and <= 7)
        {
            // Not strictly greater, because with one or two tiles the first and the last share a
            // row and compare equal.
            Assert.True(cell.Segments[0].Transform.Parent!.LocalPosition.Y >= cell.Segments[^1].Transform.Parent!.LocalPosition.Y);
            var first = cell.Segments[0].Rect().Rect;
            Assert.True(first.Width > 20f && first.Height > 20f, "tile 0 is laid out: " + first);
        }
    }

    [Fact]
    public void StatesForMissingTilesAreIgnoredAndLaterModelsKeepTheTiles()
    {
        var cell = Cell(Locked(3));
        var tiles = cell.Segments.ToList();

        // Only tiles 0 to 2 exist; a state for tile 5 must neither throw nor add a tile.
        cell.SetSegmentState(5, DailyChallengeSegmentState.Playable);
        cell.SetModel(0, Model(DailyChallengeSegmentState.Completed, DailyChallengeSegmentState.Playable, DailyChallengeSegmentState.Locked));
        kit.Host.Frames(2);

        // The second model has the same number of tiles, so the same objects are reused and only
        // their states change.
        Assert.Equal(tiles, cell.Segments);
        Assert.Equal([DailyChallengeSegmentState.Completed, DailyChallengeSegmentState.Playable, DailyChallengeSegmentState.Locked], cell.Segments.Select(s => s.GetState()));
    }

    /// <summary>
    /// Columns: state, video cached, video state, tappable, ad icon value and text term, null
    /// leaving the text unchecked. The locked and completed rows have a video ready and still
    /// cannot be tapped, and the playable row can be tapped with neither ad nor internet, so the
    /// video matters to Unlockable alone. Its icon value is 3 when ready, 2 while loading and 1
    /// without internet; the other states rest at 0.
    /// </summary>
    public static TheoryData<DailyChallengeSegmentState, bool, RewardedVideoState, bool, float, string?> TileLooks => new()
    {
        { DailyChallengeSegmentState.Locked, true, RewardedVideoState.AdReady, false, 0f, null },
        { DailyChallengeSegmentState.LockedWithTimer, true, RewardedVideoState.AdReady, false, 0f, null },
        { DailyChallengeSegmentState.Playable, false, RewardedVideoState.NoAdNoInternet, true, 0f, null },
        { DailyChallengeSegmentState.Completed, true, RewardedVideoState.AdReady, false, 0f, null },
        { DailyChallengeSegmentState.Clear, true, RewardedVideoState.AdReady, false, 0f, null },
        { DailyChallengeSegmentState.Unlockable, true, RewardedVideoState.AdReady, true, 3f, "daily_challenge/watch_ad" },
        { DailyChallengeSegmentState.Unlockable, false, RewardedVideoState.AdLoading, false, 2f, "daily_challenge/segment_ad_loading" },
        { DailyChallengeSegmentState.Unlockable, false, RewardedVideoState.NoAdNoInternet, false, 1f, "daily_challenge/segment_no_internet" },
    };

    [Theory]
    [MemberData(nameof(TileLooks))]
    public void ATileCanBeTappedWhenPlayableOrWhenAVideoIsReadyAndShowsTheVideoState(
        DailyChallengeSegmentState state, bool cached, RewardedVideoState video, bool interactable, float adIcon, string? text)
    {
        // Set before the cell is built, because the tile takes its look from these when it is
        // given its state.
        kit.Ads.HasCachedRewardedVideo = cached;
        kit.VideoState.State = video;
        var segment = Cell(state).Segments[0];

        Assert.Equal(state, segment.GetState());
        Assert.Equal(interactable, segment.button!.Interactable);
        Assert.Equal(adIcon, segment.animator!.GetFloat(DailyChallengeSegment.UnlockableAdStateParam));
        if (text is not null) Assert.Equal(text, segment.unlockableText!.Term);
        // Only an unlockable tile listens to the video's availability.
        Assert.Equal(state == DailyChallengeSegmentState.Unlockable ? 1 : 0, kit.VideoState.Listeners);
    }

    [Fact]
    public void AnUnlockableTileFollowsTheVideoAsItBecomesReadyAndStopsListeningWhenItChangesState()
    {
        kit.Ads.HasCachedRewardedVideo = false;
        kit.VideoState.State = RewardedVideoState.AdLoading;
        var segment = Cell(DailyChallengeSegmentState.Unlockable).Segments[0];
        var changes = new List<DailyChallengeSegmentState>();
        segment.StateChanged += (s, state) => changes.Add(state);
        Assert.False(segment.button!.Interactable);

        // The cache flag goes first: the tile looks again when the video state changes, and it
        // must find the video cached by then to become tappable.
        kit.Ads.HasCachedRewardedVideo = true;
        kit.VideoState.State = RewardedVideoState.AdReady;

        Assert.True(segment.button.Interactable);
        Assert.Equal("daily_challenge/watch_ad", segment.unlockableText!.Term);
        Assert.Equal((float)DailyChallengeSegment.AdIconState.AdReady, segment.animator!.GetFloat(DailyChallengeSegment.UnlockableAdStateParam));
        // StateChanged is raised although the tile remains Unlockable, so a subscriber must not
        // take the event as proof of a different state.
        Assert.Equal([DailyChallengeSegmentState.Unlockable], changes);

        segment.SetState(DailyChallengeSegmentState.Playable);
        // Leaving Unlockable must unsubscribe, or later video changes would still reach a tile
        // that has no use for them; the icon value goes back to 0 as well.
        Assert.Equal(0, kit.VideoState.Listeners);
        Assert.Equal(0f, segment.animator.GetFloat(DailyChallengeSegment.UnlockableAdStateParam));
    }

    [Fact]
    public void AWaitingTileCountsDownEachSecondToTheNextLocalMidnightAndReportsItOnce()
    {
        // The kit from the field is closed first, so that two kits, each with its own host, are
        // not alive together.
        kit.Dispose();
        // 23:59:30 in Berlin (UTC+1 in winter).
        using var berlin = new ScrapbookKit(new DateTime(2026, 12, 27, 22, 59, 30, DateTimeKind.Utc), "Europe/Berlin");
        var parent = Ui.Canvas("Pictures").Transform;
        var cell = berlin.Container.InstantiatePrefabForComponent<DailyChallengePicture>(ScrapbookPictureTemplates.Picture, parent);
        // The countdown starts here, before the handlers below are attached, so a text raised
        // during this call is not in the list.
        cell.SetModel(0, Model(DailyChallengeSegmentState.LockedWithTimer));
        var segment = cell.Segments[0];
        var texts = new List<string>();
        var reached = 0;
        segment.TimerUpdated += texts.Add;
        segment.TimeToUnlockReached += () => reached++;

        // Local midnight is 30 s away, so at 29.5 s it must not have been reported yet.
        berlin.Host.Advance(TimeSpan.FromSeconds(29.5));
        Assert.Equal(0, reached);
        Assert.Contains("05S", texts);
        // About one text per second; the range leaves room for where the ticks fall, but would
        // fail an update on every frame.
        Assert.InRange(texts.Count, 28, 31);

        // Runs 4.5 s past midnight, long enough for a second report to show up if the timer did
        // not stop itself.
        berlin.Host.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, reached);
        Assert.Equal("00S", texts[^1]);
        Assert.Equal("00S", segment.timerLocalize!.GetComponent<Label>()!.Text);
        Assert.True(segment.IsTimerRunning is false);
    }

    [Fact]
    public void TheCounterShowsTheCompletedCountInTheHighlightColourAndTheBackpackOnlyOnUnfinishedPicturesWithRewards()
    {
        // The picture is created outside any scene just to read its default highlight colour; the
        // text itself depends on its arguments alone.
        Assert.Equal("<color=#FFEB04>2</color>/5", DailyChallengePicture.NextRewardText(new DailyChallengePicture().nextRewardHighlightedColor, 2, 5));

        // Two of five tiles are completed, which is where the "2" and the "5" of the counter come
        // from.
        var open = Model(DailyChallengeSegmentState.Completed, DailyChallengeSegmentState.Completed, DailyChallengeSegmentState.Playable, DailyChallengeSegmentState.Locked, DailyChallengeSegmentState.Locked);
        open.ShouldShowCounter = true;
        var cell = Cell(open);
        Assert.True(cell.backpackReward!.GameObject.ActiveSelf);
        Assert.True(cell.counterObject!.ActiveSelf);
        Assert.Equal("<color=#FFEB04>2</color>/5", cell.nextRewardText!.Text);

        var done = Model(DailyChallengeSegmentState.Clear, DailyChallengeSegmentState.Clear);
        done.IsCompleted = true;
        // Applied to the same cell, so what the first model switched on has to be switched off
        // again. HasRewards is still true here; IsCompleted is what hides the backpack, and the
        // counter goes because this model does not ask for it.
        cell.SetModel(0, done);
        Assert.False(cell.backpackReward.GameObject.ActiveSelf);
        Assert.False(cell.counterObject.ActiveSelf);
    }

    [Fact]
    public void EnablingACellAgainDrawsItsDecorationAnewButKeepsItsPicture()
    {
        var sprite = new Sprite(TexturePainter.Create(8, 8, "season-picture").Done(), name: "season-picture");
        var model = Model(DailyChallengeSegmentState.Playable);
        model.Sprite = sprite;
        var cell = Cell(model);
        Assert.Same(sprite, cell.ShownSprite);
        // Three stickers are shown after every draw, whichever sockets they land in.
        Assert.Equal(3, cell.stickersSockets.Count(s => s.GameObject.ActiveSelf));

        // Collects one text per draw, made of the rounded corner widths and the rotation, so equal
        // texts mean equal decoration.
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            // Switching the object off and on enables the cell again without a new model, which is
            // what triggers the redraw.
            cell.GameObject.SetActive(false);
            cell.GameObject.SetActive(true);
            seen.Add(string.Join(",", cell.corners.Select(c => c.Rect().SizeDelta.X.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)))
                + cell.pictureTransform!.LocalEulerAngles.Z.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
            Assert.Same(sprite, cell.ShownSprite);
            // Euler angles are read as 0 to 360, so a slight turn to the negative side comes back
            // as, say, 357 and must be brought to -3 before the comparison.
            Assert.InRange(NormalizedAngle(cell.pictureTransform.LocalEulerAngles.Z), -cell.pictureRotation, cell.pictureRotation);
            // The bottom-right corner keeps its fixed width; the others come from the range.
            Assert.Equal(cell.bottomRightCornerFixedWidth, cell.corners[DailyChallengePicture.BottomRightCornerIndex].Rect().SizeDelta.X);
            // Where filters by the corner's index, since the fixed corner need not lie inside the
            // random range.
            Assert.All(cell.corners.Where((_, k) => k != DailyChallengePicture.BottomRightCornerIndex),
                c => Assert.InRange(c.Rect().SizeDelta.X, cell.cornersWidthRange.X, cell.cornersWidthRange.Y));
            Assert.Equal(3, cell.stickersSockets.Count(s => s.GameObject.ActiveSelf));
        }
        // Twelve random draws may repeat, so more than six different ones are asked for and not
        // all twelve.
        Assert.True(seen.Count > 6, "the decoration was drawn anew: " + seen.Count);
    }

    /// <summary>
    /// Maps an angle from 0 to 360 onto -180 to 180: 350 becomes -10, while 180 itself stays as it
    /// is.
    /// </summary>
    private static float NormalizedAngle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void ATileAtTheStartPointWithoutOffsetGivesAStraightStartAndOthersLeaveOutwardAndUp()
    {
        // Built by hand with only a start point. Effect and tile both sit at the origin, so there
        // is no direction between them; normalising a zero vector gives NaN, and the equality with
        // zero below would catch that.
        var bare = new GameObject("Effect").AddComponent<DailyChallengeRewardEffect>();
        bare.startPoint = new GameObject("Start", bare.Transform).AddComponent<Harborlin.TechArt.UIFollowPathControlPoint>();
        bare.startHandleOffset = Vector3.Zero;
        bare.SetPathToSegment(new GameObject("AtTheStart").AddComponent<DailyChallengeSegment>());
        Assert.Equal(Vector3.Zero, bare.LastOutHandle);
        Assert.Equal(Vector3.Zero, bare.startPoint.OutHandle);

        var cell = Cell(Locked(5));
        var effect = cell.rewardEffect!;
        effect.startHandleOffset = new Vector3(0f, 70f, 0f);
        effect.SetPathToSegment(0);
        // The handle's length is fixed by the factor, so distance and offset influence only its
        // direction.
        Assert.Equal(effect.outHandleOffshootFactor, effect.LastOutHandle.Length(), 2);
        // Tile 0 sits up and left of the backpack: the curve leaves it further up and left.
        Assert.True(effect.LastOutHandle.X < 0f && effect.LastOutHandle.Y > 0f, "handle " + effect.LastOutHandle);
        // Five tiles have the indexes 0 to 4, so 5 is the first one out of range. Unlike
        // SetSegmentState, which ignores a missing tile, this throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => effect.SetPathToSegment(5));
    }

    [Fact]
    public void TheFlightCarriesTheTokenToTheBackpackThenHidesTheBackpackAndTheEffectRestsAgain()
    {
        var cell = Cell(Locked(3));
        var effect = cell.rewardEffect!;
        var token = effect.path!.Target!;
        // Remembered before the flight, as the point the token has to start near.
        var start = cell.Segments[2].Transform.Position;

        // Started but not awaited, so that the token can be looked at in mid-flight after three
        // frames.
        var flight = kit.Host.Start(() => cell.TriggerSegmentRewardEffect(2));
        kit.Host.Frames(3);
        Assert.True(token.GameObject.ActiveInHierarchy);
        // Compares two distances instead of expecting the exact tile position, because the token
        // has already moved a little by now.
        Assert.True(Vector3.Distance(token.Position, start) < Vector3.Distance(token.Position, effect.Transform.Position), "the token starts at the tile");
        Assert.True(effect.trailParticles!.IsPlaying);

        kit.Host.RunUntilComplete(flight, TimeSpan.FromSeconds(3));
        Assert.True(Vector3.Distance(token.Position, effect.Transform.Position) < 8f, $"the token ends in the backpack: {token.Position} {effect.Transform.Position}");
        // The token is shrunk to nothing on arrival, so it vanishes into the backpack without
        // being switched off.
        Assert.Equal(0f, token.LocalScale.X);
        Assert.False(effect.backpackHopAnimator!.GetBool(DailyChallengeRewardEffect.IsVisibleParam));
        // Emission has stopped, but sparks already in the air live on; that is why the effect
        // objects are only checked after two more seconds.
        Assert.False(effect.trailParticles.IsEmitting);

        // The flight leaves the backpack hidden, and it stays so until this call brings it back.
        cell.ReturnBackpack();
        Assert.True(effect.backpackHopAnimator.GetBool(DailyChallengeRewardEffect.IsVisibleParam));
        kit.Host.Advance(TimeSpan.FromSeconds(2));
        // Once every spark has died the effect leaves the frame.
        Assert.False(effect.effectObjects!.ActiveSelf);

        // A hidden counter has nothing to hop; a shown one hops and says farewell.
        kit.Host.RunUntilComplete(kit.Host.Start(cell.TriggerBackpackCounterHop), TimeSpan.FromSeconds(2));
        // The hop before this ran with the counter hidden and still had to complete; a caller
        // awaiting it would otherwise hang.
        cell.ShowCounter(true);
        kit.Host.RunUntilComplete(kit.Host.Start(cell.TriggerBackpackCounterHop), TimeSpan.FromSeconds(2));
        kit.Host.RunUntilComplete(kit.Host.Start(cell.TriggerBackpackCompletedAnimation), TimeSpan.FromSeconds(2));
        // The farewell must come to rest in the hidden idle state, not merely finish its task.
        Assert.Equal(DailyChallengeRewardEffect.IdleHiddenState, effect.backpackSocketAnimator!.GetCurrentAnimatorStateInfo(0).ShortNameHash);
    }

    [Fact]
    public void ADragThatStartsOnATileScrollsTheListAndTheTileTakesNoTap()
    {
        var root = Ui.Canvas("List").Transform;
        var viewport = Ui.Image("Viewport", root, Color.Clear);
        viewport.Rect().Stretch();
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = Ui.Node("Content", viewport.Transform);
        // The content is stretched across the top and 4000 high, so that there is room to scroll
        // when the finger moves up.
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 4000f));
        scroll.Content = content;
        var cell = kit.Container.InstantiatePrefabForComponent<DailyChallengePicture>(ScrapbookPictureTemplates.Picture, content);
        cell.Rect().Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -300f), ScrapbookPictureTemplates.CellSize);
        cell.SetModel(0, Model(DailyChallengeSegmentState.Playable));
        kit.Host.Frames(3);
        var tile = cell.Segments[0];
        var taps = 0;
        tile.Clicked += _ => taps++;
        var from = kit.Host.ScreenCenterOf(tile.GameObject);

        // The finger stays down after moving 200 pixels, so the state during the drag can be
        // checked before the release.
        kit.Host.Drag(from, from + new Vector2(0f, 200f), steps: 10, release: false);
        Assert.True(scroll.IsDragging);
        // While the list is dragged the tile's raycast area is off, so the release over the list
        // cannot turn into a tap on the tile.
        Assert.False(tile.GetComponent<EnableScrollRectOnButtons>()!.raycastArea!.RaycastTarget);
        kit.Host.PointerUp(from + new Vector2(0f, 200f));
        kit.Host.Frames(2);

        // Half of the finger's way is enough, as the list need not follow it pixel for pixel from
        // the first move.
        Assert.True(content.AnchoredPosition.Y > 100f, "the list moved: " + content.AnchoredPosition.Y);
        Assert.Equal(0, taps);
        // The area must come back after the release, or the tile would stay dead; the tap further
        // down proves it with a real click.
        Assert.True(tile.GetComponent<EnableScrollRectOnButtons>()!.raycastArea!.RaycastTarget);

        kit.Host.Frames(30);
        kit.Host.Tap(tile.GameObject);
        Assert.Equal(1, taps);
    }

    /// <summary>The template's designer tools: each count rebuilds the tiles in its rows, each state goes to tile 0 only.</summary>
    [Fact]
    public void The_designer_tools_rebuild_the_tiles_and_set_the_first_tiles_state()
    {
        // Begins with two tiles, so the first tool has to grow the picture. The order then goes
        // from 7 to 0 and up again, which tests clearing a full picture as well as filling an
        // empty one.
        var cell = Cell(Locked(2));
        (Action Tool, int Tiles)[] counts =
        [
            (cell.Set7Segments, 7), (cell.Set0Segment, 0), (cell.Set1Segment, 1), (cell.Set2Segments, 2), (cell.Set3Segments, 3),
            (cell.Set4Segments, 4), (cell.Set5Segments, 5), (cell.Set6Segments, 6),
        ];
        foreach (var (tool, tiles) in counts)
        {
            tool();
            kit.Host.Frames(1);
            Assert.Equal(tiles, cell.Segments.Count);
            // Counts the tiles in the hierarchy too, so tiles left over from the previous count
            // would be noticed even if the list were right.
            Assert.Equal(DailyChallengePicture.RowLayoutFor(tiles).Sum(), cell.layoutObject!.GameObject.GetComponentsInChildren<DailyChallengeSegment>().Length);
        }

        (Action Tool, DailyChallengeSegmentState State)[] states =
        [
            (cell.SetFirstSegmentStatePlayable, DailyChallengeSegmentState.Playable), (cell.SetFirstSegmentStateCompleted, DailyChallengeSegmentState.Completed),
            (cell.SetFirstSegmentStateClear, DailyChallengeSegmentState.Clear), (cell.SetFirstSegmentStateUnlockable, DailyChallengeSegmentState.Unlockable),
            (cell.SetFirstSegmentStateLockedWithTimer, DailyChallengeSegmentState.LockedWithTimer), (cell.SetFirstSegmentStateLocked, DailyChallengeSegmentState.Locked),
        ];
        // Runs on the six tiles left by the last count tool. Locked comes last, since tile 0
        // starts out Locked and the change could not be seen at the beginning.
        foreach (var (tool, state) in states)
        {
            tool();
            Assert.Equal(state, cell.Segments[0].GetState());
            Assert.All(cell.Segments.Skip(1), s => Assert.Equal(DailyChallengeSegmentState.Locked, s.GetState()));
        }

        // The scale is animated, so it is read 40 frames later; SetActive then has to bring it
        // back to exactly full size, within three decimals.
        cell.SetInactive();
        kit.Host.Frames(40);
        Assert.Equal(cell.pictureInactiveScale, cell.pictureTransform!.LocalScale.X, 3);
        cell.SetActive();
        kit.Host.Frames(40);
        Assert.Equal(1f, cell.pictureTransform.LocalScale.X, 3);
    }
}
