using System.Numerics;
using Harborlin.UI;
using Platform;
using Platform.DI;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>
/// The look of the scrapbook bar's play-challenge button: plain Play for a segment that can be played, and for one
/// that a rewarded video unlocks, the video's state (ready, loading, no connection), following the ads as they change.
/// </summary>
public sealed class DcPlayButtonView : Component
{
    public enum DcPlayButtonState
    {
        RewardedReady = 0,
        NonRewarded = 1,
        RewardedLoading = 2,
        RewardedNoInternet = 3,
    }

    public UIState<DcPlayButtonState> rewardedState = new();

    private IRewardedVideoStateProvider? rewardedVideoStateProvider;
    private DailyChallengeSegmentState segmentState = DailyChallengeSegmentState.Locked;

    /// <summary>The button the view sits on (set by the template).</summary>
    public HarborlinButton? Button { get; set; }

    public DailyChallengeSegmentState SegmentState => segmentState;

    public DcPlayButtonState State => rewardedState.CurrentKey;

    [Inject]
    public void Inject(IRewardedVideoStateProvider provider)
    {
        if (rewardedVideoStateProvider is not null) rewardedVideoStateProvider.StateUpdated -= OnRewardedAdStateUpdated;
        rewardedVideoStateProvider = provider;
        provider.StateUpdated += OnRewardedAdStateUpdated;
    }

    protected override void OnDestroy()
    {
        if (rewardedVideoStateProvider is not null) rewardedVideoStateProvider.StateUpdated -= OnRewardedAdStateUpdated;
    }

    /// <summary>The look for a segment state: the video's look for an unlockable segment, plain Play otherwise.</summary>
    public void UpdateWithSegmentState(DailyChallengeSegmentState state)
    {
        segmentState = state;
        SetLook(state == DailyChallengeSegmentState.Unlockable ? GetStateBasedOnRewardedAd() : DcPlayButtonState.NonRewarded);
    }

    private void SetLook(DcPlayButtonState look)
    {
        rewardedState.SetState(look);
        ApplyColours(look);
    }

    public DcPlayButtonState GetStateBasedOnRewardedAd() => ForVideo(rewardedVideoStateProvider?.State ?? RewardedVideoState.AdLoading);

    public static DcPlayButtonState ForVideo(RewardedVideoState state) => state switch
    {
        RewardedVideoState.AdReady => DcPlayButtonState.RewardedReady,
        RewardedVideoState.AdLoading => DcPlayButtonState.RewardedLoading,
        RewardedVideoState.NoAdNoInternet => DcPlayButtonState.RewardedNoInternet,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, null),
    };

    private void OnRewardedAdStateUpdated(RewardedVideoState state)
    {
        if (segmentState == DailyChallengeSegmentState.Unlockable) SetLook(ForVideo(state));
    }

    /// <summary>Bound to the button: the scrapbook tap event of the call-to-action button.</summary>
    public void OnDcPlayButtonClicked() =>
        DailyChallengeButtonsAnalytics.SendPlayButtonWasClickedAnalyticEvent(segmentState, rewardedVideoStateProvider?.State ?? RewardedVideoState.AdLoading);

    public const string TermPlay = "daily_challenge/play_button";
    public const string TermWatch = "daily_challenge/play_for_video_button";
    public const string TermLoading = "daily_challenge/video_loading_button";
    public const string TermNoInternet = "daily_challenge/video_no_internet_button";

    /// <summary>
    /// A play-challenge button with its four looks (place it through its rectangle): green Play; gold Play with the
    /// video badge; grey with the video badge while it loads; grey without a connection. The view's click analytics
    /// run before <paramref name="onClick"/>.
    /// </summary>
    public static DcPlayButtonView Create(Transform parent, Action? onClick = null)
    {
        var button = UiKit.Button<HarborlinButton>(parent, "DcPlayButton", "", UiButtonKind.Positive);
        var root = button.Transform;
        var face = (Image)button.TargetGraphic!;
        var lip = root.Find("Lip")!.GetComponent<Image>()!;
        var shared = face.Transform.Find("Text")!.GameObject;
        shared.SetActive(false);
        var view = root.GameObject.AddComponent<DcPlayButtonView>();
        view.Button = button;

        var play = Look(face.Transform, "NonRewarded", UiIcon.Play, TermPlay, "Play");
        var ready = Look(face.Transform, "RewardedReady", UiIcon.Video, TermWatch, "Play");
        var loading = Look(face.Transform, "RewardedLoading", UiIcon.Video, TermLoading, "Loading");
        var offline = Look(face.Transform, "RewardedNoInternet", UiIcon.Video, TermNoInternet, "No connection");
        view.rewardedState
            .Add(DcPlayButtonState.NonRewarded, play)
            .Add(DcPlayButtonState.RewardedReady, ready)
            .Add(DcPlayButtonState.RewardedLoading, loading)
            .Add(DcPlayButtonState.RewardedNoInternet, offline);
        view.Colours = (face, lip);
        view.SetLook(DcPlayButtonState.NonRewarded);

        button.OnClick.AddListener(view.OnDcPlayButtonClicked);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        return view;
    }

    private (Image Face, Image Lip)? Colours { get; set; }

    /// <summary>The face colours of a look: green to play, gold for a ready video, grey while no video can be shown.</summary>
    public static (Color Face, Color Lip) ColoursOf(DcPlayButtonState state) => state switch
    {
        DcPlayButtonState.NonRewarded => (UiPalette.Positive, UiPalette.PositiveDark),
        DcPlayButtonState.RewardedReady => (UiPalette.RewardGold, UiPalette.RewardGoldDark),
        _ => (UiPalette.Locked, UiPalette.SecondaryDark),
    };

    private void ApplyColours(DcPlayButtonState state)
    {
        if (Colours is not { } images) return;
        var (faceColour, lipColour) = ColoursOf(state);
        images.Face.Color = faceColour;
        images.Lip.Color = lipColour;
    }

    /// <summary>The text's insets on the button's face: the video badge's room on the left, a margin on the right.</summary>
    private const float LabelLeft = 104f;

    private const float LabelRight = 24f;

    private static GameObject Look(Transform face, string name, UiIcon icon, string term, string fallback)
    {
        var look = Ui.Node(name, face);
        look.Stretch();
        var glyph = UiIcons.Create(look, icon, UiPalette.TextOnStrong, 64f);
        glyph.Rect().Place(new Vector2(0f, 0.5f), new Vector2(56, 4), new Vector2(64, 64));
        // One line right of the badge: the bar's button is wide enough for the longest of its texts at full size.
        var label = UiKit.Text(look, "Text", fallback, UiType.Button).OneLine(UiType.Caption.Size);
        label.Rect().Stretch(LabelLeft, 8, LabelRight, 8);
        label.Localize(term, fallback);
        return look.GameObject;
    }
}
