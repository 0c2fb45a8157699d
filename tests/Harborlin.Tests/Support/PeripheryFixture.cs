using Harborlin.Tests.GameServer;
using Platform;
using Platform.Storage;

namespace Harborlin.Tests.Support;

/// <summary>
/// The game-server client against a loopback peer (signing key "asset-key" on both sides) with a temporary data
/// folder, an empty remote configuration and a captured log.
/// </summary>
public sealed class PeripheryFixture : IDisposable
{
    public const string SignatureKey = "asset-key";

    public PeripheryFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "hrl-periphery-" + Guid.NewGuid().ToString("N"));
        DataPath = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataPath);
        Server = new GameServerFixture(keepInitLoop: false);
        DataFolder.Use(DataPath);
        SDK.RemoteConfig = new RemoteConfig(() => "{}");
        Server.Peer.SignatureKey = SignatureKey;
        LogSink = Log.Capture();
    }

    public GameServerFixture Server { get; }
    public string Root { get; }
    public string DataPath { get; }
    public CapturingLogSink LogSink { get; }

    public TestLoop Loop => Server.Loop;
    public GameServerPeer.GamePeer Peer => Server.Peer;
    public Harborlin.GameServer.GameServer Client => Server.Server;

    /// <summary>The peer's id of this installation (valid after the first init call).</summary>
    public string InstallId => Client.InstallId;

    public string PathIn(params string[] parts) => Path.Combine([DataPath, .. parts]);

    public void Dispose()
    {
        LogSink.Dispose();
        Server.Dispose();
        DataFolder.Use(null);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
