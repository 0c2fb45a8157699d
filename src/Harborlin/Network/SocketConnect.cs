using System.Net;
using System.Net.Sockets;
using System.Threading.Tasks.Sources;

namespace Harborlin.Network;

/// <summary>
/// The TCP connection of the SDK's HTTP client, opened as the runtime's own handler opens it (a socket of the default
/// kind, no Nagle delay, every address of the host tried in turn by the socket) through the socket's event-args
/// connect, which reports a failure as an error code. The task form of the connect throws a failed connect with the
/// stack trace of where it failed, source lines included; reading the lines loads the runtime's debug-symbol reader
/// and its collections (about 2 MiB resident for the rest of the process) at the first refused connect, which is
/// every start without the server. The failure still reaches the caller as the same socket error.
/// </summary>
internal sealed class SocketConnect : IValueTaskSource
{
    private static readonly Action<object?> CancelConnect = static s => Socket.CancelConnectAsync((SocketAsyncEventArgs)s!);

    private readonly SocketAsyncEventArgs args = new();
    private ManualResetValueTaskSourceCore<bool> core = new() { RunContinuationsAsynchronously = true };

    private SocketConnect() => args.Completed += static (_, e) => ((SocketConnect)e.UserToken!).Done();

    /// <summary>The handler's connect step: the host and port of <paramref name="context"/> as a stream.</summary>
    public static ValueTask<Stream> OpenAsync(SocketsHttpConnectionContext context, CancellationToken token) => OpenAsync(context.DnsEndPoint, token);

    /// <summary>A connection to <paramref name="endPoint"/> as a stream that owns its socket.</summary>
    public static async ValueTask<Stream> OpenAsync(DnsEndPoint endPoint, CancellationToken token)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await ConnectAsync(socket, endPoint, token).ConfigureAwait(false);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Connects <paramref name="socket"/> to <paramref name="endPoint"/>; a failure throws the socket's error as a
    /// <see cref="SocketException"/>, a cancelled connect an <see cref="OperationCanceledException"/> of the token.
    /// </summary>
    public static async ValueTask ConnectAsync(Socket socket, EndPoint endPoint, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        var connect = new SocketConnect();
        var args = connect.args;
        args.RemoteEndPoint = endPoint;
        args.UserToken = connect;
        try
        {
            using (token.UnsafeRegister(CancelConnect, args))
            {
                if (socket.ConnectAsync(args)) await new ValueTask(connect, connect.core.Version).ConfigureAwait(false);
            }
            if (args.SocketError == SocketError.Success) return;
            if (args.SocketError == SocketError.OperationAborted && token.IsCancellationRequested) throw new OperationCanceledException(token);
            throw new SocketException((int)args.SocketError);
        }
        finally
        {
            args.Dispose();
        }
    }

    private void Done() => core.SetResult(true);

    void IValueTaskSource.GetResult(short token) => core.GetResult(token);

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => core.GetStatus(token);

    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        core.OnCompleted(continuation, state, token, flags);
}
