using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace GameServerPeer;

/// <summary>One request as the server received it.</summary>
public sealed class PeerRequest
{
    public required int Number { get; init; }
    public required string Method { get; init; }
    public required string Path { get; init; }
    public required string Query { get; init; }
    public required IReadOnlyDictionary<string, string> Headers { get; init; }
    public required byte[] Body { get; init; }
    public DateTime ReceivedUtc { get; init; } = DateTime.UtcNow;

    public string BodyText => Encoding.UTF8.GetString(Body);

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>An answer: status, content type, body, and optionally a body sent in chunks with a gate between them.</summary>
public sealed class PeerResponse
{
    public int Status { get; init; } = 200;
    public string ContentType { get; init; } = "application/json";
    public byte[] Body { get; init; } = [];

    /// <summary>When set, the body goes out with chunked transfer encoding in these pieces.</summary>
    public IReadOnlyList<byte[]>? Chunks { get; init; }

    /// <summary>With <see cref="Chunks"/>: the first chunk is sent, then the rest waits for this gate.</summary>
    public Gate? ChunkGate { get; init; }

    /// <summary>
    /// When set, the body is read from a new stream of this maker as it is sent (generated bodies of any size, never
    /// held whole): with <see cref="StreamLength"/> as its Content-Length, else chunked.
    /// </summary>
    public Func<Stream>? BodyStream { get; init; }

    public long? StreamLength { get; init; }

    /// <summary>Real time waited before anything of the answer is sent.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary><paramref name="length"/> bytes of a fixed pseudo-random sequence (see <see cref="GeneratedBody"/>), made as they are sent.</summary>
    public static PeerResponse Generated(long length) =>
        new() { ContentType = "application/octet-stream", BodyStream = () => new GeneratedBody(length), StreamLength = length };

    /// <summary>A gzip body that unpacks to <paramref name="unpackedBytes"/> zero bytes, compressed as it is sent, chunked.</summary>
    public static PeerResponse GzipBomb(long unpackedBytes) =>
        new() { ContentType = "application/gzip", BodyStream = () => new GzipBombBody(unpackedBytes) };

    /// <summary>Extra header lines (name, value) sent after the content type.</summary>
    public IReadOnlyList<(string Name, string Value)> Headers { get; init; } = [];

    /// <summary>A redirect to <paramref name="location"/> (absolute or relative) with a JSON body.</summary>
    public static PeerResponse Redirect(int status, string location) =>
        new() { Status = status, Headers = [("Location", location)], Body = "{}"u8.ToArray() };

    public static PeerResponse Json(int status, string json) => new() { Status = status, Body = Encoding.UTF8.GetBytes(json) };

    public static PeerResponse Text(int status, string text, string contentType = "text/plain") =>
        new() { Status = status, ContentType = contentType, Body = Encoding.UTF8.GetBytes(text) };

    public static PeerResponse Bytes(byte[] body, string contentType = "application/octet-stream") => new() { Body = body, ContentType = contentType };
}

/// <summary>A one-shot signal a test opens to let a held answer go on.</summary>
public sealed class Gate
{
    private readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int arrived;

    /// <summary>True once a connection is waiting at the gate.</summary>
    public bool Reached => Volatile.Read(ref arrived) > 0;

    public int ArrivedCount => Volatile.Read(ref arrived);

    public void Open() => opened.TrySetResult();

    internal Task Pass(CancellationToken token)
    {
        Interlocked.Increment(ref arrived);
        return opened.Task.WaitAsync(token);
    }
}

/// <summary>A scripted misbehaviour applied to one request instead of (or around) the route's answer.</summary>
public abstract record Fault
{
    /// <summary>Only requests whose path equals this take the fault; null matches any.</summary>
    public string? PathFilter { get; init; }

    /// <summary>Answer with a fixed status and body (5xx pages, 4xx, 201/204 with a body, garbage, blank, "null").</summary>
    public sealed record Respond(PeerResponse Response) : Fault;

    /// <summary>Read the request, then reset the connection before any header is sent.</summary>
    public sealed record ResetBeforeHeaders : Fault;

    /// <summary>Send the headers and the first <paramref name="SentBytes"/> of the route's body, then reset.</summary>
    public sealed record ResetMidBody(int SentBytes) : Fault;

    /// <summary>Read the request and never answer (until the server stops).</summary>
    public sealed record Hang : Fault;

    /// <summary>Hold the route's answer until the gate opens.</summary>
    public sealed record Hold(Gate Gate) : Fault;

    /// <summary>Wait <paramref name="After"/> of real time, then send the route's answer.</summary>
    public sealed record Delay(TimeSpan After) : Fault;
}

/// <summary>
/// A small HTTP/1.1 server on raw sockets, bound to 127.0.0.1. Raw sockets let it misbehave the way real servers do
/// (reset connections, hang, trickle chunked bodies). Each connection carries one request and is closed after the
/// answer. Routes are looked up by method and path; every request is recorded.
/// </summary>
public class LoopbackHttpServer : IAsyncDisposable, IDisposable
{
    private const int MaxHeaderBytes = 64 * 1024;
    private const int MaxBodyBytes = 8 * 1024 * 1024;

    private readonly object gate = new();
    private readonly List<PeerRequest> requests = new();
    private readonly List<Fault> faults = new();
    private readonly Dictionary<(string Method, string Path), Func<PeerRequest, PeerResponse>> routes = new();
    private readonly List<(string Prefix, Func<PeerRequest, PeerResponse?> Handler)> prefixRoutes = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Task> connections = new();
    private TcpListener? listener;
    private Task? acceptLoop;
    private int inFlight;
    private int maxInFlight;
    private int accepted;

    public LoopbackHttpServer(int port = 0) => Port = port;

    public int Port { get; private set; }

    public Uri BaseUri => new(string.Create(CultureInfo.InvariantCulture, $"http://127.0.0.1:{Port}/"));

    /// <summary>Requests being answered right now, and the most seen at once.</summary>
    public int InFlight => Volatile.Read(ref inFlight);

    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    /// <summary>TCP connections accepted so far.</summary>
    public int AcceptedConnections => Volatile.Read(ref accepted);

    public IReadOnlyList<PeerRequest> Requests
    {
        get { lock (gate) return requests.ToArray(); }
    }

    public int RequestCount
    {
        get { lock (gate) return requests.Count; }
    }

    public IEnumerable<PeerRequest> RequestsTo(string path) => Requests.Where(r => r.Path == path);

    /// <summary>Starts listening on 127.0.0.1 (a free port when none was given).</summary>
    public LoopbackHttpServer Start()
    {
        Listen();
        return this;
    }

    /// <summary>Stops accepting: new connections are refused until <see cref="AcceptConnections"/>.</summary>
    public void RefuseConnections()
    {
        lock (gate)
        {
            listener?.Stop();
            listener = null;
        }
    }

    /// <summary>Listens again on the same port after <see cref="RefuseConnections"/>.</summary>
    public void AcceptConnections()
    {
        lock (gate)
            if (listener is not null) return;
        Listen();
    }

    public void Map(string method, string path, Func<PeerRequest, PeerResponse> handler)
    {
        lock (gate) routes[(method.ToUpperInvariant(), path)] = handler;
    }

    /// <summary>A handler for every path under <paramref name="prefix"/>; it returns null for paths it does not serve.</summary>
    public void MapPrefix(string prefix, Func<PeerRequest, PeerResponse?> handler)
    {
        lock (gate) prefixRoutes.Add((prefix, handler));
    }

    /// <summary>Applies <paramref name="fault"/> to the next matching request.</summary>
    public void Enqueue(Fault fault)
    {
        lock (gate) faults.Add(fault);
    }

    public void Enqueue(Fault fault, int times)
    {
        for (var i = 0; i < times; i++) Enqueue(fault);
    }

    public int PendingFaults
    {
        get { lock (gate) return faults.Count; }
    }

    private void Listen()
    {
        var socket = new TcpListener(IPAddress.Loopback, Port);
        socket.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        socket.Start(128);
        lock (gate)
        {
            listener = socket;
            Port = ((IPEndPoint)socket.LocalEndpoint).Port;
        }
        acceptLoop = AcceptLoop(socket);
    }

    private async Task AcceptLoop(TcpListener socket)
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await socket.AcceptTcpClientAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception) { return; }
            Interlocked.Increment(ref accepted);
            var task = Task.Run(() => Serve(client));
            lock (gate)
            {
                connections.RemoveAll(t => t.IsCompleted);
                connections.Add(task);
            }
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        client.NoDelay = true;
        var stream = client.GetStream();
        PeerRequest? request;
        try
        {
            request = await ReadRequest(stream).ConfigureAwait(false);
        }
        catch (Exception) { return; }
        if (request is null) return;

        Fault? fault;
        lock (gate)
        {
            request = new PeerRequest
            {
                Number = requests.Count + 1, Method = request.Method, Path = request.Path, Query = request.Query,
                Headers = request.Headers, Body = request.Body,
            };
            requests.Add(request);
            var index = faults.FindIndex(f => f.PathFilter is null || f.PathFilter == request.Path);
            fault = index >= 0 ? faults[index] : null;
            if (index >= 0) faults.RemoveAt(index);
        }

        var now = Interlocked.Increment(ref inFlight);
        for (var seen = maxInFlight; now > seen; seen = maxInFlight)
            if (Interlocked.CompareExchange(ref maxInFlight, now, seen) == seen) break;
        try
        {
            await Answer(client, stream, request, fault).ConfigureAwait(false);
        }
        catch (Exception) { /* the client went away */ }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    private async Task Answer(TcpClient client, NetworkStream stream, PeerRequest request, Fault? fault)
    {
        var token = stopping.Token;
        switch (fault)
        {
            case Fault.ResetBeforeHeaders:
                Reset(client);
                return;
            case Fault.Hang:
                await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
                return;
            case Fault.Hold hold:
                await hold.Gate.Pass(token).ConfigureAwait(false);
                break;
            case Fault.Delay delay:
                await Task.Delay(delay.After, token).ConfigureAwait(false);
                break;
            case Fault.Respond respond:
                await Write(stream, respond.Response, token).ConfigureAwait(false);
                return;
        }

        var response = Route(request);
        if (fault is Fault.ResetMidBody mid)
        {
            var head = Head(response, response.Body.Length, chunked: false);
            await stream.WriteAsync(head, token).ConfigureAwait(false);
            await stream.WriteAsync(response.Body.AsMemory(0, Math.Min(mid.SentBytes, response.Body.Length)), token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
            Reset(client);
            return;
        }
        await Write(stream, response, token).ConfigureAwait(false);
    }

    /// <summary>The answer of the route table; 404 for an unknown path.</summary>
    protected virtual PeerResponse Route(PeerRequest request)
    {
        Func<PeerRequest, PeerResponse>? handler;
        (string Prefix, Func<PeerRequest, PeerResponse?> Handler)[] prefixes;
        lock (gate)
        {
            routes.TryGetValue((request.Method, request.Path), out handler);
            prefixes = prefixRoutes.ToArray();
        }
        try
        {
            if (handler is not null) return handler(request);
            foreach (var (prefix, h) in prefixes)
                if (request.Path.StartsWith(prefix, StringComparison.Ordinal) && h(request) is { } answer)
                    return answer;
        }
        catch (Exception e)
        {
            return PeerResponse.Text(500, "peer handler failed: " + e.Message);
        }
        return PeerResponse.Text(404, "not found");
    }

    private static void Reset(TcpClient client)
    {
        client.LingerState = new LingerOption(true, 0);
        client.Client.Close();
    }

    private static byte[] Head(PeerResponse response, long length, bool chunked)
    {
        var status = response.Status;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\n");
        if (status != 204 || length > 0) text.Append(CultureInfo.InvariantCulture, $"Content-Type: {response.ContentType}\r\n");
        foreach (var (name, value) in response.Headers) text.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        text.Append(chunked ? "Transfer-Encoding: chunked\r\n" : string.Create(CultureInfo.InvariantCulture, $"Content-Length: {length}\r\n"));
        text.Append("Connection: close\r\n\r\n");
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    private static async Task Write(NetworkStream stream, PeerResponse response, CancellationToken token)
    {
        if (response.Delay > TimeSpan.Zero) await Task.Delay(response.Delay, token).ConfigureAwait(false);
        if (response.BodyStream is { } open)
        {
            await using var body = open();
            var known = response.StreamLength;
            await stream.WriteAsync(Head(response, known ?? 0, chunked: known is null), token).ConfigureAwait(false);
            var piece = new byte[64 * 1024];
            int read;
            while ((read = await body.ReadAsync(piece, token).ConfigureAwait(false)) > 0)
            {
                if (known is null) await stream.WriteAsync(Encoding.ASCII.GetBytes(read.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), token).ConfigureAwait(false);
                await stream.WriteAsync(piece.AsMemory(0, read), token).ConfigureAwait(false);
                if (known is null) await stream.WriteAsync("\r\n"u8.ToArray(), token).ConfigureAwait(false);
            }
            if (known is null) await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
            return;
        }
        if (response.Chunks is null)
        {
            await stream.WriteAsync(Head(response, response.Body.Length, chunked: false), token).ConfigureAwait(false);
            await stream.WriteAsync(response.Body, token).ConfigureAwait(false);
            await stream.FlushAsync(token).ConfigureAwait(false);
            return;
        }
        await stream.WriteAsync(Head(response, 0, chunked: true), token).ConfigureAwait(false);
        for (var i = 0; i < response.Chunks.Count; i++)
        {
            if (i == 1 && response.ChunkGate is not null)
            {
                await stream.FlushAsync(token).ConfigureAwait(false);
                await response.ChunkGate.Pass(token).ConfigureAwait(false);
            }
            var chunk = response.Chunks[i];
            if (chunk.Length == 0) continue;
            await stream.WriteAsync(Encoding.ASCII.GetBytes(chunk.Length.ToString("x", CultureInfo.InvariantCulture) + "\r\n"), token).ConfigureAwait(false);
            await stream.WriteAsync(chunk, token).ConfigureAwait(false);
            await stream.WriteAsync("\r\n"u8.ToArray(), token).ConfigureAwait(false);
        }
        await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), token).ConfigureAwait(false);
        await stream.FlushAsync(token).ConfigureAwait(false);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK", 201 => "Created", 204 => "No Content", 301 => "Moved Permanently", 302 => "Found", 303 => "See Other",
        307 => "Temporary Redirect", 308 => "Permanent Redirect", 400 => "Bad Request", 404 => "Not Found",
        422 => "Unprocessable Entity", 500 => "Internal Server Error", 503 => "Service Unavailable",
        _ => "Status",
    };

    private static async Task<PeerRequest?> ReadRequest(NetworkStream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        var headerEnd = -1;
        while (headerEnd < 0)
        {
            var read = await stream.ReadAsync(chunk).ConfigureAwait(false);
            if (read == 0) return null;
            buffer.Write(chunk, 0, read);
            headerEnd = IndexOfHeaderEnd(buffer.GetBuffer(), (int)buffer.Length);
            if (headerEnd < 0 && buffer.Length > MaxHeaderBytes) return null;
        }
        var all = buffer.ToArray();
        var headText = Encoding.ASCII.GetString(all, 0, headerEnd);
        var lines = headText.Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length < 2) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var length = headers.TryGetValue("Content-Length", out var lengthText)
            && int.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (length > MaxBodyBytes) return null;
        var body = new byte[length];
        var have = Math.Min(all.Length - (headerEnd + 4), length);
        Array.Copy(all, headerEnd + 4, body, 0, have);
        while (have < length)
        {
            var read = await stream.ReadAsync(body.AsMemory(have)).ConfigureAwait(false);
            if (read == 0) return null;
            have += read;
        }
        var target = first[1];
        var q = target.IndexOf('?', StringComparison.Ordinal);
        return new PeerRequest
        {
            Number = 0, Method = first[0].ToUpperInvariant(), Path = q < 0 ? target : target[..q], Query = q < 0 ? string.Empty : target[(q + 1)..],
            Headers = headers, Body = body,
        };
    }

    private static int IndexOfHeaderEnd(byte[] data, int length)
    {
        for (var i = 0; i + 3 < length; i++)
            if (data[i] == '\r' && data[i + 1] == '\n' && data[i + 2] == '\r' && data[i + 3] == '\n') return i;
        return -1;
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        RefuseConnections();
        Task[] open;
        lock (gate) open = connections.ToArray();
        try { await Task.WhenAll(open).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false); }
        catch (Exception) { /* connections end with the process */ }
        if (acceptLoop is not null)
        {
            try { await acceptLoop.ConfigureAwait(false); } catch (Exception) { }
        }
        stopping.Dispose();
        GC.SuppressFinalize(this);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>A read-only, forward-only stream whose bytes are made as they are read.</summary>
public abstract class MadeBody : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public abstract override int Read(Span<byte> buffer);

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => new(Read(buffer.Span));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => Task.FromResult(Read(buffer, offset, count));
}

/// <summary>A read-only stream of a fixed pseudo-random byte sequence (xorshift), made as it is read.</summary>
public sealed class GeneratedBody(long length) : MadeBody
{
    private ulong state = 0x9E3779B97F4A7C15UL;
    private long position;

    public override long Length => length;


    public override int Read(Span<byte> buffer)
    {
        var n = (int)Math.Min(buffer.Length, length - position);
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 7;
            state ^= state << 17;
            buffer[i] = (byte)state;
        }
        position += n;
        return n;
    }

}

/// <summary>A read-only stream of the gzip form of <c>unpackedBytes</c> zero bytes, compressed a mebibyte at a time as it is read.</summary>
public sealed class GzipBombBody : MadeBody
{
    private readonly MemoryStream pending = new();
    private readonly System.IO.Compression.GZipStream gzip;
    private readonly byte[] zeros = new byte[1024 * 1024];
    private long left;
    private bool finished;

    public GzipBombBody(long unpackedBytes)
    {
        left = unpackedBytes;
        gzip = new System.IO.Compression.GZipStream(pending, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true);
    }


    public override int Read(Span<byte> buffer)
    {
        while (pending.Position == pending.Length && !finished)
        {
            pending.SetLength(0);
            if (left > 0)
            {
                var n = (int)Math.Min(zeros.Length, left);
                gzip.Write(zeros, 0, n);
                left -= n;
            }
            else
            {
                gzip.Dispose();
                finished = true;
            }
            pending.Position = 0;
        }
        return pending.Read(buffer);
    }


    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            gzip.Dispose();
            pending.Dispose();
        }
        base.Dispose(disposing);
    }
}
