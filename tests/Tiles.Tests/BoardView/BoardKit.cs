using System.Numerics;
using Platform;
using Platform.DI;
using Platform.Rendering;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.BoardView;

/// <summary>The ads as the presenter asks them: records placements; completes at once, waits for the test, or throws.</summary>
internal sealed class FakeAds : IInterstitialAds
{
    private readonly List<Action> pending = new();

    public List<string?> Placements { get; } = new();

    public bool Hold { get; set; }

    public bool Throw { get; set; }

    public void ShowInterstitial(string? placement, Action completed)
    {
        Placements.Add(placement);
        if (Throw) throw new InvalidOperationException("the ad network failed");
        if (Hold) pending.Add(completed);
        else completed();
    }

    public void CloseAll()
    {
        foreach (var c in pending.ToArray()) c();
        pending.Clear();
    }
}

/// <summary>The board scene on a headless host, with the scene's objects at hand and helpers to tap and settle.</summary>
internal sealed class BoardKit : IDisposable
{
    /// <param name="playLevel">A built-in level to play ("--play-level N"); none plays the first sample record.</param>
    public BoardKit(int? playLevel = null, bool holdAds = false, bool throwAds = false)
    {
        Ads.Hold = holdAds;
        Ads.Throw = throwAds;
        Host = new TestHost();
        Host.Resize(540, 960);
        BoardScene.Register(Host.Scenes, () => Ads, () => playLevel is { } n ? ["--play-level", n.ToString(System.Globalization.CultureInfo.InvariantCulture)] : [],
            () => RewardedAds, PowerUpSettings);
        Host.LoadScene(BoardScene.Name);
        Container = (Container)Host.Scenes.ActiveScene.Container!;
        Presenter = Container.Resolve<TileGamePresenter>();
        Session = Container.Resolve<BoardPlaySession>();
        Blocks = Container.Resolve<Blocks>();
        Events = Container.Resolve<GameEvents>();
        Haptics = Container.Resolve<RecordingTileGameHapticFeedback>();
        MainGame = Container.Resolve<MainGame>();
        Presenter.PostDealAdFinished += () => PostDealAdFinished++;
        Presenter.MatchAnimationStarted += () => MatchesStarted++;
        Events.GameFinishedCompletely += Results.Add;
        Host.Frames(2);
    }

    public FakeAds Ads { get; } = new();

    public PowerUps.FakeRewardedAds RewardedAds { get; } = new();

    public PowerUps.FakePowerUpSettings PowerUpSettings { get; } = new() { PowerUpForAdCount = 2 };

    public TestHost Host { get; }

    public Container Container { get; }

    public TileGamePresenter Presenter { get; }

    public BoardPlaySession Session { get; }

    public Blocks Blocks { get; }

    public GameEvents Events { get; }

    public RecordingTileGameHapticFeedback Haptics { get; }

    public MainGame MainGame { get; }

    public HandViewUI Hand => MainGame.HandView!;

    public IGame Game => Session.Game!;

    /// <summary>Ends the rewarded videos on show as the ad network does: on the main-thread context, so what the game
    /// does after a video resumes on the frame loop instead of on the test runner's threads.</summary>
    public void EndRewarded(bool watched, bool twice = false) => Host.Engine.WithMainThread(() => RewardedAds.End(watched, twice));

    /// <summary>Closes the interstitials on show, on the main-thread context as <see cref="EndRewarded"/>.</summary>
    public void CloseAds() => Host.Engine.WithMainThread(Ads.CloseAll);

    /// <summary>Deals a new game as the scene's own buttons do: on the main-thread context, so the deal's awaits resume
    /// on the frame loop instead of on the test runner's threads.</summary>
    public bool Play(string record, int levelNumber, bool tutorial = false)
    {
        var played = false;
        Host.Engine.WithMainThread(() => played = Session.Play(record, levelNumber, tutorial));
        return played;
    }

    public int PostDealAdFinished { get; private set; }

    public int MatchesStarted { get; private set; }

    public List<GameCompletionResult> Results { get; } = new();

    public bool IsIdle => Presenter.TransitioningTileViews.Count == 0 && Presenter.RearrangingTileViews.Count == 0 && Presenter.QueuedMatchSets == 0 && !Presenter.IsHoldingClearedBoard
        && !MainGame.TileLayerController.IsPlaying && Presenter.TileViews.Values.All(v => v.GetComponent<TileViewBodyAnimator>() is not { IsAnimating: true });

    /// <summary>Runs frames until the deal, every flight, rearrange and match has ended.</summary>
    public void Settle()
    {
        Host.Frames(2);
        try
        {
            Host.RunUntil(() => IsIdle && Game.Hand.Tiles.All(t => Presenter.TileViews.TryGetValue(t.Position, out var v) && v.IsViewInHand), TimeSpan.FromSeconds(20), "the board to settle");
        }
        catch (TestHostTimeoutException e)
        {
            throw new InvalidOperationException(Describe(), e);
        }
        Host.Frames(30);
    }

    public string Describe() => string.Join("; ",
        $"transitioning {Presenter.TransitioningTileViews.Count}", $"rearranging {Presenter.RearrangingTileViews.Count}", $"queued {Presenter.QueuedMatchSets}",
        $"deal {MainGame.TileLayerController.IsPlaying}", $"animating {Presenter.TileViews.Values.Count(v => v.GetComponent<TileViewBodyAnimator>() is { IsAnimating: true })}",
        $"hand {Game.Hand.Tiles.Count} views in hand {Presenter.TileViewsInHand.Count(v => v.IsViewInHand)} state {Game.State}");

    public BaseTileView ViewOf(Tile tile) => Presenter.TileViews[tile.Position];

    public Vector2 ScreenOf(Tile tile)
    {
        var s = Camera.Main!.WorldToScreenPoint(ViewOf(tile).Transform.Position);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps the tile through the pointer, as a player does.</summary>
    public void Tap(Tile tile) => Host.TapAt(ScreenOf(tile));

    /// <summary>The free board tiles, top layer first.</summary>
    public List<Tile> FreeTiles() => Game.Board.IterateFromTopToBottom(t => !t.HasTilesAbove).ToList();

    public void Dispose() => Host.Dispose();
}
