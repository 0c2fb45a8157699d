/*
 * Checks the daily-challenge header with its arrows and page dots, the play button, the backpack
 * progress bar and one map analytics event. The widgets are built on a canvas of a headless
 * TestHost, and the tests advance its frames so that waking, animators and tweens can run. Header
 * and Bar build the widget under test, while the play button's look is driven through a fake
 * rewarded-video state. Tests that read logged events first put a recorder into the static
 * SDK.Analytics.
 */
using Harborlin;
using Platform;
using Platform.Localization;
using Platform.Scene;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.BoardView.PowerUps;
using Xunit;
using PlayLook = Tiles.DcPlayButtonView.DcPlayButtonState;

namespace Tiles.Tests.Screens.DailyChallenge;

/// <summary>The scrapbook header and the play-challenge button.</summary>
[Collection("Global")]
public sealed class DcWidgetsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and theory row, so no row sees another's host or
    /// canvas. The host is created before the constructor's body runs.
    /// </summary>
    private readonly TestHost host = new();
    private readonly Canvas canvas;

    /// <summary>
    /// The game's assembly and texts are registered before a widget is built, and the language is
    /// fixed to English because the expected captions are English.
    /// </summary>
    public DcWidgetsTests()
    {
        Platform.Assets.Resources.AddAssembly(typeof(TileGameApplication).Assembly);
        TileGameTerms.EnsureAdded();
        LocalizationManager.CurrentLanguageCode = "en";
        canvas = Ui.Canvas("Test");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a header and runs one frame, so it is awake before a test uses it. The test of an
    /// inactive header builds its own instead.
    /// </summary>
    private DcScreenTop Header()
    {
        var top = DcScreenTop.Template.Instantiate(canvas.Transform);
        host.Frames(1);
        return top;
    }

    private static string Text(Component c) => c.GetComponent<Label>()!.Text;

    /// <summary>
    /// The percentage is cut, not rounded: 0.456 shows 45%. A plain cut would turn 0.29 into 28%,
    /// so the header has to allow for float error. One digit is padded with a zero, and 100% keeps
    /// its three.
    /// </summary>
    [Theory]
    [InlineData(0.456f, "45%")]
    [InlineData(0.05f, "05%")]
    [InlineData(0f, "00%")]
    [InlineData(0.29f, "29%")] // 0.29 × 100 is just below 29 in floating point
    [InlineData(1f, "100%")]
    public void TheHeaderShowsTheWholePercentageWonWithAtLeastTwoDigits(float progress, string shown)
    {
        var top = Header();
        top.SetScrapbookProgress(progress);
        Assert.Equal(shown, Text(top.percentageParams!));
    }

    /// <summary>
    /// A missing key and a key without a text both fall back to "Scrapbook", so a raw key never
    /// reaches the caption in these cases.
    /// </summary>
    [Theory]
    [InlineData("DC_SEASON_SNOWFALL_TITLE", "Snowfall")]
    [InlineData("DC_SEASON_WITHOUT_TEXT", "Scrapbook")]
    [InlineData(null, "Scrapbook")]
    public void TheCaptionIsTheSeasonsTitleOrTheDefaultTitle(string? key, string shown)
    {
        var top = Header();
        top.SetCaptionLocalizeKey(key);
        Assert.Equal(shown, Text(top.captionLoc!));
    }

    [Fact]
    public void ThePastLookHidesTheTimerAndTheArrowsFollowTheScreen()
    {
        var top = Header();
        top.SetTimerText("2D 05H");
        Assert.Equal("2D 05H", top.scrapbookTimerText!.Text);
        Assert.True(top.scrapbookTimerText.GameObject.ActiveInHierarchy);

        top.SetState(DcHeaderStates.PastScrapbook);
        Assert.False(top.scrapbookTimerText.GameObject.ActiveInHierarchy);
        Assert.Equal(DcHeaderStates.PastScrapbook, top.State);

        top.SetLeftArrowActive(false);
        top.SetRightArrowAttractUser(true);
        // The animator's bools can be read at once, but its current state changes only as frames
        // run, so the frames must come before the check for "Notice".
        host.Frames(2);
        Assert.False(top.leftArrow!.Button!.Interactable);
        Assert.True(top.leftArrow.Animator!.GetBool(ScrapbookHeaderArrow.IsDisabledBool));
        Assert.True(top.rightArrow!.Animator!.GetBool(ScrapbookHeaderArrow.DoNoticeLoopBool));
        Assert.True(top.rightArrow.Animator.GetCurrentAnimatorStateInfo(0).IsName("Notice"));

        top.SetLeftArrowActive(true);
        Assert.False(top.leftArrow.Animator.GetBool(ScrapbookHeaderArrow.IsDisabledBool));
        // The notice loop is still switched on here, and the tap must nevertheless take the arrow
        // from "Notice" to "Click".
        host.Tap(top.rightArrow.GameObject);
        host.Frames(2);
        Assert.True(top.rightArrow.Animator.GetCurrentAnimatorStateInfo(0).IsName("Click"));
    }

    [Fact]
    public void AHeaderSetUpBeforeItWakesKeepsItsDotsAndItsDisabledArrow()
    {
        // A scene builds its tree inactive and wakes it later: the setup done meanwhile must hold.
        var holder = Ui.Node("Inactive", canvas.Transform);
        holder.GameObject.SetActive(false);
        var top = DcScreenTop.Template.Instantiate(holder);
        top.UpdateBreadcrumbs(3, 1);
        top.SetRightArrowActive(false);
        holder.GameObject.SetActive(true);
        host.Frames(3);

        // Counts only dots that exist and are active themselves, so leftovers of a rebuild on
        // waking would show up as a wrong number.
        Assert.Equal(3, top.breadcrumbs!.breadcrumbLayoutArea!.Children.Count(c => c.GameObject.Exists && c.GameObject.ActiveSelf));
        Assert.Equal(1, top.breadcrumbs.SelectedCrumb);
        Assert.False(top.rightArrow!.Button!.Interactable);
        Assert.True(top.rightArrow.Animator!.GetBool(ScrapbookHeaderArrow.IsDisabledBool));
    }

    /// <summary>
    /// The asked index is clamped to the dots there are: with 3 dots, 7 becomes 2 and -1 becomes 0.
    /// With no dots the selection stays 0.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 2)]
    [InlineData(3, -1, 0)]
    [InlineData(5, 1, 1)]
    [InlineData(0, 2, 0)]
    public void ThePageDotsSelectOneDotWithinTheDotsThereAre(int count, int asked, int selected)
    {
        var dots = Header().breadcrumbs!;
        dots.Init(8, 6); // an earlier season list: its dots go
        dots.Init(count, asked);
        host.Frames(1);

        Assert.Equal(count, dots.Dots.Count);
        Assert.Equal(count, dots.breadcrumbLayoutArea!.Children.Count(c => c.GameObject.Exists));
        Assert.Equal(selected, dots.SelectedCrumb);
        // Compares the whole row, so exactly the selected dot may have its bool set. For a count
        // of 0 both sequences are empty.
        Assert.Equal(Enumerable.Range(0, count).Select(i => i == selected), dots.Dots.Select(d => d.GetBool(DailyChallengeBreadcrumbList.IsSelectedBool)));
        // The step forward stops at the last dot: with 5 dots 1 becomes 2, with 3 dots 2 stays 2,
        // and with none it stays 0.
        dots.SetNextCrumb();
        Assert.Equal(Math.Min(selected + 1, Math.Max(0, count - 1)), dots.SelectedCrumb);
    }

    /// <summary>
    /// The video state matters only for an unlockable segment. Locked and completed segments wear
    /// the same look as a playable one, so only the "disabled" in the logged tap tells them apart.
    /// </summary>
    public static TheoryData<DailyChallengeSegmentState, RewardedVideoState, PlayLook, string> PlayButtonCases => new()
    {
        { DailyChallengeSegmentState.Playable, RewardedVideoState.AdReady, PlayLook.NonRewarded, "active" },
        { DailyChallengeSegmentState.Playable, RewardedVideoState.NoAdNoInternet, PlayLook.NonRewarded, "active" },
        { DailyChallengeSegmentState.Unlockable, RewardedVideoState.AdReady, PlayLook.RewardedReady, "active" },
        { DailyChallengeSegmentState.Unlockable, RewardedVideoState.AdLoading, PlayLook.RewardedLoading, "ad_loading" },
        { DailyChallengeSegmentState.Unlockable, RewardedVideoState.NoAdNoInternet, PlayLook.RewardedNoInternet, "no_ad" },
        { DailyChallengeSegmentState.LockedWithTimer, RewardedVideoState.AdReady, PlayLook.NonRewarded, "disabled" },
        { DailyChallengeSegmentState.Completed, RewardedVideoState.AdReady, PlayLook.NonRewarded, "disabled" },
    };

    [Theory]
    [MemberData(nameof(PlayButtonCases))]
    public void ThePlayButtonWearsTheLookOfItsSegmentAndVideoAndReportsItsTap(DailyChallengeSegmentState segment, RewardedVideoState video, PlayLook look, string tapState)
    {
        var analytics = new RecordingAnalytics();
        analytics.Init();
        SDK.Analytics = analytics;
        var ads = new FakeRewardedVideoState { State = video };
        var view = DcPlayButtonView.Create(canvas.Transform);
        view.Rect().Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(550, 180));
        view.Inject(ads);
        view.UpdateWithSegmentState(segment);
        host.Frames(1);

        Assert.Equal(look, view.State);
        // One object of the current look, and no more, may be visible.
        Assert.Single(view.rewardedState.CurrentState!.Objects, o => o!.ActiveInHierarchy);
        Assert.Equal(DcPlayButtonView.ColoursOf(look).Face, ((Image)view.Button!.TargetGraphic!).Color);

        host.Tap(view.GameObject);
        // A tap is logged even when the segment cannot be played, and only once.
        var tap = Assert.Single(analytics.Named("Screen_Interaction"));
        Assert.Equal(("dc_cta_button", tapState), (tap.ArgumentValue, tap.Payload!["element_state"]));
    }

    /// <summary>
    /// Both buttons share one video state, so a change reaches both and only the unlockable one may
    /// react.
    /// </summary>
    [Fact]
    public void OnlyAnUnlockableSegmentsButtonFollowsTheVideoAsItChanges()
    {
        var ads = new FakeRewardedVideoState { State = RewardedVideoState.AdLoading };
        var unlockable = DcPlayButtonView.Create(canvas.Transform);
        var playable = DcPlayButtonView.Create(canvas.Transform);
        unlockable.Inject(ads);
        playable.Inject(ads);
        unlockable.UpdateWithSegmentState(DailyChallengeSegmentState.Unlockable);
        playable.UpdateWithSegmentState(DailyChallengeSegmentState.Playable);
        Assert.Equal((PlayLook.RewardedLoading, PlayLook.NonRewarded), (unlockable.State, playable.State));

        ads.Set(RewardedVideoState.AdReady);
        Assert.Equal((PlayLook.RewardedReady, PlayLook.NonRewarded), (unlockable.State, playable.State));

        // A destroyed button no longer listens.
        GameObject.Destroy(unlockable.GameObject);
        // Lets the destruction take effect before the video changes again. The last look,
        // RewardedReady, must then remain, as a button still listening would turn to
        // RewardedNoInternet.
        host.Frames(1);
        ads.Set(RewardedVideoState.NoAdNoInternet);
        Assert.Equal(PlayLook.RewardedReady, unlockable.State);
    }

    /// <summary>
    /// Builds a bar over a fill image of the Filled type and assigns the image by hand, since no
    /// template does it here.
    /// </summary>
    private BackpackProgressBarAnimator Bar()
    {
        var fill = Ui.Image("Fill", canvas.Transform, Platform.Color.White);
        fill.Type = ImageType.Filled;
        var bar = fill.GameObject.AddComponent<BackpackProgressBarAnimator>();
        bar.Fill = fill;
        return bar;
    }

    /// <summary>
    /// Remapping squeezes 0 to 1 into 0.065 to 1: 0.5 gives 0.065 + 0.5 × 0.935 = 0.5325. AnimateTo
    /// uses the value as it is, while SetTo remaps like AnimateWithRemapTo.
    /// </summary>
    [Theory]
    [InlineData("remap", 0f, 0.065f)]
    [InlineData("remap", 1f, 1f)]
    [InlineData("remap", 0.5f, 0.5325f)]
    [InlineData("remap", 7f, 1f)] // clamped
    [InlineData("plain", 0f, 0f)]
    [InlineData("plain", 0.4f, 0.4f)]
    [InlineData("set", 0f, 0.065f)] // an empty bar still shows a sliver
    public void TheBarEndsAtTheRemappedValueOrTheValueItself(string how, float progress, float end)
    {
        var bar = Bar();
        // Starts away from every expected end, so a bar that never moves fails each row.
        bar.SetTo(0.3f);
        var tween = how switch
        {
            "remap" => bar.AnimateWithRemapTo(progress),
            "plain" => bar.AnimateTo(progress),
            _ => Task.CompletedTask,
        };
        // The "set" case has no tween: its task is already complete, and the value is set directly
        // here.
        if (how == "set") bar.SetTo(progress);
        host.RunUntilComplete(tween, TimeSpan.FromSeconds(2));
        Assert.Equal(end, bar.Value, 3);
    }

    /// <summary>
    /// The first tween is replaced partway. Its task must still complete, or a caller awaiting it
    /// would hang, and the bar must end at the second target, 0.2, rather than the first, 1.
    /// </summary>
    [Fact]
    public void ASecondTweenReplacesTheFirstWhichStillEnds()
    {
        var bar = Bar();
        bar.SetTo(0f);
        var first = bar.AnimateTo(1f);
        host.Frames(5);
        var second = bar.AnimateTo(0.2f);
        host.RunUntilComplete(second, TimeSpan.FromSeconds(2));
        host.Frames(2);
        Assert.True(first.IsCompleted);
        Assert.Equal(0.2f, bar.Value, 3);
        bar.ValuesRemap = new System.Numerics.Vector2(-1f, 3f); // kept inside [0, 1]
        Assert.Equal((0f, 1f), (bar.ValuesRemap.X, bar.ValuesRemap.Y));
    }

    /// <summary>
    /// The level number is logged as text in the event's argument, while the bundle goes into the
    /// payload. Assert.Single also rules out a second event.
    /// </summary>
    [Fact]
    public void ACompletedAreaIsLoggedWithItsLevelAndBundle()
    {
        var analytics = new RecordingAnalytics();
        analytics.Init();
        SDK.Analytics = analytics;
        MapAnalytics.LogUserSeeAreaCompletedScreen(40, "category_harbour_life");
        var e = Assert.Single(analytics.Events);
        Assert.Equal(("Screen_Interaction", "Polaroid_Unlocked", "level_id", "40", "category_harbour_life"),
            (e.Name, e.ScreenName, e.ArgumentType, e.ArgumentValue, e.Payload!["asset_bundle_id"]));
    }
}
