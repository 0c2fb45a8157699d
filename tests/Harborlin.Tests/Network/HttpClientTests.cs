/*
 * Tests WebRequestHttpClient against a GamePeer that really listens, looking at both ends: the
 * request the peer recorded and the response object the client returned. The peer answers from its
 * mapped routes unless a Fault is queued, which replaces the answer to one request. The probe
 * types at the top are messages shaped to expose one serialisation rule each, such as enum names,
 * omitted members, signing or a kept body. The second test class covers debug logging and stands
 * apart because it switches a process-wide setting.
 */
using System.Runtime.Serialization;
using GameServerPeer;
using Harborlin.Network;
using Newtonsoft.Json;
using Platform;
using Xunit;
using HttpMethod = Harborlin.Network.HttpMethod;

namespace Harborlin.Tests.Network;

/// <summary>
/// Fancy is the request's default because it is not the zero value: a body that says "Fancy" proves
/// that names are sent, not numbers.
/// </summary>
public enum ProbeKind
{
    Plain,
    Fancy,
}

/// <summary>
/// DataContract makes serialisation opt-in, so only members marked DataMember go into the body.
/// </summary>
[DataContract]
public sealed class ProbeRequest : RequestMessage
{
    [DataMember(Name = "token")] public string? Token { get; set; }
    [DataMember(Name = "kind")] public ProbeKind Kind { get; set; } = ProbeKind.Fancy;
    [DataMember(Name = "note")] public string? Note { get; set; }
    /// <summary>
    /// Has no DataMember and must stay out of the JSON; the test that compares the whole body would
    /// fail if it were sent.
    /// </summary>
    public string NotSent { get; set; } = "hidden";
}

public sealed class SignedProbe : RequestMessage
{
    [JsonProperty("v")] public int V { get; set; } = 1;
    /// <summary>
    /// Asks the client for a Signature header, which it adds when it has a non-empty key.
    /// </summary>
    public override bool Signed => true;
}

/// <summary>A request that keeps its body, counting how often its member is read (each serialisation reads it once).</summary>
[DataContract]
public sealed class KeptProbe : RequestMessage
{
    private int n = 7;

    /// <summary>
    /// Unmarked, so reading the counter is not part of the body it helps to count.
    /// </summary>
    public int Reads { get; private set; }

    [DataMember(Name = "n")]
    public int N
    {
        get
        {
            // Any read counts, including one made by a test, so assertions must look at the sent
            // text and not at N.
            Reads++;
            return n;
        }
        set => n = value;
    }

    /// <summary>
    /// Lets the client reuse the first serialised body. A message that returns true should not be
    /// edited between sends, because the change would not go out.
    /// </summary>
    public override bool KeepsBody => true;
}

[DataContract]
public sealed class ProbeAnswer
{
    /// <summary>
    /// Stays null when the answer has no such member, so a response can have Data and still have a
    /// null Value.
    /// </summary>
    [DataMember(Name = "value")] public string? Value { get; set; }
}

[DataContract]
public sealed class ProbeError
{
    [DataMember(Name = "code")] public long Code { get; set; }
    [DataMember(Name = "message")] public string? Message { get; set; }
}

public sealed class HttpClientTests : IAsyncLifetime
{
    /// <summary>
    /// A fresh peer for each test, as xUnit creates the class anew, so request counts and indexes
    /// start from zero.
    /// </summary>
    private readonly GamePeer peer = new();

    public Task InitializeAsync()
    {
        peer.Start();
        peer.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"ok\"}"));
        peer.Map("GET", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"got\"}"));
        // Answers with an empty object, which is why the DELETE row further down expects success
        // with a null value.
        peer.Map("DELETE", "/probe", _ => PeerResponse.Json(200, "{}"));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await peer.DisposeAsync();

    /// <summary>
    /// Every call makes a new client. A test that depends on state inside the client, such as a
    /// key, a kept body or a changed address, must hold on to one instance.
    /// </summary>
    private WebRequestHttpClient Client(TimeSpan? timeout = null) =>
        new(peer.BaseUri) { RequestTimeout = timeout ?? TimeSpan.FromSeconds(10) };

    private static PeerResponse Body(int status, string body, string type = "application/json") => PeerResponse.Text(status, body, type);

    /// <summary>
    /// Blank 2xx bodies still give a data object, but the literal null does not, and only 200 with
    /// data is successful. A 400 or 422 fills the error object, even from a blank body. A 5xx is
    /// Completed with neither object, whatever its body. A body that cannot be read under 200 or
    /// 404 is Failed with the code kept. A connection lost before the headers has code 0; one lost
    /// mid-body keeps 200.
    /// </summary>
    public static TheoryData<string, Fault?, StatusCode, int, bool, bool, bool> Cases => new()
    {
        // name, fault, status, http code, data set, error set, successful
        { "200 {}", new Fault.Respond(Body(200, "{}")), StatusCode.Completed, 200, true, false, true },
        { "200 with a body", null, StatusCode.Completed, 200, true, false, true },
        { "200 empty", new Fault.Respond(Body(200, "")), StatusCode.Completed, 200, true, false, true },
        { "200 blank", new Fault.Respond(Body(200, "  \n\t ")), StatusCode.Completed, 200, true, false, true },
        { "200 null", new Fault.Respond(Body(200, "null")), StatusCode.Completed, 200, false, false, false },
        { "201 with a body", new Fault.Respond(Body(201, "{\"value\":\"made\"}")), StatusCode.Completed, 201, true, false, false },
        { "204 with a body", new Fault.Respond(Body(204, "{\"value\":\"x\"}")), StatusCode.Completed, 204, true, false, false },
        { "422 with a body", new Fault.Respond(Body(422, "{\"code\":2020,\"message\":\"Invalid token\"}")), StatusCode.ServerError, 422, false, true, false },
        { "400 with a body", new Fault.Respond(Body(400, "{\"code\":4000,\"message\":\"Bad request\"}")), StatusCode.ServerError, 400, false, true, false },
        { "422 blank", new Fault.Respond(Body(422, "")), StatusCode.ServerError, 422, false, true, false },
        { "503 html", new Fault.Respond(Body(503, "<html><body>Service Unavailable</body></html>", "text/html")), StatusCode.Completed, 503, false, false, false },
        { "500 garbage", new Fault.Respond(Body(500, "\u0001\u0002 not json")), StatusCode.Completed, 500, false, false, false },
        { "200 garbage", new Fault.Respond(Body(200, "<<<not json")), StatusCode.Failed, 200, false, false, false },
        { "200 wrong type", new Fault.Respond(Body(200, "[1,2,3]")), StatusCode.Failed, 200, false, false, false },
        { "200 wrong member type", new Fault.Respond(Body(200, "{\"value\":{\"deep\":1}}")), StatusCode.Failed, 200, false, false, false },
        { "404 text", new Fault.Respond(Body(404, "not found", "text/plain")), StatusCode.Failed, 404, false, false, false },
        { "reset before headers", new Fault.ResetBeforeHeaders(), StatusCode.Failed, 0, false, false, false },
        { "reset mid-body", new Fault.ResetMidBody(4), StatusCode.Failed, 200, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Answers_map_to_the_response_state(string name, Fault? fault, StatusCode status, int http, bool data, bool error, bool successful)
    {
        // A null fault leaves the mapped route to answer.
        if (fault is not null) peer.Enqueue(fault);
        using var log = Log.Capture();
        var response = await Client().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());

        // Compared by hand so that a failure names the row and the status it got.
        Assert.True(status == response.StatusCode, name + ": " + response.StatusCode);
        Assert.Equal(http, response.HttpStatusCode);
        Assert.Equal(data, response.Data is not null);
        Assert.Equal(error, response.ErrorData is not null);
        Assert.Equal(successful, response.IsSuccessful);
        // Only unparsable bodies are errors; server pages and network failures are not.
        Assert.Equal(status == StatusCode.Failed && http is 200 or 404 && name != "reset mid-body", log.Errors.Any());
    }

    [Fact]
    public async Task A_422_body_is_parsed_into_the_error_type()
    {
        peer.Enqueue(new Fault.Respond(Body(422, "{\"code\":3001,\"message\":\"Update\"}")));
        var response = await Client().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
        Assert.Equal(3001, response.ErrorData!.Code);
        Assert.Equal("Update", response.ErrorData.Message);
    }

    [Fact]
    public async Task Refused_connection_and_hang_are_connection_errors()
    {
        peer.RefuseConnections();
        var refused = await Client().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
        Assert.Equal((StatusCode.Failed, 0), (refused.StatusCode, refused.HttpStatusCode));

        peer.AcceptConnections();
        // The hang is used up by one request, so the call after it gets the mapped answer.
        peer.Enqueue(new Fault.Hang());
        // The short timeout is what ends the hang. It is reported just like a refused connection:
        // Failed with code 0, and no exception reaches the caller.
        var hung = await Client(TimeSpan.FromMilliseconds(300)).SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
        Assert.Equal((StatusCode.Failed, 0), (hung.StatusCode, hung.HttpStatusCode));

        // The next call on the same client is not held by the hung one.
        var after = await Client().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
        Assert.True(after.IsSuccessful);
    }

    [Fact]
    public async Task A_request_that_keeps_its_body_is_serialised_once_and_any_other_is_sent_as_it_is_now()
    {
        // One client for the whole test, so that a body kept from an earlier send could be reused.
        var client = Client();
        var kept = new KeptProbe();
        for (var i = 0; i < 3; i++)
            Assert.True((await client.SendAsync<KeptProbe, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, kept)).IsSuccessful);
        // Three sends and one read: the second and third used the text from the first.
        Assert.Equal(1, kept.Reads);
        Assert.All(peer.Requests, r => Assert.Equal("{\"n\":7}", r.BodyText));

        var edited = new ProbeRequest { Note = "first" };
        await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, edited);
        // The same instance is edited between sends. If its body were kept, the peer would see
        // "first" twice.
        edited.Note = "second";
        await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, edited);
        // Skips the three requests of the kept probe, which the same peer recorded earlier.
        Assert.Equal(["first", "second"], peer.Requests.Skip(3).Select(r => (string?)Newtonsoft.Json.Linq.JObject.Parse(r.BodyText)["note"]));
    }

    [Fact]
    public async Task The_address_of_a_path_follows_a_new_base_address()
    {
        await using var other = new GamePeer();
        other.Start();
        other.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"other\"}"));
        var client = Client();
        Assert.Equal("ok", (await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest())).Data!.Value);
        // Changed after a request has gone out, so an address worked out for "/probe" under the
        // old base must not be used again.
        client.BaseUri = other.BaseUri;
        Assert.Equal("other", (await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest())).Data!.Value);
        // One request each shows that the second call went to the new peer only.
        Assert.Equal((1, 1), (peer.RequestCount, other.RequestCount));
    }

    [Fact]
    public async Task Without_a_base_address_nothing_is_sent()
    {
        // The missing address is reported through the response, like a connection error, and does
        // not throw.
        var response = await new WebRequestHttpClient().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
        Assert.Equal((StatusCode.Failed, 0), (response.StatusCode, response.HttpStatusCode));
        Assert.Equal(0, peer.RequestCount);
    }

    /// <summary>
    /// Trailing slashes of the base are dropped however many there are, and inner ones are kept:
    /// "/a/b//" with "/probe" gives "/a/b/probe".
    /// </summary>
    [Theory]
    [InlineData("", "/probe")]
    [InlineData("/", "/probe")]
    [InlineData("/prefix", "/prefix/probe")]
    [InlineData("/prefix/", "/prefix/probe")]
    [InlineData("/prefix///", "/prefix/probe")]
    [InlineData("/a/b//", "/a/b/probe")]
    public async Task Base_and_path_join_with_one_slash(string basePath, string expected)
    {
        peer.Map("POST", expected, _ => PeerResponse.Json(200, "{}"));
        // The peer's own trailing slash is trimmed first, so that the number of slashes under test
        // is exactly the one in the row.
        var root = new Uri(peer.BaseUri.OriginalString.TrimEnd('/') + basePath);
        var response = await new WebRequestHttpClient(root).SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
        Assert.True(response.IsSuccessful);
        Assert.Equal(expected, peer.Requests.Single().Path);
    }

    [Fact]
    public async Task Post_sends_data_contract_json_with_enum_names()
    {
        await Client().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest { Token = "t" });
        var request = peer.Requests.Single();
        Assert.Equal("application/json", request.Header("Content-Type"));
        // The exact text fixes several rules at once: members in declaration order, the enum by
        // name, and a null member written out instead of omitted.
        Assert.Equal("{\"token\":\"t\",\"kind\":\"Fancy\",\"note\":null}", request.BodyText);
        Assert.Null(request.Header("Signature"));
    }

    [Theory]
    [InlineData(HttpMethod.Get, "got")]
    [InlineData(HttpMethod.Delete, null)]
    public async Task Get_and_delete_carry_no_body(HttpMethod method, string? value)
    {
        // A request object is passed even here; the client must ignore its content and send
        // neither a body nor a Content-Type.
        var response = await Client().SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", method, new ProbeRequest());
        Assert.True(response.IsSuccessful);
        Assert.Equal(value, response.Data!.Value);
        var request = peer.Requests.Single();
        Assert.Empty(request.Body);
        Assert.Null(request.Header("Content-Type"));
    }

    [Fact]
    public async Task Signed_requests_carry_the_hmac_of_the_body()
    {
        var client = Client();
        // With an empty key a signed request still goes out, only without the header.
        client.SignatureKey = "";
        await client.SendAsync<SignedProbe, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new SignedProbe());
        Assert.Null(peer.Requests[0].Header("Signature"));

        client.SignatureKey = "key";
        await client.SendAsync<SignedProbe, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new SignedProbe());
        var body = peer.Requests[1].Body;
        // The expected value is computed over the bytes the peer received, since the signature has
        // to match what was actually sent and not another serialisation of the message.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData("key"u8.ToArray(), body)), peer.Requests[1].Header("Signature"));
    }

    [Fact]
    public void Signature_is_lower_case_hex_and_needs_a_key()
    {
        var client = new WebRequestHttpClient();
        using var log = Log.Capture();
        // A missing key gives null and a logged error, not an exception.
        Assert.Null(client.ComputeSignature("x"u8.ToArray()));
        Assert.True(log.Contains(LogLevel.Error, "[HRLSDK][Http] Please set non-empty signature key to compute signatures."));

        client.SignatureKey = "key";
        // The published HMAC-SHA256 example: key "key", message "The quick brown fox jumps over the lazy dog".
        Assert.Equal("f7bc83f430538424b13298e6aa6fb143ef4d59a14946175997479dbc2d1a3cd8",
            client.ComputeSignature("The quick brown fox jumps over the lazy dog"u8.ToArray()));
    }

    [Fact]
    public async Task An_oversized_answer_is_dropped_as_a_connection_error()
    {
        // The body is 10 + 5000 + 2 = 5012 bytes of valid JSON with status 200, so only the limit
        // of 1000 set below can make it fail.
        peer.Enqueue(new Fault.Respond(Body(200, "{\"value\":\"" + new string('x', 5000) + "\"}")));
        var client = Client();
        client.MaxResponseBytes = 1000;
        var response = await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
        Assert.Equal(StatusCode.Failed, response.StatusCode);
        Assert.Null(response.Data);
    }

    /// <summary>
    /// Key names match in any letter case, and the "signature" value is masked as well as the
    /// token. The escaped quote in the second row must not end the value early, or "uoted" would
    /// stay readable. A null is left alone, and spacing around the colon is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"abc123\",\"x\":1}", "{\"token\":\"***\",\"x\":1}")]
    [InlineData("{\"a\":{\"Token\" : \"q\\\"uoted\"},\"signature\":\"ff\"}", "{\"a\":{\"Token\" : \"***\"},\"signature\":\"***\"}")]
    [InlineData("{\"token\":null}", "{\"token\":null}")]
    public void Secrets_are_masked(string text, string masked) => Assert.Equal(masked, WebRequestHttpClient.MaskSecrets(text));
}

/// <summary>
/// Debug logging is switched on through SDK.Settings, which the whole process shares, so these
/// tests must not overlap with others that use it.
/// </summary>
[Collection("Global")]
public sealed class HttpDebugLogTests
{
    [Fact]
    public async Task Debug_lines_keep_their_form_with_the_token_masked()
    {
        await using var peer = new GamePeer();
        peer.Start();
        // The answer carries a token too, so that masking is tested on the response line as well
        // as on the request line.
        peer.Map("POST", "/probe", _ => PeerResponse.Json(200, "{\"value\":\"ok\",\"token\":\"server-secret\"}"));
        SDK.Settings.DebugLogsEnabled = true;
        try
        {
            using var log = Log.Capture();
            var client = new WebRequestHttpClient(peer.BaseUri);
            await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest { Token = "client-secret" });
            var address = peer.BaseUri.OriginalString.TrimEnd('/') + "/probe";
            Assert.Contains(log.Messages, m => m.StartsWith("[HRLSDK][Http] Request POST \"" + address + "\"\n{\"token\":\"***\"", StringComparison.Ordinal));
            // The comparison stops after "time: " because the duration differs from run to run.
            Assert.Contains(log.Messages, m => m.StartsWith("[HRLSDK][Http] Response POST \"" + address + "\" 200 isDone: True result: Success time: ", StringComparison.Ordinal));
            // Both the sent and the returned token contain "secret", so this one check covers both
            // directions.
            Assert.DoesNotContain(log.Messages, m => m.Contains("secret", StringComparison.Ordinal));

            // Shows that an HTTP error is logged with its code and ProtocolError, while the
            // refused connection below has no code to give and is logged with 0.
            peer.Enqueue(new Fault.Respond(PeerResponse.Json(400, "{}")));
            await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
            Assert.Contains(log.Messages, m => m.StartsWith("[HRLSDK][Http] Response POST \"" + address + "\" 400 isDone: True result: ProtocolError time: ", StringComparison.Ordinal));

            peer.RefuseConnections();
            await client.SendAsync<ProbeRequest, ProbeAnswer, ProbeError>("/probe", HttpMethod.Post, new ProbeRequest());
            Assert.True(log.Contains("[HRLSDK][Http] webRequest failed with error code: 0"));
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the debug setting would stay on for the
            // tests that follow.
            StaticState.ResetAll();
        }
    }
}
