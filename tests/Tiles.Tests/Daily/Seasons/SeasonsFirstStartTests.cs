using Harborlin;
using Harborlin.ProgressionEvents;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.Daily;

/// <summary>
/// A first start knows the built-in seasons at once but writes their files only from the end of its first frame on,
/// a few a frame; what a kill, a close or a progress save on the way leaves on the disk is a start the next game
/// understands.
/// </summary>
[Collection("Global")]
public class SeasonsFirstStartTests
{
    public enum Then
    {
        /// <summary>The frames run on until every file is written.</summary>
        FramesRun,

        /// <summary>The game is killed after the first frame: nothing more reaches the disk.</summary>
        Killed,

        /// <summary>The game closes after the first frame.</summary>
        Closed,

        /// <summary>A season's progress is saved before the files are written.</summary>
        ProgressSaved,
    }

    [Theory]
    [InlineData(Then.FramesRun)]
    [InlineData(Then.Killed)]
    [InlineData(Then.Closed)]
    [InlineData(Then.ProgressSaved)]
    public void The_seasons_are_known_at_once_and_their_files_never_reach_the_disk_behind_the_state_naming_them(Then then)
    {
        Platform.StaticState.ResetAll();
        Platform.Assets.Resources.AddAssembly(typeof(ScrapbookEventManager).Assembly);
        var folder = Path.Combine(Path.GetTempPath(), "tiles-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            int count;
            int progressed;
            using (var host = new TestHost(new TestHostOptions { DataFolder = folder }))
            {
                var manager = new ScrapbookEventManager { GameServer = () => null };
                // As the project container initialises it: on the engine's main thread.
                host.Start(() =>
                {
                    manager.Init();
                    return Task.CompletedTask;
                });
                count = manager.Events.Count;
                Assert.True(count > 1);
                Assert.Equal(ScrapbookEventManager.BuiltInSeasonsUrl, manager.State.ConfigUrl);
                Assert.All(manager.Events.Values, e => Assert.NotNull(e.Data));
                // Nothing of the seasons is written before the first frame.
                Assert.Equal(count, manager.HeldFileCount);
                Assert.False(File.Exists(StateFile(folder, manager.Events.Keys.First())));

                progressed = manager.Events.Keys.Last();
                host.Frames(1);
                switch (then)
                {
                    case Then.FramesRun:
                        host.RunUntil(() => manager.HeldFileCount == 0, TimeSpan.FromSeconds(5), "the files written");
                        break;
                    case Then.Killed:
                        host.Frames(2);
                        Assert.InRange(manager.HeldFileCount, 1, count - 1);
                        Snapshot(folder);
                        break;
                    case Then.Closed:
                        host.Frames(2);
                        host.Close();
                        Assert.Equal(0, manager.HeldFileCount);
                        break;
                    default:
                        manager.Events[progressed].SetFinalEventAnimationShown();
                        Assert.Equal(0, manager.HeldFileCount);
                        break;
                }
            }

            if (then == Then.Killed) Restore(folder);
            // The next start reads what is on the disk.
            Platform.StaticState.ResetAll();
            using (new TestHost(new TestHostOptions { DataFolder = folder }))
            {
                var again = new ScrapbookEventManager { GameServer = () => null };
                again.Init();
                Assert.Equal(count, again.Events.Count);
                Assert.All(again.Events.Values, e => Assert.NotNull(e.Data));
                Assert.Equal(then == Then.ProgressSaved, again.Events[progressed].State.FinalEventAnimationShown);
                Assert.Equal(ScrapbookEventManager.BuiltInSeasonsUrl, again.State.ConfigUrl);
            }
        }
        finally
        {
            Platform.StaticState.ResetAll();
            try { Directory.Delete(folder, true); } catch (IOException) { }
            try { Directory.Delete(folder + ".kill", true); } catch (IOException) { }
        }
    }

    private static string StateFile(string folder, int id) =>
        Path.Combine(folder, SimpleStorage.FolderName, ProgressionEventKeys.StateKeyForId(id) + ".json");

    // A kill: the disk as it is now; whatever the game's end would write later is thrown away.
    private static void Snapshot(string folder) => App.GameStartKit.CopyFolder(folder, folder + ".kill");

    private static void Restore(string folder)
    {
        Directory.Delete(folder, true);
        Directory.Move(folder + ".kill", folder);
    }
}
