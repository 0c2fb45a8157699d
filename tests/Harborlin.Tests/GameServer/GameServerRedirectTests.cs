/*
 * Checks that the client treats a redirect answer as a failed call instead of following it. Two
 * loopback peers run: the fixture's, which the client is configured for, and a second one that
 * only counts what reaches it. The tests queue a redirect on the first peer that points to the
 * second, then compare the requests and token seen by the first with a count of zero on the
 * second.
 */
using System.Globalization;
using GameServerPeer;
using Harborlin.GameServer;
using Xunit;

namespace Harborlin.Tests.GameServer;

/// <summary>A game server that redirects its calls to another host never gets the ids or the token sent there.</summary>
/// <remarks>Its fixture resets the process-wide state (the advertising id among it): with the other such tests, one at a time.</remarks>
[Collection("Global")]
public sealed class GameServerRedirectTests : IDisposable
{
    private readonly GameServerFixture f = new(keepInitLoop: false);
    private readonly GamePeer elsewhere = new();

    public GameServerRedirectTests()
    {
        elsewhere.Start();
        // With a 200 waiting here, a followed redirect would end as a successful call and fail the
        // test clearly.
        elsewhere.MapCall("/events/log", (_, _, _) => PeerResponse.Json(200, "{}"));
    }

    public void Dispose()
    {
        elsewhere.Dispose();
        f.Dispose();
    }

    private string Elsewhere(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{elsewhere.Port}{path}");

    [Theory]
    [InlineData(307)]
    [InlineData(308)]
    public void A_redirected_install_call_is_retried_on_the_same_server_and_stores_its_token(int status)
    {
        // One fault is queued, so the second install call gets the peer's normal answer.
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Redirect(status, Elsewhere(GamePeer.ApiPrefix + "/install_init"))) { PathFilter = GamePeer.ApiPrefix + "/install_init" });
        f.Start();
        f.RunUntilRetryWait(1);
        Assert.Equal("", f.Server.Token);
        Assert.Equal(10, f.Loop.AdvanceToNextTimer().TotalSeconds);
        f.Loop.RunUntil(() => f.Server.InitCallTask.IsCompleted);

        Assert.Equal(0, elsewhere.RequestCount);
        Assert.Equal([GamePeer.ApiPrefix + "/install_init", GamePeer.ApiPrefix + "/install_init"], f.Paths);
        Assert.Equal(f.Peer.Installs.Single().Token, f.Server.Token);
    }

    [Fact]
    public void A_redirected_call_sends_its_token_nowhere_else_and_fails()
    {
        f.StartAndSucceed();
        f.Peer.Enqueue(new Fault.Respond(PeerResponse.Redirect(308, Elsewhere(GamePeer.ApiPrefix + "/events/log"))));

        var response = f.Loop.Await(f.Loop.StartCall(() => f.Server.Call<GameServerEmptyResponse>("/events/log", new GameServerRequest())));

        Assert.False(response.IsSuccessful);
        Assert.Equal(308, response.HttpStatusCode);
        Assert.Equal(0, elsewhere.RequestCount);
        // The token did go out in the body to the configured peer, so the zero count elsewhere is
        // not owed to a call without a token.
        Assert.Contains(f.Peer.Installs.Single().Token, f.Peer.Requests.Last().BodyText, StringComparison.Ordinal);
    }
}
