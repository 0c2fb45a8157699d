/*
 * Tests how the chapter helper steers the level manager, with fakes in place of records, manager,
 * variant selector, init calls and config. A helper hooks itself up when it is constructed; the
 * tests then complete an init call, finish the selector or call Update, and read what reached the
 * fake manager. Most tests therefore set the fakes up before calling NewHelper where the order
 * matters.
 */
using Platform;
using Xunit;
using static Tiles.Tests.Core.ChapterTestKit;

namespace Tiles.Tests.Core;

public class ChapterLevelManagerHelperTests
{
    private readonly FakeRecords records = new() { MaxLevelNumberWon = 40 };
    private readonly FakeChapterLevelManager manager = new();
    private readonly FakeVariantSelector selector = new();
    private readonly FakeInitCallHandlers initCalls = new();
    private readonly FakeTileGameConfig config = new();

    private TileGameChapterLevelManagerHelper NewHelper() => new(records, manager, selector, initCalls, config);

    [Fact]
    public void TheFirstInitCallNamesTheChapterSetOnceTheSelectorIsDone()
    {
        var helper = NewHelper();
        initCalls.Complete(FakeInitCallHandlers.Response("http://127.0.0.1/chapters.json"));
        Assert.Equal(0, initCalls.Count);
        Assert.Null(manager.Url);
        // The response has arrived, but handling stays pending until the selector is done, because
        // an active variant decides whether the server's address may be used.
        Assert.False(helper.InitCallHandling!.IsCompleted);

        // Nothing is awaited between this call and the asserts, so the helper's continuation has
        // to run inside SetResult for them to hold.
        selector.Processed.SetResult();
        Assert.True(helper.InitCallHandling.IsCompletedSuccessfully);
        Assert.Equal("http://127.0.0.1/chapters.json", manager.Url);

        // A later completion with another address must not replace the first one.
        initCalls.Complete(FakeInitCallHandlers.Response("http://127.0.0.1/other.json"));
        Assert.Equal("http://127.0.0.1/chapters.json", manager.Url);
    }

    [Fact]
    public void AnInitCallThatAlreadyCompletedIsHandledAtRegistration()
    {
        // The response is in place before the helper exists, so the constructor has to pick it up
        // itself; no later completion will come.
        initCalls.Completed = FakeInitCallHandlers.Response("http://127.0.0.1/c.json");
        selector.Processed.SetResult();
        NewHelper();
        Assert.Equal("http://127.0.0.1/c.json", manager.Url);
        Assert.Equal(0, initCalls.Count);
    }

    [Fact]
    public void AnActiveExperimentVariantKeepsItsChapterSet()
    {
        selector.CurrentVariant = "variant_b";
        selector.Processed.SetResult();
        using var log = Log.Capture();
        NewHelper();
        // The response holds no chapter set, which would be logged as an error without a variant.
        // Here a variant is active, so the address stays unset and the log stays empty.
        initCalls.Complete(FakeInitCallHandlers.Response(null, withConfigs: false));
        Assert.Null(manager.Url);
        Assert.Empty(log.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnInitCallWithoutAChapterSetIsLogged(bool withConfigs)
    {
        selector.Processed.SetResult();
        using var log = Log.Capture();
        NewHelper();
        initCalls.Complete(FakeInitCallHandlers.Response(null, withConfigs));
        Assert.Null(manager.Url);
        // Missing configs and configs without an address give the same single error entry, and the
        // manager is left without an address.
        Assert.Equal([(LogLevel.Error, "There is no chapter set config in InitCallResponse.")], log.Entries.Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void TheLoadedSelectorResolvesTheCurrentSetOnce()
    {
        NewHelper();
        selector.RaiseLoaded();
        // The selector may raise its event more than once; only the first one resolves the set.
        selector.RaiseLoaded();
        Assert.Equal(1, manager.Resolves);
    }

    /// <summary>
    /// The limit is the highest level won plus the levels needed ahead: 40 + 30 = 70. Playing every
    /// level lifts it to int.MaxValue, and int.MaxValue - 3 + 30 stops at int.MaxValue instead of
    /// wrapping to a negative number, which would download nothing.
    /// </summary>
    [Theory]
    [InlineData(40, 30, false, 70)]
    [InlineData(0, 30, false, 30)]
    [InlineData(40, 5, false, 45)]
    [InlineData(40, 30, true, int.MaxValue)]
    [InlineData(int.MaxValue - 3, 30, false, int.MaxValue)]
    public void DownloadsReachTheLevelsAheadOfTheHighestWon(int maxWon, int minLevels, bool playEvery, int expected)
    {
        records.MaxLevelNumberWon = maxWon;
        config.MinLevelNeeded = minLevels;
        config.EnablePlayEveryLevel = playEvery;
        var pending = new TaskCompletionSource();
        manager.UpdateTask = pending.Task;
        var helper = NewHelper();
        Assert.Equal(expected, helper.DownloadTillLevelNumber);
        // Update hands back the manager's own task, so a caller waiting on it waits for the
        // downloads.
        Assert.Same(pending.Task, helper.Update());
        Assert.Equal(expected, manager.DownloadLimit);
    }

    /// <summary>
    /// The server's address wins over the stored one, and the stored one over the built-in set.
    /// With an active variant and no server address, none is filled in, which leaves the variant's
    /// set alone.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "resources://BuiltInLevels/config")]
    [InlineData(null, "https://cdn.example.com/last.json", null, "https://cdn.example.com/last.json")]
    [InlineData("https://cdn.example.com/server.json", "https://cdn.example.com/last.json", null, "https://cdn.example.com/server.json")]
    [InlineData(null, null, "variant_b", null)]
    public void WithoutAnAddressFromTheServerTheUpdateLoadsTheLastOrTheBuiltInSet(string? fromServer, string? stored, string? variant, string? expected)
    {
        var store = new Platform.Storage.MemoryPreferenceStore();
        if (stored is not null) store.SetString(TileGameChapterLevelManager.KeyChaptersConfigFileUrl, stored);
        // PlayerPrefs is static, so the finally block has to take this store out again or later
        // tests would read its address.
        Platform.Storage.PlayerPrefs.Use(store);
        try
        {
            selector.CurrentVariant = variant;
            var helper = NewHelper();
            manager.ChaptersConfigUrl = fromServer;
            helper.Update();
            Assert.Equal(expected, manager.Url);
        }
        finally
        {
            Platform.Storage.PlayerPrefs.Use(null);
        }
    }

    [Fact]
    public void AllLevelsArePassedWhenNoChapterHoldsTheNextLevel()
    {
        var helper = NewHelper();
        // Chapters of 20 and 25 levels end at level 45. After 44 wins the next level, 45, is still
        // in chapter 2; after 45 the next would be 46, which no chapter holds.
        manager.ChaptersConfig = ChapterSet([20, 25], [(1, 45)]);
        records.MaxLevelNumberWon = 44;
        Assert.False(helper.AllLevelsPassed);
        records.MaxLevelNumberWon = 45;
        Assert.True(helper.AllLevelsPassed);
    }
}
