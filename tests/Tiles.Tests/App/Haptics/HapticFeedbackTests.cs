/*
 * Runs the haptic component on a simulated host and reads back the effects played there. A test
 * puts a haptic section into the static remote config, creates the component, triggers placements
 * by name, then checks the played constants and the preference store. The section must be in place
 * before the first trigger, because the placement map is built then and kept. Other cases cover
 * parsing, the stored on/off switch and the switch-off when an update crosses version 2.12.
 */
using Harborlin;
using Platform;
using Platform.Native;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

/// <summary>
/// xUnit runs the tests of one collection one after another; these need that because they replace
/// static SDK and config state.
/// </summary>
[Collection("Global")]
public sealed class HapticFeedbackTests : IDisposable
{
    private readonly TestHost host;
    private readonly CountingPreferenceStore prefs = new();

    public HapticFeedbackTests()
    {
        StaticState.ResetAll();
        // The counting store backs the host's preferences, so a test can seed stored values and
        // count saves.
        host = new TestHost(new TestHostOptions { Preferences = _ => prefs });
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    private IReadOnlyList<HapticRecord> Played => Haptics.For(host.Engine).Performed;

    /// <summary>
    /// The section is raw JSON spliced in unescaped, so the caller passes a whole object. Init then
    /// reloads the config from it.
    /// </summary>
    private static void Haptic(string section)
    {
        SDK.RemoteConfig = new RemoteConfig(() => "{\"haptic\":" + section + "}");
        TileGameConfig.Init();
    }

    /// <summary>
    /// Outer white space is trimmed and names are case-sensitive. A number passes even when no type
    /// has it, as 7 does, while a comma list, which Enum.Parse would accept, gives -1 like empty
    /// and null.
    /// </summary>
    [Theory]
    [InlineData("ImpactLight", 0)]
    [InlineData("  ImpactLight\t", 0)]
    [InlineData("ImpactMedium", 1)]
    [InlineData("ImpactHeavy", 2)]
    [InlineData("Failure", 5)]
    [InlineData("impactheavy", -1)]
    [InlineData("IMPACTLIGHT", -1)]
    [InlineData("2", 2)]
    [InlineData(" 4 ", 4)]
    [InlineData("7", 7)]
    [InlineData("ImpactLight, Success", -1)]
    [InlineData("", -1)]
    [InlineData(null, -1)]
    public void PlacementTextsNameATypeByExactNameOrNumber(string? text, int expected) =>
        Assert.Equal(expected, HapticFeedbackConfig.ParseFeedbackType(text));

    /// <summary>
    /// Only medium and heavy impacts have a constant of their own; the rest, including the
    /// undefined number 9, play VirtualKey.
    /// </summary>
    [Theory]
    [InlineData("ImpactLight", Haptics.VirtualKey)]
    [InlineData("ImpactMedium", Haptics.LongPress)]
    [InlineData("ImpactHeavy", Haptics.KeyboardTap)]
    [InlineData("Success", Haptics.VirtualKey)]
    [InlineData("Warning", Haptics.VirtualKey)]
    [InlineData("Failure", Haptics.VirtualKey)]
    [InlineData("9", Haptics.VirtualKey)]
    public void EachTypePlaysItsAndroidConstant(string type, string constant)
    {
        Haptic("{\"powerup_undo\":\"" + type + "\"}");
        new TileGameHapticFeedback().Trigger(HapticFeedbackPlacements.Undo);
        Assert.Equal(constant, Assert.Single(Played).Constant);
    }

    [Fact]
    public void PlacementsFollowTheSectionAndTheSwitch()
    {
        Haptic("{\"tile_tap\":\"ImpactHeavy\"}");
        var haptics = new TileGameHapticFeedback();
        haptics.Trigger(HapticFeedbackPlacements.TileTap);
        // The section has no entry for this placement, so it stays silent just like the unknown
        // name below.
        haptics.Trigger(HapticFeedbackPlacements.TileMatch);
        haptics.Trigger("unknown_placement");
        Assert.Equal([Haptics.KeyboardTap], Played.Select(p => p.Constant));
        Assert.True(host.Log.Contains("Haptic feedback KEYBOARD_TAP"));

        haptics.HapticFeedbackEnabled = false;
        haptics.Trigger(HapticFeedbackPlacements.TileTap);
        Assert.Single(Played);
        // The fallback 9 tells a stored 0 from a missing key.
        Assert.Equal(0, prefs.GetInt(HapticFeedback.HapticFeedbackEnabledPrefsKey, 9));
        Assert.Equal(1, prefs.Saves);

        // An equal value writes nothing.
        haptics.HapticFeedbackEnabled = false;
        Assert.Equal(1, prefs.Saves);
        Assert.Same(HapticFeedback.Instance, HapticFeedback.EnsureInstance());
    }

    [Fact]
    public void TheMapIsBuiltAtTheFirstCallEvenWithHapticsOff()
    {
        var section = new HapticFeedbackConfig { UndoFeedback = "Success" };
        SDK.RemoteConfig = new RemoteConfig(() => "{}");
        TileGameConfig.Init();
        // Assigned after Init so that the config holds this very object, which the test changes
        // later.
        TileGameConfig.HapticFeedbackConfig = section;
        var haptics = new TileGameHapticFeedback { HapticFeedbackEnabled = false };
        haptics.Trigger(HapticFeedbackPlacements.Undo);
        // Built then: a later change of the member is not seen.
        section.UndoFeedback = "ImpactHeavy";
        // 3 is Success, the value at the first trigger; a map built only now would give 2 for
        // ImpactHeavy.
        Assert.Equal(3, section.GetFeedbackTypeForPlacement(HapticFeedbackPlacements.Undo));
        Assert.Empty(Played);
    }

    [Fact]
    public void TheStoredSwitchIsReadWhenTheComponentIsCreated()
    {
        prefs.SetInt(HapticFeedback.HapticFeedbackEnabledPrefsKey, 0);
        Assert.False(new TileGameHapticFeedback().HapticFeedbackEnabled);
        // The starting value differed from the stored one: written back and saved.
        Assert.Equal(1, prefs.Saves);
    }

    // previous version, current version, switch before, switch after, saves
    [Theory]
    [InlineData("2.11.5", "2.12.0", true, false, 1)]
    [InlineData("2.11.5", "2.12.0", false, false, 0)]
    [InlineData("2.12.0", "2.12.0", true, true, 0)]
    [InlineData("2.12.00", "2.13.0", true, true, 0)]
    [InlineData("1.0.0", "3.0.0", true, false, 1)]
    [InlineData("2.12.0-beta", "2.12.0", true, false, 1)]
    [InlineData("2.11.9", "2.11.10", true, true, 0)]
    [InlineData("garbage", "2.12.0", true, false, 1)]
    public void UpdatingAcross2_12TurnsHapticsOffOnce(string previous, string current, bool before, bool after, int saves)
    {
        var haptics = new TileGameHapticFeedback { HapticFeedbackEnabled = before };
        // Taken after the initialiser above, because switching off there already saves once.
        var savesBefore = prefs.Saves;
        // Haptics go off only when the previous version is below 2.12 and the current one is not.
        // So 2.12.00 counts as 2.12.0 and changes nothing, 2.12.0-beta sorts before 2.12.0 and
        // does cross, and an unreadable previous version counts as older.
        haptics.TurnOffOnUpdate(previous, current);
        Assert.Equal(after, haptics.HapticFeedbackEnabled);
        Assert.Equal(saves, prefs.Saves - savesBefore);
        Assert.Equal(after ? 1 : 0, prefs.GetInt(HapticFeedback.HapticFeedbackEnabledPrefsKey, 1));
    }

    [Fact]
    public void TheStartUpHookReadsTheSdksVersions()
    {
        prefs.SetString(SDKStats.AppVersionPrefsKey, "2.0.0");
        SDK.Stats.Init();
        var haptics = new TileGameHapticFeedback();
        haptics.Initialize();
        // Worked out from the running build's version, so the test holds on either side of 2.12.
        var expected = new SemanticVersion(SDK.Stats.AppVersion) >= new SemanticVersion("2.12.00");
        Assert.Equal(!expected, haptics.HapticFeedbackEnabled);

        // The next start: previous equals current, the player's choice stays.
        haptics.HapticFeedbackEnabled = true;
        SDK.Stats.Init();
        haptics.Initialize();
        Assert.True(haptics.HapticFeedbackEnabled);
    }

    [Fact]
    public void BeforeTheSdkStartsTheHookReadsTheStoredVersion()
    {
        // A fresh install: nothing stored, nothing changes and nothing is logged.
        var haptics = new TileGameHapticFeedback();
        haptics.Initialize();
        Assert.True(haptics.HapticFeedbackEnabled);
        Assert.Empty(host.Log.Errors);

        // The same component is initialised again without Stats.Init, so the previous version has
        // to come from the store at the time of the call.
        prefs.SetString(SDKStats.AppVersionPrefsKey, "1.0.0");
        haptics.Initialize();
        Assert.Equal(new SemanticVersion(SDK.Stats.AppVersion) < new SemanticVersion("2.12.00"), haptics.HapticFeedbackEnabled);
    }

    [Fact]
    public void IosKindsAreOneHigher()
    {
        // The undefined type 9 falls back to ImpactLight instead of throwing.
        Assert.Equal(
            [HapticFeedback.IOSFeedbackType.ImpactLight, HapticFeedback.IOSFeedbackType.ImpactMedium, HapticFeedback.IOSFeedbackType.ImpactHeavy,
             HapticFeedback.IOSFeedbackType.Success, HapticFeedback.IOSFeedbackType.Warning, HapticFeedback.IOSFeedbackType.Failure,
             HapticFeedback.IOSFeedbackType.ImpactLight],
            new[] { 0, 1, 2, 3, 4, 5, 9 }.Select(t => HapticFeedback.GetIOSFeedbackType((HapticFeedbackType)t)));
    }
}
