using System.Net.WebSockets;
using System.Text;

namespace Rollaroo.Server.Tests;

/// <summary>
/// A WebSocket to the hub that speaks SignalR's JSON protocol by hand, record by record, as a hostile client can:
/// it sends exactly what the test writes and nothing of its own (no pings).
/// </summary>
internal sealed class RawHubSocket : IAsyncDisposable
{
    private const char RecordSeparator = '\u001e';
    private readonly ClientWebSocket _socket = new();

    private RawHubSocket()
    {
    }

    /// <summary>Opens the socket (without negotiation) and completes the handshake.</summary>
    public static async Task<RawHubSocket> OpenAsync(LiveServer server, string? token)
    {
        var raw = new RawHubSocket();
        if (token is not null)
        {
            raw._socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        }

        var address = new UriBuilder(new Uri(server.Address, "rooms")) { Scheme = "ws" }.Uri;
        await raw._socket.ConnectAsync(address, CancellationToken.None).WaitAsync(LiveServer.Patience);
        await raw.SendAsync("""{"protocol":"json","version":1}""");
        Assert.Equal("{}", await raw.ReceiveAsync());
        return raw;
    }

    public Task SendAsync(string record) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(record + RecordSeparator), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(LiveServer.Patience);

    /// <summary>Sends a record; false when the server has already cut the socket.</summary>
    public async Task<bool> TrySendAsync(string record)
    {
        try
        {
            await SendAsync(record);
            return true;
        }
        catch (Exception cut) when (cut is WebSocketException or IOException || _socket.State != WebSocketState.Open)
        {
            return false;
        }
    }

    /// <summary>The next record from the server, or null once it has closed the socket.</summary>
    public async Task<string?> ReceiveAsync()
    {
        var text = new StringBuilder();
        var buffer = new byte[4096];
        while (true)
        {
            WebSocketReceiveResult result;
            try
            {
                result = await _socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(LiveServer.Patience);
            }
            catch (WebSocketException)
            {
                return null;
            }

            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            text.Append(Encoding.UTF8.GetString(buffer, 0, result.Count));
            if (text.Length > 0 && text[^1] == RecordSeparator)
            {
                return text.ToString(0, text.Length - 1);
            }
        }
    }

    /// <summary>Reads (and drops) what the server sends until it closes the socket.</summary>
    public async Task ClosedAsync()
    {
        while (await ReceiveAsync() is not null)
        {
        }
    }

    public ValueTask DisposeAsync()
    {
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
