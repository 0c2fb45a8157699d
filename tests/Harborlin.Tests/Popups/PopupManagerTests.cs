/*
 * Checks the rules that decide when registered pop-ups appear: one class puts counts straight to
 * PopupsTriggerConfigHelper, the other takes a PopupManager through registering, counting and
 * showing. Tests that touch the SDK build a PopupRig first, because its constructor resets the
 * static state, creates the host and sets the remote configuration the rules are read from.
 * Pop-ups made by one rig write into its single Journal, so the order of lines there is the order
 * of events across pop-ups. Counting writes lines too, which is why tests that assert on what was
 * shown clear the journal after counting. Both test classes sit in the xUnit collection "Global",
 * so they do not run in parallel with each other over the shared statics.
 */
using Harborlin.Popups;
using Harborlin.Tests.GameServer;
using Platform;
using Platform.Storage;
using Platform.Testing;
using Xunit;
using Condition = Harborlin.Popups.PopupsTriggerConfigHelper.TriggerCondition;

namespace Harborlin.Tests.Popups;

/// <summary>A pop-up with scripted answers that writes what happens to it into a journal.</summary>
public sealed class ScriptedPopup(string name, List<string> journal) : Popup
{
    /// <summary>
    /// With Counts true the manager adds one to the stored counter. With Counts false, Resets
    /// decides: true sets the counter to 0, false leaves it as it was.
    /// </summary>
    public bool Counts { get; set; } = true;
    public bool Resets { get; set; }
    /// <summary>
    /// Null hands the decision to the base class; a value replaces it.
    /// </summary>
    public bool? ShowAnswer { get; set; }
    public Exception? ShowFailure { get; set; }
    /// <summary>
    /// Filled before the answer is chosen, so refused questions are recorded as well, and an empty
    /// list means the manager did not ask at all.
    /// </summary>
    public List<Condition> Asked { get; } = new();

    public override string Name => name;

    public override bool IncrementAppStartCount() => Counts;

    public override bool ResetAppStartCount() => Resets;

    public override void LogAppStartIncremented(int appStartCount) => journal.Add($"{name} counted {appStartCount}");

    public override bool ShouldShow(Condition condition)
    {
        Asked.Add(condition);
        return ShowAnswer ?? base.ShouldShow(condition);
    }

    public override Task Show(string source)
    {
        // The line is written before the outcome is chosen, so a pop-up that fails still leaves
        // its "shown" entry. The failure arrives as a faulted task, not as an exception thrown
        // from the call itself.
        journal.Add($"{name} shown from {source}");
        return ShowFailure is null ? Task.CompletedTask : Task.FromException(ShowFailure);
    }
}

/// <summary>A test host with the SDK's remote configuration made from a given text and a clean set of facades.</summary>
public sealed class PopupRig : IDisposable
{
    public PopupRig(string? remoteConfig = null)
    {
        // Leftovers of an earlier test have to go before the host, configuration and analytics are
        // set, as these are held in statics.
        StaticState.ResetAll();
        Host = new TestHost();
        UseRemoteConfig(remoteConfig);
        Analytics.Init();
        SDK.Analytics = Analytics;
    }

    public TestHost Host { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public List<string> Journal { get; } = new();

    /// <summary>
    /// Null becomes an empty JSON object, that is, a configuration with no "popups" key. The rig
    /// must stay in use while the SDK reads it, since its Dispose resets the statics.
    /// </summary>
    public void UseRemoteConfig(string? json) => SDK.RemoteConfig = new RemoteConfig(() => json ?? "{}");

    public ScriptedPopup Popup(string name) => new(name, Journal);

    public void Dispose()
    {
        Host.Dispose();
        StaticState.ResetAll();
    }
}

[Collection("Global")]
public sealed class PopupRulesTests
{
    /// <summary>
    /// Each name covers one shape of rule: Rate_Us has two alternative conditions, Split spreads
    /// its numbers over two conditions, Broken has one condition without "game_starts" and one that
    /// is null, and NoConditions has no list.
    /// </summary>
    private const string Rules = """
    {
      "popups": {
        "order": ["Rate_Us", "Split", "Broken", "NoConditions"],
        "triggers": {
          "Rate_Us": { "conditions": [ { "app_starts": [3], "game_starts": [2] }, { "app_starts": [1, 5, 10], "game_starts": [0] } ] },
          "Split": { "conditions": [ { "app_starts": [1], "game_starts": [7] }, { "app_starts": [9], "game_starts": [0] } ] },
          "Broken": { "conditions": [ { "app_starts": [1] }, null ] },
          "NoConditions": { }
        }
      }
    }
    """;

    /// <summary>
    /// Columns are name, app starts, game starts and the expected answer. Both counts must be found
    /// in the same condition: Split with 1 and 0 fails, because 1 is only in the first condition
    /// and 0 only in the second. Values are matched exactly and are not thresholds, so Rate_Us at
    /// 11 app starts fails although 10 is listed.
    /// </summary>
    public static TheoryData<string, int, int, bool> Cases => new()
    {
        { "Rate_Us", 3, 2, true },
        { "Rate_Us", 3, 0, false },
        { "Rate_Us", 3, 1, false },
        { "Rate_Us", 3, 3, false },
        { "Rate_Us", 2, 2, false },
        { "Rate_Us", 5, 0, true },
        { "Rate_Us", 4, 0, false },
        { "Rate_Us", 11, 0, false },
        { "Split", 1, 0, false },
        { "Split", 9, 7, false },
        { "Split", 1, 7, true },
        { "Broken", 1, 0, false },
        { "NoConditions", 1, 0, false },
        { "Unknown", 1, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_pop_up_may_show_only_when_one_condition_holds_both_counts_exactly(string name, int appStarts, int gameStarts, bool expected)
    {
        using var rig = new PopupRig(Rules);
        Assert.Equal(expected, PopupsTriggerConfigHelper.CanShowPopup(name, new Condition(appStarts, gameStarts)));
        // Incomplete rules and unknown names have to be refused quietly, so the Broken,
        // NoConditions and Unknown rows must not log errors either.
        Assert.Empty(rig.Host.Log.Errors);
    }

    /// <summary>
    /// The cases are a missing key, a value of the wrong type and triggers without an order. Only
    /// the wrong type logs an error. In the last case the counts 1 and 0 would satisfy the
    /// condition of "A", yet without an order it is not even asked.
    /// </summary>
    [Theory]
    [InlineData("{}", false)]
    [InlineData("""{ "popups": "not rules" }""", true)]
    [InlineData("""{ "popups": { "triggers": { "A": { "conditions": [ { "app_starts": [1], "game_starts": [0] } ] } } } }""", false)]
    public void Without_readable_rules_or_an_order_nothing_shows(string config, bool logsConversionError)
    {
        using var rig = new PopupRig(config);
        var manager = new PopupManager();
        var popup = rig.Popup("A");
        manager.RegisterPopup(popup);
        manager.IncrementAppStartCount();
        rig.Host.RunUntilComplete(manager.ShowPopups("App_Start"));
        Assert.Empty(PopupsTriggerConfigHelper.PopupOrder());
        Assert.Empty(popup.Asked);
        Assert.Equal(logsConversionError, rig.Host.Log.Errors.Any(e => e.Message.Contains("Failed to deserialize json object for key \"popups\"")));
    }

    [Fact]
    public void The_text_of_a_condition_names_both_counts() =>
        Assert.Equal("AppStart: 3, GameStart: 12", new Condition(3, 12).ToString());
}

[Collection("Global")]
public sealed class PopupManagerTests
{
    /// <summary>
    /// The order names B twice and a pop-up nobody registers, while C has a matching trigger but no
    /// place in the order.
    /// </summary>
    private const string AllowEverything = """
    {
      "popups": {
        "order": ["B", "A", "B", "Missing"],
        "triggers": {
          "A": { "conditions": [ { "app_starts": [1, 2], "game_starts": [0, 1] } ] },
          "B": { "conditions": [ { "app_starts": [1, 2], "game_starts": [0, 1] } ] },
          "C": { "conditions": [ { "app_starts": [1, 2], "game_starts": [0, 1] } ] }
        }
      }
    }
    """;

    [Fact]
    public void Pop_ups_show_in_the_remote_order_once_each_and_one_shown_does_not_stop_the_next()
    {
        using var rig = new PopupRig(AllowEverything);
        var manager = new PopupManager();
        var a = rig.Popup("A");
        var c = rig.Popup("C");
        manager.RegisterPopup(a);
        manager.RegisterPopup(rig.Popup("B"));
        manager.RegisterPopup(c);
        manager.IncrementAppStartCount();
        rig.Journal.Clear();

        rig.Host.RunUntilComplete(manager.ShowPopups("App_Start"));

        // A was registered before B, so this sequence can only come from the remote order. The
        // second B in that order adds no second showing.
        Assert.Equal(["B shown from App_Start", "A shown from App_Start"], rig.Journal);
        Assert.Empty(c.Asked);
        // A is asked although B has just been shown, and with one app start and no game starts.
        Assert.Equal([new Condition(1, 0)], a.Asked);
    }

    [Fact]
    public void A_pop_up_registered_again_under_its_name_replaces_the_first_in_its_place()
    {
        using var rig = new PopupRig(AllowEverything);
        var manager = new PopupManager();
        var first = rig.Popup("A");
        var second = rig.Popup("A");
        manager.RegisterPopup(first);
        manager.RegisterPopup(rig.Popup("C"));
        manager.RegisterPopup(second);
        // The list keeps the position of the first registration: A, C, A gives A, C, with the
        // second A at index 0.
        Assert.Equal(["A", "C"], manager.Popups.Select(p => p.Name));
        Assert.Same(second, manager.Popups[0]);
    }

    [Fact]
    public void The_app_start_counts_once_per_process_by_each_pop_up_s_rule_and_the_next_run_reads_the_counters()
    {
        using var rig = new PopupRig();
        // Counting goes from 2 to 3, Kept stays at 4, Reset drops from 6 to 0, and New starts at
        // 1. Gone is not registered in this run, and its 9 must survive the rewrite.
        PlayerPrefs.SetString(PopupManager.AppStartPerPopupPrefsKey, """{"Counting":2,"Kept":4,"Reset":6,"Gone":9}""");
        var manager = new PopupManager();
        manager.RegisterPopup(rig.Popup("Counting"));
        manager.RegisterPopup(rig.Popup("Kept").With(p => p.Counts = false));
        manager.RegisterPopup(rig.Popup("Reset").With(p => { p.Counts = false; p.Resets = true; }));
        manager.RegisterPopup(rig.Popup("New"));

        manager.IncrementAppStartCount();
        // The repeated call must change nothing, or Counting would end at 4 here.
        manager.IncrementAppStartCount();

        Assert.Equal(["Counting counted 3", "New counted 1"], rig.Journal);
        var stored = PlayerPrefsEx.GetObject<Dictionary<string, int>>(PopupManager.AppStartPerPopupPrefsKey, null)!;
        Assert.Equal(new Dictionary<string, int> { ["Counting"] = 3, ["Kept"] = 4, ["Reset"] = 0, ["Gone"] = 9, ["New"] = 1 }, stored);

        // A new manager over the same PlayerPrefs stands for the next process: it may count once
        // more, which takes Counting from 3 to 4.
        var nextRun = new PopupManager();
        nextRun.RegisterPopup(rig.Popup("Counting"));
        nextRun.IncrementAppStartCount();
        Assert.Equal(4, nextRun.AppStartCount("Counting"));
        Assert.Equal(9, nextRun.AppStartCount("Gone"));
    }

    [Fact]
    public void Unreadable_stored_counters_start_again_from_zero_with_a_warning()
    {
        using var rig = new PopupRig();
        PlayerPrefs.SetString(PopupManager.AppStartPerPopupPrefsKey, "{not json");
        var manager = new PopupManager();
        manager.RegisterPopup(rig.Popup("A"));
        manager.IncrementAppStartCount();
        // Zero from the unreadable text plus the one start just counted.
        Assert.Equal(1, manager.AppStartCount("A"));
        Assert.True(rig.Host.Log.Contains(LogLevel.Warning, "[HRLSDK][Popups]"));
    }

    [Fact]
    public void Rate_us_with_app_start_3_and_game_start_2_shows_only_at_the_second_game_start()
    {
        using var rig = new PopupRig("""
        { "popups": { "order": ["Rate_Us"], "triggers": { "Rate_Us": { "conditions": [ { "app_starts": [3], "game_starts": [2] } ] } } } }
        """);
        // Two stored starts plus the one counted below give the 3 that the rule asks for.
        PlayerPrefs.SetString(PopupManager.AppStartPerPopupPrefsKey, """{"Rate_Us":2}""");
        var manager = new PopupManager();
        var rateUs = rig.Popup("Rate_Us");
        manager.RegisterPopup(rateUs);
        manager.IncrementAppStartCount();
        rig.Journal.Clear();

        rig.Host.RunUntilComplete(manager.ShowPopups("App_Start"));
        // The third round shows that the match is exact: at game start 3 the pop-up is asked again
        // but not shown.
        for (var game = 1; game <= 3; game++)
        {
            manager.IncrementGameStartCount();
            rig.Host.RunUntilComplete(manager.ShowPopups("Game_Screen"));
        }

        Assert.Equal(["Rate_Us shown from Game_Screen"], rig.Journal);
        Assert.Equal([new Condition(3, 0), new Condition(3, 1), new Condition(3, 2), new Condition(3, 3)], rateUs.Asked);
    }

    [Fact]
    public void A_failing_pop_up_faults_the_call_and_the_later_ones_do_not_show()
    {
        using var rig = new PopupRig(AllowEverything);
        var manager = new PopupManager();
        manager.RegisterPopup(rig.Popup("A"));
        manager.RegisterPopup(rig.Popup("B").With(p => p.ShowFailure = new InvalidOperationException("dialog broke")));
        manager.IncrementAppStartCount();
        rig.Journal.Clear();

        // B comes first in the remote order, so its failure is met before A's turn. The call is
        // made outside the assertion, so the exception has to come through the task.
        var task = manager.ShowPopups("App_Start");
        var failure = Assert.Throws<InvalidOperationException>(() => rig.Host.RunUntilComplete(task));
        Assert.Equal("dialog broke", failure.Message);
        Assert.Equal(["B shown from App_Start"], rig.Journal);
    }

    [Fact]
    public void A_pop_up_registered_after_the_count_is_asked_with_zero_app_starts()
    {
        using var rig = new PopupRig(AllowEverything);
        var manager = new PopupManager();
        manager.IncrementAppStartCount();
        // The fixed refusal keeps the rules out of it; only the question matters. No counter
        // exists for a name registered after counting, so the question carries 0.
        var late = rig.Popup("A").With(p => p.ShowAnswer = false);
        manager.RegisterPopup(late);
        rig.Host.RunUntilComplete(manager.ShowPopups("App_Start"));
        Assert.Equal([new Condition(0, 0)], late.Asked);
    }

    [Fact]
    public void Debug_setters_change_the_counters_but_the_app_start_setter_leaves_ad_tracking_alone()
    {
        using var rig = new PopupRig();
        PlayerPrefs.SetString(PopupManager.AppStartPerPopupPrefsKey, """{"Rate_Us":1,"IDFA":2}""");
        var manager = new PopupManager();
        manager.DebugChangeAppStart(5);
        Assert.Equal((5, 2), (manager.AppStartCount("Rate_Us"), manager.AppStartCount("IDFA")));
        manager.DebugChangeIdfaAppStart(7);
        manager.DebugChangeGameStartCounter(4);
        Assert.Equal((5, 7, 4), (manager.AppStartCount("Rate_Us"), manager.AppStartCount("IDFA"), manager.GameStartCount));
        // Both setters write through to PlayerPrefs at once, and the game start counter is not
        // part of the stored text.
        Assert.Equal("""{"Rate_Us":5,"IDFA":7}""", PlayerPrefs.GetString(PopupManager.AppStartPerPopupPrefsKey, ""));
    }

    [Fact]
    public void Under_the_debug_log_switch_the_manager_explains_each_decision()
    {
        using var rig = new PopupRig(AllowEverything);
        SDK.Settings.DebugLogsEnabled = true;
        var manager = new PopupManager();
        manager.RegisterPopup(rig.Popup("A"));
        manager.RegisterPopup(rig.Popup("C"));
        manager.IncrementAppStartCount();
        rig.Host.RunUntilComplete(manager.ShowPopups("App_Start"));
        var lines = rig.Host.Log.Entries.Select(e => e.Message).Where(m => m.StartsWith("[HRLSDK][Popups]", StringComparison.Ordinal)).ToArray();
        // The comparison covers number and order of lines. B and Missing are in the order but not
        // registered, and C is registered but not in the order, so only A gets a decision line.
        Assert.Equal(
        [
            "[HRLSDK][Popups] ShowPopups(\"App_Start\")",
            "[HRLSDK][Popups] Registered popups: A, C",
            "[HRLSDK][Popups] Popup order: B, A, B, Missing",
            "[HRLSDK][Popups] ShouldShow \"A\" AppStart: 1, GameStart: 0 -> True",
        ], lines);
    }
}

internal static class PopupTestExtensions
{
    /// <summary>
    /// Returns the same instance, so a pop-up can be adjusted inside the argument of RegisterPopup.
    /// </summary>
    public static ScriptedPopup With(this ScriptedPopup popup, Action<ScriptedPopup> change)
    {
        change(popup);
        return popup;
    }
}
