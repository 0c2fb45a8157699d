/*
 * Runs the OneSignal tag service and the push analytics delegate against in-memory fakes and
 * checks what each one passes on. The tag tests replace TileGameConfig.OneSignalTags, fire the
 * registered handlers through InitCalls.Complete and read the pairs from TagRecorder.Sent. The
 * analytics tests take an initialized subject from Delegate, steer it with focus changes, the
 * loader's active scene and the scene-loaded event, and read the recorded events. Recorder, game
 * type and tag list are reached through static state, so the class resets it before and after each
 * test and runs in the "Global" collection.
 */
using Harborlin;
using Harborlin.Analytics;
using Harborlin.GameServer;
using Harborlin.PushNotifications;
using Platform;
using Tiles.Tests.AdsAnalytics;
using Xunit;

namespace Tiles.Tests.LiveOps;

/// <summary>Push tags after every init call, and the push analytics with their occasion.</summary>
[Collection("Global")]
public sealed class PushBridgesTests : IDisposable
{
    private readonly RecordingAnalytics analytics = new();

    public PushBridgesTests()
    {
        // Comes before the assignments below, so that nothing it resets can wipe the recorder they
        // install.
        StaticState.ResetAll();
        analytics.Init();
        SDK.Analytics = analytics;
        analytics.GameType = "Classic";
    }

    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void TagsWithAKeyAreSentAsDecimalTextAfterEveryInitCall()
    {
        var calls = new InitCalls();
        var push = new TagRecorder();
        var service = new OneSignalService(calls, () => push);
        service.Initialize();
        // Set only after Initialize, so the test passes only if the service reads the list when an
        // init call completes. Of the three entries just "spender" and "tier" are sent, in list
        // order.
        TileGameConfig.OneSignalTags = [new OneSignalTag { Key = "", Value = 1 }, new OneSignalTag { Key = "spender", Value = 3 }, new OneSignalTag { Key = "tier", Value = -12 }];

        calls.Complete();
        Assert.Equal(["spender=3", "tier=-12"], push.Sent);
        TileGameConfig.OneSignalTags = [new OneSignalTag { Key = "spender", Value = 4 }];
        // Sent accumulates over calls: two entries from the first completion plus one from the
        // replaced list make three. "tier" is gone from the list, yet no deletion may follow,
        // because the recorder's delete methods throw.
        calls.Complete();
        Assert.Equal(["spender=3", "tier=-12", "spender=4"], push.Sent); // nothing deleted

        service.Dispose();
        // A disposed service must not react to init calls any more, so the count stays at 3.
        calls.Complete();
        Assert.Equal(3, push.Sent.Count);
    }

    [Fact]
    public void NoTagListSendsNothing()
    {
        var calls = new InitCalls();
        var push = new TagRecorder();
        new OneSignalService(calls, () => push).Initialize();
        calls.Complete();
        Assert.Empty(push.Sent);
    }

    /// <summary>
    /// An opened push is judged by focus: no change at all means the app was closed, while lost and
    /// regained focus means it came from the background, whatever the scene. A received push is
    /// judged by the scene, and only GameScene counts as playing.
    /// </summary>
    [Theory]
    [InlineData("opened", new bool[0], null, "app_closed")] // a cold start
    [InlineData("opened", new[] { false, true }, null, "app_in_background")]
    [InlineData("opened", new[] { false, true }, "GameScene", "app_in_background")]
    [InlineData("received", new bool[0], null, "app_open_not_playing")]
    [InlineData("received", new[] { true }, "GameScene", "app_open_playing")]
    [InlineData("received", new[] { true }, "MetaScene", "app_open_not_playing")]
    public void ThePushIsReportedWithTheOccasionOfTheApp(string kind, bool[] focusChanges, string? scene, string occasion)
    {
        var (target, focus, _) = Delegate(scene);
        foreach (var hasFocus in focusChanges) focus.Raise(hasFocus);
        // The number 42 must arrive as the text "42", and powerup_undo must not arrive at all: the
        // dictionary comparison at the end is exact, so one extra key fails the test.
        var payload = new Dictionary<string, object?> { ["template_id"] = 42L, ["powerup_undo"] = "2" };
        if (kind == "opened") target.LogNotificationOpened(payload);
        else target.LogNotificationReceived(payload);

        var e = Assert.Single(analytics.Events);
        Assert.Equal(kind == "opened" ? "PushNotification_Opened" : "PushNotification_Received", e.Name);
        Assert.Equal(("type", (string?)null, "Classic", "Notification"), (e.ArgumentType, e.ArgumentValue, e.GameType, e.ScreenName));
        Assert.Equal(new Dictionary<string, string?> { ["template_id"] = "42", ["occasion"] = occasion }, e.PayloadString);
    }

    [Fact]
    public void APushWithoutATemplateCarriesOnlyTheOccasionAndALoadedGameSceneCountsAsPlaying()
    {
        var (target, _, loader) = Delegate(null);
        // The loader's scene and the event's argument change together, so the test does not depend
        // on which of the two the delegate reads.
        loader.ActiveScene = TileGameScenes.GameScene;
        events.InvokeNewSceneLoaded(TileGameScenes.GameScene);
        target.LogNotificationReceived(new Dictionary<string, object?>());
        Assert.Equal(new Dictionary<string, string?> { ["occasion"] = "app_open_playing" }, Assert.Single(analytics.Events).PayloadString);

        target.Dispose();
        loader.ActiveScene = TileGameScenes.MetaScene;
        events.InvokeNewSceneLoaded(TileGameScenes.MetaScene);
        // The loader already reports MetaScene here, so the unchanged answer shows that the
        // occasion is kept from the last handled event and that disposal ended the handling.
        Assert.Equal("app_open_playing", target.ReceivedOccasion);
    }

    [Fact]
    public void PermissionAnswersAreLoggedWithoutPayload()
    {
        var (target, _, _) = Delegate(null);
        target.LogPermissionAuthorized();
        target.LogPermissionDenied();
        Assert.Equal(["PushNotification_Permission_Authorized", "PushNotification_Permission_Denied"], analytics.Events.Select(e => e.Name));
        Assert.All(analytics.Events, e => Assert.True(e.PayloadString is null || e.PayloadString.Count == 0));
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so subscriptions made here do not
    /// carry over to the next one.
    /// </summary>
    private readonly AppEvents events = new();

    /// <summary>
    /// Builds the delegate with the scene already active before Initialize and raises no
    /// scene-loaded event, so the starting scene can only come from the loader.
    /// </summary>
    private (TilesOneSignalAnalyticsDelegate, Focus, Loader) Delegate(string? scene)
    {
        var focus = new Focus();
        var loader = new Loader { ActiveScene = scene };
        var target = new TilesOneSignalAnalyticsDelegate(loader, events, focus);
        target.Initialize();
        return (target, focus, loader);
    }

    private sealed class Focus : IAppFocusEvents
    {
        public event Action<bool>? FocusChanged;

        public void Raise(bool hasFocus) => FocusChanged?.Invoke(hasFocus);
    }

    private sealed class Loader : ISceneLoader
    {
        /// <summary>
        /// Empty accessors satisfy the interface: subscribers are accepted but not stored, and the
        /// event is never raised.
        /// </summary>
        public event Action? SceneChanging { add { } remove { } }

        public bool IsDuringTransition => false;

        public string? ActiveScene { get; set; }

        public Task LoadScene(string sceneName, bool showTransition, SceneActivationContext? activationContext) => Task.CompletedTask;
    }

    private sealed class InitCalls : IInitCallHandlers
    {
        private readonly List<Action<InitCallResponse>> handlers = new();

        public void RegisterInitCallHandler(Action<InitCallResponse> handler) => handlers.Add(handler);

        public void UnregisterInitCallHandler(Action<InitCallResponse> handler) => handlers.Remove(handler);

        public void Complete()
        {
            // Iterates over a copy, because a handler that unregisters itself while running would
            // otherwise change the list under the loop and make it throw.
            foreach (var handler in handlers.ToArray()) handler(new InitCallResponse());
        }
    }

    private sealed class TagRecorder : IPushNotifications
    {
        public List<string> Sent { get; } = new();

        public event Action? OnPushNotificationOpened { add { } remove { } }

        public event Action? OnPushNotificationReceived { add { } remove { } }

        public event Action<PermissionStatus>? OnPermissionStatusChanged { add { } remove { } }

        public string? PushToken => null;

        public string? UserId => null;

        public PermissionStatus PermissionStatus => PermissionStatus.NotDetermined;

        public IPushNotificationsAnalyticsDelegate AnalyticsDelegate { get; set; } = new OneSignalAnalyticsDelegate();

        public void Init() { }

        /// <summary>
        /// Calls back before returning, so work that waits for the finish is done by the time the
        /// caller goes on.
        /// </summary>
        public void OnFinish(Action callback) => callback();

        public string? GetTag(string tagName) => null;

        public Task SetTag(string tagName, string tagValue)
        {
            // Recorded synchronously in call order, which lets the tests compare Sent right after
            // Complete without awaiting anything.
            Sent.Add(tagName + "=" + tagValue);
            return Task.CompletedTask;
        }

        public Task DeleteTag(string tagName) => throw new InvalidOperationException("tags are never deleted");

        public void DeleteAllTags() => throw new InvalidOperationException("tags are never deleted");

        public Task<bool> AskForPermissionsAsync() => Task.FromResult(false);

        public Dictionary<string, object?>? PopPendingPushNotificationPayload() => null;
    }
}
