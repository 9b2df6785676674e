using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Rollaroo.Bench.Hostile;

/// <summary>
/// A hub connection spoken by hand (SignalR's JSON protocol over a WebSocket, no negotiation), as light as a
/// hostile client makes it: it sends only what it is told to and drops whatever the server sends.
/// </summary>
internal sealed class RawHub : IAsyncDisposable
{
    private const char RecordSeparator = '\u001e';
    private readonly ClientWebSocket _socket;
    private readonly SemaphoreSlim _sending = new(1);
    private readonly Task _draining;

    private RawHub(ClientWebSocket socket)
    {
        _socket = socket;
        _draining = DrainAsync();
    }

    public bool IsOpen => _socket.State == WebSocketState.Open;

    /// <summary>Completes when the server has closed the connection.</summary>
    public Task Closed => _draining;

    /// <summary>The socket with its handshake done, or the HTTP status of the refusal (0: no answer).</summary>
    public static async Task<(RawHub? Hub, int Refusal)> OpenAsync(Uri server, IPAddress from, string token, CancellationToken cancellation)
    {
        var address = new UriBuilder(new Uri(server, "rooms")) { Scheme = "ws" }.Uri;
        var (socket, status) = await SourceAddress.TryWebSocketAsync(address, from, token, cancellation);
        if (socket is null)
        {
            return (null, status);
        }

        var hub = new RawHub(socket);
        try
        {
            await hub.SendAsync("""{"protocol":"json","version":1}""" + RecordSeparator);
            return (hub, 0);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            await hub.DisposeAsync();
            return (null, 0);
        }
    }

    public Task ConnectAsync(string userId) =>
        SendAsync($$"""{"type":1,"invocationId":"c","target":"Connect","arguments":["0.5","{{userId}}","Hostile"]}""" + RecordSeparator);

    public Task PingAsync() => SendAsync("""{"type":6}""" + RecordSeparator);

    /// <summary>Sends records as one WebSocket message; false once the connection is gone.</summary>
    public async Task<bool> TrySendAsync(string records)
    {
        try
        {
            await SendAsync(records);
            return true;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Abort();
        try
        {
            await _draining;
        }
        catch (Exception)
        {
        }

        _socket.Dispose();
        _sending.Dispose();
    }

    private async Task SendAsync(string records)
    {
        await _sending.WaitAsync();
        try
        {
            await _socket.SendAsync(Encoding.UTF8.GetBytes(records), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        finally
        {
            _sending.Release();
        }
    }

    private async Task DrainAsync()
    {
        var buffer = new byte[4096];
        try
        {
            while (true)
            {
                var result = await _socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
        }
    }
}
