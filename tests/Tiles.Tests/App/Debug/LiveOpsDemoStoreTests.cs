#if DEBUG
using LiveOpsPeer;
using Platform;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App.Debug;

/// <summary>The debug build's demo store reads its file within its limits and refuses one that is not as described.</summary>
[Collection("Global")]
public sealed class LiveOpsDemoStoreTests : IDisposable
{
    private readonly string file = Path.Combine(Path.GetTempPath(), "demo-store-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly TestHost host = new(new TestHostOptions());

    public void Dispose()
    {
        host.Dispose();
        File.Delete(file);
    }

    [Fact]
    public void The_demo_peers_store_gives_its_prices_and_rewards_and_a_video_while_the_game_has_one()
    {
        File.WriteAllText(file, PeerCreatives.DemoStore().ToString());
        var ready = false;
        var store = LiveOpsDemoStore.Load(file, () => ready)!;
        Assert.Equal(("1,200円", 1200m, "JPY"), (store.GetStoreProductMetadata("com.example.coins_chest").LocalizedPriceString,
            store.GetStoreProductMetadata("com.example.coins_chest").LocalizedPrice, store.GetStoreProductMetadata("com.example.coins_chest").IsoCurrencyCode));
        Assert.Equal([7L, 9L], store.GetProduct(PeerCreatives.MoreValueProduct).Rewards.Select(r => r.Quantity));
        Assert.False(store.HasCachedRewardedVideo);
        ready = true;
        Assert.True(store.HasCachedRewardedVideo);
        Assert.Throws<InvalidOperationException>(() => store.GetProduct("unknown"));
    }

    [Theory]
    [InlineData("""{"prices": [], "rewards": {}}""", "must be objects")]
    [InlineData("""{"prices": {"a": "cheap"}, "rewards": {}}""", "is not an object")]
    [InlineData("""{"prices": {"a": {"text": "$1", "amount": 1, "currency": "usd"}}, "rewards": {}}""", "currency")]
    [InlineData("""{"prices": {"a": {"text": "$1", "amount": -1, "currency": "USD"}}, "rewards": {}}""", "amount")]
    [InlineData("""{"prices": {"a": {"text": "", "amount": 1, "currency": "USD"}}, "rewards": {}}""", "no text")]
    [InlineData("""{"prices": {}, "rewards": {"p": [1, 2, 3, 4, 5, 6, 7]}}""", "at most 6")]
    [InlineData("""{"prices": {}, "rewards": {"p": [99999999999]}}""", "at most 6")]
    [InlineData("""{"prices": {}, "rewards": {"p": ["1"]}}""", "at most 6")]
    [InlineData("not json", "cannot be used")]
    public void A_store_file_not_as_described_gives_no_store_and_says_why(string text, string reason)
    {
        File.WriteAllText(file, text);
        Assert.Null(LiveOpsDemoStore.Load(file, () => false));
        Assert.Contains(host.Log.Errors, e => e.Message.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_file_larger_than_the_limit_is_not_read()
    {
        File.WriteAllText(file, "{\"prices\": {}, \"rewards\": {}, \"pad\": \"" + new string('x', LiveOpsDemoStore.MaxFileBytes) + "\"}");
        Assert.Null(LiveOpsDemoStore.Load(file, () => false));
        Assert.Contains(host.Log.Errors, e => e.Message.Contains("larger than", StringComparison.Ordinal));
    }
}
#endif
