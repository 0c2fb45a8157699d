using Platform.Testing;
using PeerProgram = GameServerPeer.Program;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>
/// The game against the loopback game server started as by hand: with "--debug-mode" its init answer switches the
/// client's debug mode on, so one tap on the settings' version opens the debug screen with its developer tabs.
/// </summary>
[Collection("Global")]
public class DebugModePeerTests
{
    [Theory]
    [InlineData(new[] { "--port", "0", "--debug-mode" }, true, 1, "General,Game Flow,Edit DDA,Ad")]
    [InlineData(new[] { "--port", "0" }, false, SettingsScreen.ClicksCountToOpenDebug, "General,Ad")]
    public void ThePeersDebugModeOpensTheDeveloperTabs(string[] args, bool debugMode, int taps, string tabs)
    {
        var options = PeerProgram.Parse(args, out var parseError);
        Assert.Null(parseError);
        using var peer = PeerProgram.Create(options!, out var createError)!;
        Assert.Null(createError);
        peer.Start();

        // The build settings file beside the data folder points the game at the peer, as HARBORLIN_GAME_SERVER_URL does by hand.
        using var kit = new GameStartKit(_ => File.WriteAllText(Platform.Storage.DataFolder.Path.TrimEnd('/') + Harborlin.BuildSettings.SettingsFileSuffix,
            "{\"game_server_url\": \"" + peer.BaseUri.OriginalString.TrimEnd('/') + "\"}"));
        kit.StartToHome();
        var server = (Harborlin.GameServer.GameServer)Harborlin.SDK.GameServer;
        RunRealTime(kit, () => server.InitCallTask.IsCompleted, () => "the init call; peer saw " + string.Join(", ", peer.Requests.Select(r => r.Path))
            + "; log " + string.Join(" | ", kit.Host.Log.Entries.Where(e => e.Message.Contains("HRLSDK", StringComparison.Ordinal)).Select(e => e.Message)));
        Assert.NotEmpty(peer.Requests);
        Assert.Equal(debugMode, server.DebugMode);

        var settings = SettingsMetaScreensTests.OpenFromHome(kit);
        for (var i = 0; i < taps; i++)
        {
            Assert.IsType<SettingsScreen>(kit.TopScreen);
            kit.Host.Tap(settings.Version!);
            kit.Host.Frames(2);
        }
        kit.Host.RunUntil(() => kit.TopScreen is DebugInfoScreen, TimeSpan.FromSeconds(2), "the debug screen");
        var debug = (DebugInfoScreen)kit.TopScreen!;
        Assert.Equal(tabs, string.Join(",", debug.listView!.TabModels.Select(t => t.LabelText)));
    }

    [Theory]
    [InlineData(new[] { "--debug-mode" }, true)]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--debug" }, null)]
    public void TheCommandLineNamesTheDebugMode(string[] args, bool? debugMode)
    {
        var options = PeerProgram.Parse(args, out var error);
        Assert.Equal(debugMode, options?.DebugMode);
        Assert.Equal(debugMode is null, error is not null);
    }

    /// <summary>Frames until the condition holds, for answers that come over the network in real time.</summary>
    private static void RunRealTime(GameStartKit kit, Func<bool> done, Func<string> what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Waited in vain for " + what() + ".");
            kit.Host.Frames(1);
        }
    }
}
