using Harborlin.GameServer;
using Harborlin.Tests.Support;
using Newtonsoft.Json.Linq;
using Platform.Storage;
using Xunit;

namespace Harborlin.Tests.CloudSave;

/// <summary>
/// A full load killed after each of its steps: the next start, on the preference file and folders as the kill left
/// them, sees either the old data with the old states or the new data with the new states.
/// </summary>
[Collection("Global")]
public sealed class CloudSaveFullLoadKillTests : IDisposable
{
    private sealed class Killed : Exception;

    private readonly PeripheryFixture f = new();
    private readonly string folder;

    public CloudSaveFullLoadKillTests()
    {
        folder = f.PathIn("CloudSave");
        PlayerPrefs.Use(FilePreferenceStore.InFolder(f.DataPath));
    }

    public void Dispose() => f.Dispose();

    private Harborlin.GameServer.CloudSave Open() => new(() => f.Client) { SavePath = folder };

    [Theory]
    [InlineData("staged", false)]
    [InlineData("recorded", false)]
    [InlineData("old aside", false)]
    [InlineData("new in", true)]
    [InlineData("old removed", true)]
    [InlineData("states set", true)]
    [InlineData("states saved", true)]
    [InlineData("record removed", true)]
    public void A_kill_at_any_step_leaves_old_data_with_old_states_or_new_data_with_new_states(string step, bool loaded)
    {
        f.Server.StartAndSucceed();
        var cs = Open();
        cs.Save("a", "old-a");
        cs.SaveProgress(level: 3, xp: 30, balance: 300, hardBalance: 3);
        PlayerPrefs.Save();
        f.Peer.SetCloudSave(f.InstallId, new JObject { ["version"] = 9, ["level"] = 12, ["install_id"] = "another-install" },
            new JObject { ["a"] = "new-a", ["b"] = "new-b" });
        var steps = new List<string>();
        cs.FullLoadStep = name =>
        {
            steps.Add(name);
            if (name == step) throw new Killed();
        };

        var load = f.Loop.StartCall(cs.LoadFullSaveFromServer);
        f.Loop.RunUntil(() => load.IsCompleted);
        Assert.IsType<Killed>(load.Exception?.InnerException);

        // The restart: what the kill left on disk, read by a new store and a new cloud save.
        PlayerPrefs.Use(FilePreferenceStore.InFolder(f.DataPath));
        var restarted = Open();
        if (loaded)
        {
            Assert.Equal(("new-a", "new-b"), (restarted.Load<string>("a", null), restarted.Load<string>("b", null)));
            Assert.Equal((KeyState.Clean, KeyState.Clean), (restarted.StateOf("a"), restarted.StateOf("b")));
            Assert.Equal((12L, 9L), (restarted.Progress.Level, restarted.Progress.Version));
        }
        else
        {
            Assert.Equal(("old-a", null), (restarted.Load<string>("a", null), restarted.Load<string>("b", null)));
            Assert.Equal(KeyState.Dirty, restarted.StateOf("a"));
            Assert.False(restarted.HasKey("b"));
            Assert.Equal((3L, 0L), (restarted.Progress.Level, restarted.Progress.Version));
        }
        Assert.False(File.Exists(Path.Combine(folder, Harborlin.GameServer.CloudSave.FullLoadRecordName)));
        // A third start reads the same, and the states it read were stored for good.
        PlayerPrefs.Use(FilePreferenceStore.InFolder(f.DataPath));
        Assert.Equal(loaded ? KeyState.Clean : KeyState.Dirty, Open().StateOf("a"));

        // The next full load from here succeeds and leaves only the key folder.
        Assert.True(f.Loop.Await(f.Loop.StartCall(restarted.LoadFullSaveFromServer)));
        Assert.Equal("new-b", restarted.Load<string>("b", null));
        Assert.Equal(["CloudSave"], Directory.GetDirectories(f.DataPath).Select(Path.GetFileName));
    }
}
