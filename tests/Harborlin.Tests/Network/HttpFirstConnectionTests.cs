/*
 * Sends a POST to a local peer through `Exchange`, whose `connectFirst` flag picks who opens the
 * connection, and compares the outcomes. xUnit builds a new instance per test case and awaits
 * `InitializeAsync` first, so faults, request counts and connection counts start fresh. The proxy
 * test needs no network: it hands the check a lookup function in place of the real environment.
 */
using GameServerPeer;
using Harborlin.Network;
using Xunit;

namespace Harborlin.Tests.Network;

/// <summary>
/// An exchange made before the shared client exists opens its connection itself and hands it to the client: what it
/// reports and what reaches the server are what the client's own connect gives.
/// </summary>
public sealed class HttpFirstConnectionTests : IAsyncLifetime
{
    private readonly GamePeer peer = new();

    public Task InitializeAsync()
    {
        peer.Start();
        peer.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"ok\"}"));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await peer.DisposeAsync();

    private Task<WebRequestHttpClient.Exchange<string>> Exchange(bool connectFirst, TimeSpan timeout) =>
        WebRequestHttpClient.ExchangeAsync(new WebRequestHttpClient.Outgoing("POST", peer.Url("/probe"), "{}"u8.ToArray(), null), timeout,
            WebRequestHttpClient.DefaultMaxResponseBytes, WebRequestHttpClient.SameOrigin, 0, static (status, text, _) => status + " " + text, connectFirst);

    [Theory]
    [InlineData("refused")]
    [InlineData("answered")]
    [InlineData("hung")]
    public async Task The_exchange_reports_what_the_clients_own_connect_reports(string answer)
    {
        var timeout = TimeSpan.FromSeconds(answer == "hung" ? 0.3 : 10);
        if (answer == "refused") peer.RefuseConnections();
        // Queued twice because both exchanges below must hang; with one, the second would get the
        // mapped 200 answer.
        if (answer == "hung") peer.Enqueue(new Fault.Hang(), 2);

        var throughClient = await Exchange(connectFirst: false, timeout);
        var openedFirst = await Exchange(connectFirst: true, timeout);

        Assert.Equal(throughClient, openedFirst);
        Assert.Equal(answer == "answered" ? WebRequestHttpClient.WebRequestResult.Success : WebRequestHttpClient.WebRequestResult.ConnectionError, openedFirst.Result);
        if (answer == "refused") Assert.EndsWith("(127.0.0.1:" + peer.Port + ")", openedFirst.Error);
    }

    [Fact]
    public async Task The_connection_opened_first_is_the_one_the_request_travels_on()
    {
        var exchange = await Exchange(connectFirst: true, TimeSpan.FromSeconds(10));

        Assert.Equal("200 {\"value\":\"ok\"}", exchange.Parsed);
        Assert.Equal(1, peer.RequestCount);
        // A connection opened first and then dropped would make this 2, since the client would
        // have to dial again for the request.
        Assert.Equal(1, peer.AcceptedConnections);
    }

    /// <summary>
    /// The lookup compares names exactly, so the upper-case row passes only if that spelling is
    /// asked for. An empty value counts as no proxy, and `no_proxy` alone does not name one.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("http_proxy", "", false)]
    [InlineData("http_proxy", "http://proxy.example:3128", true)]
    [InlineData("HTTPS_PROXY", "http://proxy.example:3128", true)]
    [InlineData("all_proxy", "socks5://proxy.example:1080", true)]
    [InlineData("no_proxy", "localhost", false)]
    public void A_proxy_in_the_environment_leaves_the_first_connect_to_the_client(string? name, string? value, bool proxied) =>
        Assert.Equal(proxied, WebRequestHttpClient.ProxyInEnvironment(n => n == name ? value : null));
}
