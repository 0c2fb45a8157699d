/*
 * Checks `SendIntoAsync`, which fills a result object the caller passes in, from two sides. The
 * first class sends each request twice, once with `SendAsync` and once into the kept object, and
 * compares both the results and the requests the peer recorded. The second measures what repeated
 * sends allocate on the calling thread, with a `TestLoop` bringing the flow back to that thread
 * after each await.
 */
using GameServerPeer;
using Harborlin.Network;
using Harborlin.Tests.Support;
using Xunit;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Harborlin.Tests.Network;

/// <summary>A send into a result object its caller keeps: what it reads and sends, and what it costs the caller's thread.</summary>
public sealed class HttpReusedSendTests : IAsyncLifetime
{
    private readonly GamePeer peer = new();

    public Task InitializeAsync()
    {
        peer.Start();
        peer.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"ok\"}"));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await peer.DisposeAsync();

    /// <summary>
    /// Flattens a response into a tuple that compares by value. Only the kind of the start time is
    /// taken, as the times of two sends differ.
    /// </summary>
    private static (StatusCode, int, string?, long?, string?, bool, DateTimeKind) Read(ResponseMessage<ProbeAnswer, ProbeError> r) =>
        (r.StatusCode, r.HttpStatusCode, r.Data?.Value, r.ErrorData?.Code, r.ErrorData?.Message, r.IsSuccessful, r.RequestStartTime.Kind);

    /// <summary>
    /// Headers are sorted, so their order on the wire is not compared; Base64 makes the body
    /// comparison exact to the byte.
    /// </summary>
    private static string Sent(PeerRequest r) =>
        r.Method + " " + r.Path + r.Query + "\n" + string.Join("\n", r.Headers.OrderBy(h => h.Key, StringComparer.Ordinal).Select(h => h.Key + ": " + h.Value))
        + "\n" + Convert.ToBase64String(r.Body);

    [Fact]
    public async Task One_result_sent_into_answer_after_answer_reads_each_as_a_send_of_its_own_and_the_same_bytes_go_out()
    {
        var client = new WebRequestHttpClient(peer.BaseUri) { RequestTimeout = TimeSpan.FromSeconds(10) };
        var into = new ResponseMessage<ProbeAnswer, ProbeError>();
        var request = new ProbeRequest { Token = "t", Note = "n" };
        var answers = HttpClientTests.Cases.Select(c => ((string)c[0], (Fault?)c[1])).ToList();
        // Each answer after every other kind: nothing of the one before may stay in the result.
        answers.AddRange(answers.AsEnumerable().Reverse().ToList());
        foreach (var (name, fault) in answers)
        {
            // Two copies, one for each of the sends below; a case without a fault gets the mapped
            // 200 answer.
            if (fault is not null) peer.Enqueue(fault, 2);
            var own = await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, request);
            var reused = await client.SendIntoAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, request, into);

            Assert.Same(into, reused);
            Assert.True(Read(own) == Read(reused), name + ": " + Read(own) + " / " + Read(reused));
            // A start time left over from an earlier round would lie before that of `own`, which
            // was sent just before.
            Assert.InRange(reused.RequestStartTime, own.RequestStartTime, DateTime.UtcNow);
            var requests = peer.Requests;
            Assert.Equal(Sent(requests[^2]), Sent(requests[^1]));
        }

        peer.RefuseConnections();
        // Planted so that a failure which never gets an answer must also clear the data; `Read`
        // would otherwise return `stale`.
        into.Data = new ProbeAnswer { Value = "stale" };
        var refused = await client.SendIntoAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, request, into);
        Assert.Equal((StatusCode.Failed, 0, null, null, null, false, DateTimeKind.Utc), Read(refused));

        into.Data = new ProbeAnswer { Value = "stale" };
        // This client has no base address to resolve `/probe` against, and the call still has to
        // reset the kept result and report a plain failure.
        var nowhere = await new WebRequestHttpClient().SendIntoAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, request, into);
        Assert.Equal((StatusCode.Failed, 0, null, null, null, false, DateTimeKind.Utc), Read(nowhere));
    }
}

/// <summary>The game server's retried init call sends this way every try of a session spent offline.</summary>
[Collection("Global")]
public sealed class HttpReusedSendCostTests : IDisposable
{
    private readonly GamePeer peer = new();
    private readonly TestLoop loop = new();

    public HttpReusedSendCostTests()
    {
        peer.Start();
        peer.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"ok\"}"));
    }

    public void Dispose()
    {
        peer.Dispose();
        loop.Dispose();
    }

    [Theory]
    [InlineData("refused", StatusCode.Failed, 0)]
    [InlineData("500", StatusCode.Completed, 500)]
    [InlineData("422", StatusCode.ServerError, 422)]
    [InlineData("200", StatusCode.Completed, 200)]
    public void A_send_into_a_kept_result_costs_the_thread_that_started_it_nothing_once_warm_and_ends_on_it(string answer, StatusCode status, int http)
    {
        // The warm sends let one-time allocations happen before measuring starts. Faults are
        // queued for 3 + 10 = 13 sends; with fewer, the last ones would get the mapped 200.
        const int warm = 3, measured = 10;
        switch (answer)
        {
            case "refused": peer.RefuseConnections(); break;
            case "500": peer.Enqueue(new Fault.Respond(PeerResponse.Text(500, "")), warm + measured); break;
            case "422": peer.Enqueue(new Fault.Respond(PeerResponse.Json(422, "{\"code\":2020,\"message\":\"Invalid token\"}")), warm + measured); break;
        }
        var client = new WebRequestHttpClient(peer.BaseUri) { RequestTimeout = TimeSpan.FromSeconds(10) };
        // Made once and reused, so that building the request does not count towards the measured
        // bytes.
        var request = new KeptProbe();
        var into = new ResponseMessage<ProbeAnswer, ProbeError>();
        var main = Environment.CurrentManagedThreadId;
        // Awaited as the init loop awaits it: the flow goes on after each send on the thread that started it.
        async Task<(long Bytes, int Thread)> Sends()
        {
            for (var i = 0; i < warm; i++) Assert.Same(into, await client.SendIntoAsync<KeptProbe, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, request, into));
            // The counter belongs to the current thread, so the difference means something only if
            // the second reading happens on the same one.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < measured; i++)
            {
                await client.SendIntoAsync<KeptProbe, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, request, into);
                // Leaves early once a send resumes on another thread; the thread check after the
                // loop then fails before the -1 is looked at.
                if (Environment.CurrentManagedThreadId != main) return (-1, Environment.CurrentManagedThreadId);
            }
            return (GC.GetAllocatedBytesForCurrentThread() - before, Environment.CurrentManagedThreadId);
        }

        // The test method is not async, so the thread recorded in `main` stays here and waits
        // through the loop until the sends are done.
        var (bytes, thread) = loop.Await(loop.StartCall(Sends));

        Assert.Equal(main, thread);
        Assert.Equal(0, bytes);
        Assert.Equal((status, http), (into.StatusCode, into.HttpStatusCode));
        // Refused connections never become requests; otherwise all 13 sends arrive exactly once,
        // which also rules out hidden retries.
        Assert.Equal(answer == "refused" ? 0 : warm + measured, peer.RequestCount);
    }
}
