/*
 * Drives the game's start-up pop-ups and checks which one appears at the app start and at a game
 * start, what is stored and which analytics events are sent. StartupPopupsRig provides the
 * navigation, remote configuration and recording analytics. A test stores its preferences first,
 * then calls InitPopups, which counts the app start on top of them, then Show, and finally answers
 * the screen or dialog that comes. The SDK and PopupManager are static, so the rig resets static
 * state when it is built and again when it is disposed.
 */
using Harborlin;
using Harborlin.Popups;
using Harborlin.PushNotifications;
using Harborlin.UI;
using Platform;
using Platform.Native;
using Platform.Storage;
using Platform.Testing;
using Platform.UI;
using Tiles.Tests.AdsAnalytics;
using Tiles.Tests.UI;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>The game's start-up pop-ups on a real navigation, with the built-in rules unless a test gives its own.</summary>
internal sealed class StartupPopupsRig : IDisposable
{
    private readonly UiTestHost ui;

    public StartupPopupsRig(string? remoteConfig = null)
    {
        // Comes first, since a reset after the assignments below could wipe the SDK services that
        // this rig sets.
        StaticState.ResetAll();
        ui = new UiTestHost();
        SDK.RemoteConfig = remoteConfig is null ? new Harborlin.RemoteConfig() : new Harborlin.RemoteConfig(() => remoteConfig);
        Analytics.Init();
        SDK.Analytics = Analytics;
        var canvas = Ui.Canvas("Canvas");
        Navigation = canvas.GameObject.AddComponent<NavigationScreen>();
        UiScreenTemplates.CreateFactory();
        Host.Frames(1);
    }

    public TestHost Host => ui.Host;

    public NavigationScreen Navigation { get; }

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>The events as "name screen argument payload" lines.</summary>
    public IEnumerable<string> Events => Analytics.Events.Select(e =>
        $"{e.Name} {e.ScreenName} {e.ArgumentValue} {string.Join(",", (e.PayloadString ?? []).Select(p => p.Key + "=" + p.Value))}".Trim());

    /// <summary>
    /// Must run before InitPopups, which adds one: a stored 4 is judged as 5. With the $$ prefix
    /// only double braces insert a value, so the single ones remain JSON.
    /// </summary>
    public void StoreCounters(int appStarts) => PlayerPrefs.SetString(PopupManager.AppStartPerPopupPrefsKey,
        $$"""{"Privacy_Policy":{{appStarts}},"Allow_Notifications":{{appStarts}},"Rate_Us":{{appStarts}},"IDFA":0}""");

    /// <summary>
    /// The task stays open while a pop-up awaits its answer. Tests therefore keep it, answer, and
    /// only then run it to completion.
    /// </summary>
    public Task Show(string source, bool gameStart) => Host.Start(() => PopupManagerHelper.ShowPopups(source, gameStart));

    public NativeDialog Dialog()
    {
        Host.RunUntil(() => Host.Dialogs().Pending.Count > 0, TimeSpan.FromSeconds(5), "a native dialog");
        return Host.Dialogs().Pending[0];
    }

    /// <summary>
    /// The top screen is the last in the stack. The 30 extra frames let it finish opening before a
    /// test taps on it.
    /// </summary>
    public T Screen<T>() where T : UIScreenWithoutIntent
    {
        Host.RunUntil(() => Navigation.Stack.Count > 0 && Navigation.Stack[^1] is T, TimeSpan.FromSeconds(5), typeof(T).Name);
        Host.Frames(30);
        return (T)Navigation.Stack[^1];
    }

    public void Dispose()
    {
        ui.Dispose();
        StaticState.ResetAll();
    }
}

[Collection("Global")]
public sealed class StartupPopupsTests
{
    [Fact]
    public void First_run_with_the_built_in_rules_asks_consent_at_app_start_and_push_permission_before_the_first_game()
    {
        using var rig = new StartupPopupsRig();
        new TileGameStartupPopups().InitPopups(rig.Navigation);
        Assert.Equal(["Privacy_Policy", "Allow_Notifications", "Rate_Us", "IDFA"], PopupManager.Instance.Popups.Select(p => p.Name));
        // With nothing stored the counters start from zero, so the first app start gives 1; the
        // IDFA counter is not raised.
        Assert.Equal("""{"Privacy_Policy":1,"Allow_Notifications":1,"Rate_Us":1,"IDFA":0}""", PlayerPrefs.GetString(PopupManager.AppStartPerPopupPrefsKey, ""));

        var appStart = rig.Show("App_Start", gameStart: false);
        var consent = rig.Screen<PPTCScreen>();
        // The push permission belongs to the first game start and must not come up beside the
        // consent screen.
        Assert.Empty(rig.Host.Dialogs().Pending);
        Assert.Contains("Privacy Policy", consent.body!.Text);
        Assert.Equal(2, consent.body.LinkCount);
        rig.Host.Tap(rig.Host.ByText("Accept"));
        rig.Host.RunUntilComplete(appStart, TimeSpan.FromSeconds(5));
        Assert.True(SDK.DataRegulations.GDPRConsentStatus);
        Assert.False(EngineAnalytics.LimitUserTracking);
        Assert.Equal(
        [
            "Screen_Shown Privacy_Policy  source=App_Start",
            "GDPR_Consent   type=pp_t&c_popup",
            "Screen_Interaction Privacy_Policy accept source=App_Start",
        ], rig.Events);

        // Cleared so that the next comparison sees the events of the game start alone.
        rig.Analytics.Events.Clear();
        var firstGame = rig.Show("Game_Screen", gameStart: true);
        var push = rig.Dialog();
        Assert.Equal("Notifications", push.Title);
        Assert.Equal(["Screen_Shown Allow_Notifications native source=Game_Screen"], rig.Events);
        push.Answer(DialogAnswer.Yes);
        rig.Host.RunUntilComplete(firstGame, TimeSpan.FromSeconds(5));
        Assert.Equal(PermissionStatus.Authorized, SDK.PushNotifications.PermissionStatus);

        // The permission is now answered, and the rating question is not due at the second game
        // start of a first app start, so nothing may open.
        var secondGame = rig.Show("Game_Screen", gameStart: true);
        rig.Host.RunUntilComplete(secondGame, TimeSpan.FromSeconds(5));
        Assert.Empty(rig.Host.Dialogs().Pending);
        Assert.Empty(rig.Navigation.Stack);
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// A refusal is an answer too: a stored false hides the pop-up just as true does.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stored_consent_answer_hides_the_privacy_pop_up(bool accepted)
    {
        using var rig = new StartupPopupsRig();
        SDK.DataRegulations.GDPRConsentStatus = accepted;
        new TileGameStartupPopups().InitPopups(rig.Navigation);
        rig.Host.RunUntilComplete(rig.Show("App_Start", gameStart: false), TimeSpan.FromSeconds(5));
        Assert.Empty(rig.Navigation.Stack);
        Assert.DoesNotContain(rig.Events, e => e.Contains("Privacy_Policy"));
    }

    [Fact]
    public void Rate_us_answered_no_stores_nothing_and_asks_again_at_the_next_allowed_start()
    {
        using var rig = new StartupPopupsRig();
        SDK.DataRegulations.GDPRConsentStatus = true;
        // A stored refusal keeps the push question out of the way, so the only dialog that can
        // come is the rating one.
        PlayerPrefs.SetInt(DesktopPushClient.PermissionPrefsKey, (int)PermissionStatus.Denied);
        // InitPopups turns this 1 into 2. In that second app start the first game stays quiet and
        // the second one asks.
        rig.StoreCounters(appStarts: 1);
        new TileGameStartupPopups().InitPopups(rig.Navigation);

        rig.Host.RunUntilComplete(rig.Show("Game_Screen", gameStart: true), TimeSpan.FromSeconds(5));
        Assert.Empty(rig.Host.Dialogs().Pending);
        var second = rig.Show("Game_Screen", gameStart: true);
        var question = rig.Dialog();
        Assert.Equal((DialogKind.TwoButton, "Enjoying Tiles?"), (question.Kind, question.Title));
        question.Answer(DialogAnswer.No);
        rig.Host.RunUntilComplete(second, TimeSpan.FromSeconds(5));
        rig.Host.Frames(5);

        Assert.Equal(["Screen_Shown Rate_Us pre_emptive source=Game_Screen", "Screen_Interaction Rate_Us decline type=pre_emptive"], rig.Events);
        Assert.Empty(rig.Host.Dialogs().Pending);
        Assert.False(PlayerPrefs.HasKey(TileGameRateUsPopup.PrefsKeyUserSawRateUsPopup));
        // A new instance knows only what was stored, so this shows that a "no" leaves nothing
        // behind that would stop the question.
        Assert.True(new TileGameRateUsPopup(rig.Navigation).ShouldShow(new PopupsTriggerConfigHelper.TriggerCondition(5, 2)));
    }

    [Fact]
    public void Rate_us_answered_yes_is_remembered_before_the_store_dialog_even_when_that_is_dismissed()
    {
        using var rig = new StartupPopupsRig();
        SDK.DataRegulations.GDPRConsentStatus = true;
        rig.StoreCounters(appStarts: 4);
        new TileGameStartupPopups().InitPopups(rig.Navigation);
        // Stands for a first game without showing its pop-ups; the Show below counts the second.
        PopupManager.Instance.IncrementGameStartCount();

        var game = rig.Show("Game_Screen", gameStart: true);
        rig.Dialog().Answer(DialogAnswer.Yes);
        // The game's task ends with the first answer, while the store dialog is still unanswered,
        // so the rating does not hold up the game.
        rig.Host.RunUntilComplete(game, TimeSpan.FromSeconds(5));
        var store = rig.Dialog();
        Assert.Equal(DialogKind.Review, store.Kind);
        Assert.Equal(["No, thanks", "Later", "Rate now"], store.Buttons.Select(b => b.Text));
        // Checked before the store dialog is answered: the flag is already written, so closing
        // that dialog cannot lose it.
        Assert.True(PlayerPrefs.GetInt(TileGameRateUsPopup.PrefsKeyUserSawRateUsPopup, 0) == 1);
        store.Answer(DialogAnswer.Closed);
        rig.Host.Frames(3);

        Assert.Equal(
        [
            "Screen_Shown Rate_Us pre_emptive source=Game_Screen",
            "Screen_Interaction Rate_Us accept type=pre_emptive",
            "Screen_Shown Rate_Us native source=Game_Screen",
        ], rig.Events);
        // The same condition gives true after a "no" in the test above; here the stored flag turns
        // it to false.
        Assert.False(new TileGameRateUsPopup(rig.Navigation).ShouldShow(new PopupsTriggerConfigHelper.TriggerCondition(5, 2)));
    }

    [Fact]
    public void App_start_sees_no_game_start_and_the_first_game_sees_one()
    {
        using var rig = new StartupPopupsRig();
        // Without this the push question could open at the game start, and Show would wait for an
        // answer that nobody gives.
        PlayerPrefs.SetInt(DesktopPushClient.PermissionPrefsKey, (int)PermissionStatus.Denied);
        new TileGameStartupPopups().InitPopups(rig.Navigation);
        var probe = new ConditionProbe();
        // Registered after InitPopups, so that the probe replaces the pop-up of the same name.
        PopupManager.Instance.RegisterPopup(probe);
        rig.Host.RunUntilComplete(rig.Show("App_Start", gameStart: false), TimeSpan.FromSeconds(5));
        rig.Host.RunUntilComplete(rig.Show("Game_Screen", gameStart: true), TimeSpan.FromSeconds(5));
        // The game start is counted before the pop-ups are asked, so the first game already sees
        // 1.
        Assert.Equal([0, 1], probe.GameStarts);
    }

    /// <summary>Takes the privacy pop-up's place and records the game starts it is asked with.</summary>
    private sealed class ConditionProbe : Popup
    {
        public List<int> GameStarts { get; } = new();

        public override string Name => "Privacy_Policy";

        public override bool ShouldShow(PopupsTriggerConfigHelper.TriggerCondition condition)
        {
            GameStarts.Add(condition.GameStart);
            // Declining keeps any screen from opening, so Show can complete without an answer.
            return false;
        }
    }
}
