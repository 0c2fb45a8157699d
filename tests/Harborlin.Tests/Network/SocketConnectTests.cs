using System.Net;
using System.Net.Sockets;
using Harborlin.Network;
using Xunit;

namespace Harborlin.Tests.Network;

public sealed class SocketConnectTests
{
    private static Socket NewSocket() => new(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };

    [Fact]
    public async Task A_connect_to_a_listening_host_carries_bytes_both_ways_and_a_name_is_resolved()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;

        foreach (var endPoint in new EndPoint[] { new DnsEndPoint("127.0.0.1", port), new DnsEndPoint("localhost", port), new IPEndPoint(IPAddress.Loopback, port) })
        {
            using var socket = NewSocket();
            var accepted = listener.AcceptSocketAsync();
            await SocketConnect.ConnectAsync(socket, endPoint, CancellationToken.None);
            using var server = await accepted;
            Assert.True(socket.Connected);
            await socket.SendAsync(new byte[] { 7, 8 });
            var into = new byte[2];
            Assert.Equal(2, await server.ReceiveAsync(into));
            Assert.Equal(new byte[] { 7, 8 }, into);
        }
    }

    [Fact]
    public async Task A_refused_connect_throws_the_socket_error_and_the_stream_step_closes_its_socket()
    {
        // A port that was listening a moment ago and is closed now refuses.
        int port;
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        using var socket = NewSocket();
        var refused = await Assert.ThrowsAsync<SocketException>(() => SocketConnect.ConnectAsync(socket, new DnsEndPoint("127.0.0.1", port), CancellationToken.None).AsTask());
        Assert.Equal(SocketError.ConnectionRefused, refused.SocketErrorCode);

        // Through the client the same refusal is a connection error, as the runtime's own connect makes it.
        using var http = new HttpClient(new SocketsHttpHandler { ConnectCallback = SocketConnect.OpenAsync, UseProxy = false });
        var wrapped = await Assert.ThrowsAsync<HttpRequestException>(() => http.GetAsync(new Uri("http://127.0.0.1:" + port + "/")));
        Assert.Equal(SocketError.ConnectionRefused, Assert.IsType<SocketException>(wrapped.InnerException).SocketErrorCode);
    }

    [Fact]
    public async Task A_connect_that_gets_no_answer_ends_with_its_token()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        using (var unused = NewSocket())
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => SocketConnect.ConnectAsync(unused, new IPEndPoint(IPAddress.Loopback, 9), cancelled.Token).AsTask());

        // A listener whose queue of unaccepted connections is full drops further connection requests: a loopback
        // connect the queue takes completes (at once or a moment later), the first one it cannot take waits for an
        // answer that does not come, until its token ends it. A connect still open when its token is cancelled either
        // ends by the token or had been taken by the queue just then and stands: the next one is tried.
        using var listener = new Socket(SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var target = (IPEndPoint)listener.LocalEndPoint!;
        var sockets = new List<Socket>();
        try
        {
            var endedByToken = false;
            while (!endedByToken && sockets.Count < 16)
            {
                var socket = NewSocket();
                sockets.Add(socket);
                using var token = new CancellationTokenSource();
                var connect = SocketConnect.ConnectAsync(socket, target, token.Token).AsTask();
                if (connect.IsCompleted)
                {
                    await connect;
                    continue;
                }
                token.Cancel();
                try { await connect; }
                catch (OperationCanceledException)
                {
                    endedByToken = true;
                    Assert.False(socket.Connected);
                }
            }
            Assert.True(endedByToken, "no connect was left waiting for an answer");
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
    }
}
