using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Rollaroo.Bench.Hostile;

/// <summary>
/// Connections that leave from a loopback address of their own (127.x.y.z), so one process is as many machines as
/// it likes: the server counts its budgets by the address a connection comes from.
/// </summary>
internal static class SourceAddress
{
    // One invoker an address: a WebSocket takes a connection of its own from it and keeps it after the upgrade.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<IPAddress, HttpMessageInvoker> Invokers = new();

    /// <summary>The n-th address of a block: 127.{block}.{n / 250}.{n % 250 + 1}.</summary>
    public static IPAddress Of(int block, int n) => new([127, (byte)block, (byte)(n / 250), (byte)(n % 250 + 1)]);

    /// <summary>A WebSocket to <paramref name="address"/> from <paramref name="from"/>, with the bearer token.</summary>
    public static async Task<ClientWebSocket> WebSocketAsync(Uri address, IPAddress from, string token, CancellationToken cancellation) =>
        await TryWebSocketAsync(address, from, token, cancellation) is { Socket: { } socket }
            ? socket
            : throw new WebSocketException("The hub refused the connection.");

    /// <summary>The WebSocket, or the HTTP status the server refused it with (0: no answer).</summary>
    public static async Task<(ClientWebSocket? Socket, int Status)> TryWebSocketAsync(Uri address, IPAddress from, string token, CancellationToken cancellation)
    {
        var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        try
        {
            await socket.ConnectAsync(address, Invokers.GetOrAdd(from, static a => new HttpMessageInvoker(Rollaroo.Testing.Processes.LeavingFrom.Handler(a))), cancellation);
            return (socket, 101);
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or OperationCanceledException or IOException)
        {
            var status = (int)socket.HttpStatusCode;
            socket.Dispose();
            return (null, status);
        }
    }

    /// <summary>A hub connection over a WebSocket from <paramref name="from"/>, without negotiation.</summary>
    public static void From(IHubConnectionBuilder builder, IPAddress from, string token) =>
        builder.Services.Configure<HttpConnectionOptions>(options =>
        {
            options.SkipNegotiation = true;
            options.Transports = HttpTransportType.WebSockets;
            options.WebSocketFactory = async (context, cancellation) => await WebSocketAsync(context.Uri, from, token, cancellation);
        });
}
