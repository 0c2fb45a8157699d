/*
 * Drives the client's redirect handling and its masking of logged bodies with two local peers:
 * `peer` is the one the client is built for, `elsewhere` stands for a foreign origin. Faults
 * queued on `peer` are answered ahead of its mapped routes, so a test queues the bad answer, calls
 * `Send`, then checks the response, the requests that arrived and the captured log. The log
 * capture has to begin before the send whose lines it checks.
 */
using GameServerPeer;
using Harborlin.Network;
using Platform;
using Xunit;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Harborlin.Tests.Network;

/// <summary>API calls against a server that redirects elsewhere or cuts its answers off.</summary>
public sealed class HttpHostileServerTests : IAsyncLifetime
{
    private readonly GamePeer peer = new();
    private readonly GamePeer elsewhere = new();

    public Task InitializeAsync()
    {
        peer.Start();
        elsewhere.Start();
        peer.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"ok\"}"));
        peer.Map("POST", "/moved", _ => PeerResponse.Json(200, "{\"value\":\"moved\"}"));
        peer.Map("GET", "/moved", _ => PeerResponse.Json(200, "{\"value\":\"got\"}"));
        // Answers with a valid success, so a redirect wrongly followed here would show up as data
        // in the response and as a counted request, not as just another failure.
        elsewhere.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"stolen\",\"token\":\"other-host-token\"}"));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        await peer.DisposeAsync();
        await elsewhere.DisposeAsync();
    }

    private WebRequestHttpClient Client() => new(peer.BaseUri) { RequestTimeout = TimeSpan.FromSeconds(10) };

    private Task<ResponseMessage<ProbeAnswer, ProbeError>> Send() =>
        Client().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest { Token = "client-secret" });

    /// <summary>
    /// Ports are known only once the peers have started, while theory data is static, so the rows
    /// carry `{other}` and `{port}` for the test to fill in. The `localhost` row leads back to
    /// `peer` itself; there the single recorded request, not the count on `elsewhere`, proves that
    /// nothing was followed.
    /// </summary>
    public static TheoryData<int, string> OtherOrigins => new()
    {
        { 307, "http://127.0.0.1:{other}/probe" },
        { 308, "http://127.0.0.1:{other}/probe" },
        { 301, "http://127.0.0.1:{other}/probe" },
        { 302, "http://127.0.0.1:{other}/probe?session=abc" },
        { 303, "http://127.0.0.1:{other}/probe" },
        // Same host and port, other scheme; and the same port under another host name.
        { 307, "https://127.0.0.1:{port}/probe" },
        { 307, "http://localhost:{port}/probe" },
    };

    [Theory]
    [MemberData(nameof(OtherOrigins))]
    public async Task A_redirect_to_another_origin_is_a_failed_call_logged_with_both_addresses(int status, string target)
    {
        var location = target.Replace("{other}", elsewhere.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{port}", peer.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        peer.Enqueue(new Fault.Respond(PeerResponse.Redirect(status, location)));
        using var log = Log.Capture();

        var response = await Send();

        Assert.Equal((StatusCode.Failed, status), (response.StatusCode, response.HttpStatusCode));
        Assert.Null(response.Data);
        Assert.Equal(0, elsewhere.RequestCount);
        Assert.Single(peer.Requests);
        var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains(peer.BaseUri.OriginalString.TrimEnd('/') + "/probe", line, StringComparison.Ordinal);
        // `GetLeftPart(UriPartial.Path)` drops the query, so the address is expected up to its
        // path, while the next check requires that `session=abc` from the 302 row stays out of the
        // line.
        Assert.Contains(new Uri(location).GetLeftPart(UriPartial.Path), line, StringComparison.Ordinal);
        Assert.DoesNotContain("session=abc", line, StringComparison.Ordinal);
        // Covers messages of every level: the request's token is `client-secret`, so the word
        // would appear if the request body were logged unmasked.
        Assert.DoesNotContain(log.Messages, m => m.Contains("secret", StringComparison.Ordinal));
    }

    /// <summary>
    /// 307 and 308 repeat the POST with its body, while 302 and 303 turn it into a GET without one.
    /// `/moved` answers `moved` to POST and `got` to GET, so the parsed value also shows which
    /// method arrived.
    /// </summary>
    [Theory]
    [InlineData(307, "POST", true)]
    [InlineData(308, "POST", true)]
    [InlineData(303, "GET", false)]
    [InlineData(302, "GET", false)]
    public async Task A_redirect_within_the_origin_is_followed(int status, string method, bool keepsBody)
    {
        peer.Enqueue(new Fault.Respond(PeerResponse.Redirect(status, "/moved")));
        var response = await Send();

        Assert.True(response.IsSuccessful);
        Assert.Equal(method == "POST" ? "moved" : "got", response.Data!.Value);
        // Index 0 is the `/probe` request that was answered with the redirect; index 1 is the one
        // that followed it.
        var followed = peer.Requests[1];
        Assert.Equal(("/moved", method), (followed.Path, followed.Method));
        Assert.Equal(keepsBody, followed.BodyText.Contains("client-secret", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_redirect_loop_within_the_origin_ends_at_the_bound()
    {
        peer.Map("POST", "/loop", _ => PeerResponse.Redirect(307, "/loop"));
        peer.Enqueue(new Fault.Respond(PeerResponse.Redirect(307, "/loop")));
        var response = await Send();

        Assert.Equal((StatusCode.Failed, 307), (response.StatusCode, response.HttpStatusCode));
        // The first request plus `MaxRedirects` followed ones; the redirect answering the last is
        // not followed, and its 307 is what the response reports.
        Assert.Equal(WebRequestHttpClient.MaxRedirects + 1, peer.RequestCount);
    }

    /// <summary>
    /// The closing quote is added even though the input lacks it. Spacing around the colon is kept,
    /// a lone trailing backslash is swallowed with the value, and an escaped quote does not end a
    /// value: `a\"b` is masked whole before the second, cut-off token is.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"tok-1-abcdef", "{\"token\":\"***\"")]
    [InlineData("{\"value\":\"x\",\"Signature\" :  \"ab12", "{\"value\":\"x\",\"Signature\" :  \"***\"")]
    [InlineData("{\"token\":\"ab\\", "{\"token\":\"***\"")]
    [InlineData("{\"token\":\"", "{\"token\":\"***\"")]
    [InlineData("{\"token\":\"a\\\"b\",\"token\":\"cut", "{\"token\":\"***\",\"token\":\"***\"")]
    public void A_value_cut_off_before_its_closing_quote_is_masked_to_the_end(string text, string masked) =>
        Assert.Equal(masked, WebRequestHttpClient.MaskSecrets(text));

    [Fact]
    public async Task A_cut_off_answer_puts_neither_the_token_nor_the_whole_body_into_the_error_line()
    {
        // The JSON stops inside the token's string, so parsing fails despite the 200, and the
        // token holds the word `secret` that the error line must not show.
        peer.Enqueue(new Fault.Respond(PeerResponse.Text(200, "{\"account\":{},\"token\":\"tok-1-server-secret-value", "application/json")));
        using (var log = Log.Capture())
        {
            var cut = await Send();
            Assert.Equal(StatusCode.Failed, cut.StatusCode);
            var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message;
            Assert.StartsWith("[HRLSDK][Http] Failed to deserialize response POST", line, StringComparison.Ordinal);
            Assert.DoesNotContain("secret", line, StringComparison.Ordinal);
        }

        peer.Enqueue(new Fault.Respond(PeerResponse.Text(200, "{\"value\":\"" + new string('x', 200_000), "application/json")));
        using (var log = Log.Capture())
        {
            await Send();
            var line = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Message;
            // The lower bound shows that the 200,000-character body is still logged up to the
            // limit; the 400 on top leaves room for the text around it.
            Assert.InRange(line.Length, WebRequestHttpClient.MaxLoggedBodyChars, WebRequestHttpClient.MaxLoggedBodyChars + 400);
            Assert.Contains("more characters)", line, StringComparison.Ordinal);
        }
    }
}
