using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Rooms.Discovery;

/// <summary>A room server that answered on the local network: where it is and the game version it serves.</summary>
public sealed record LanHost(IPAddress Address, int Port, string Version)
{
    /// <summary>The address a game plays through, as <c>--server</c> takes it.</summary>
    public Uri ServerAddress => new($"http://{(Address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{Address}]" : Address.ToString())}:{Port}/");
}

/// <summary>
/// Looks for room servers on the local network: sends one query to each target (the broadcast addresses of this
/// machine's networks, and this machine itself) and hands over every server that answers it, once, until the time to
/// listen is over or the look is cancelled. Datagrams that are not an answer to this query are ignored.
/// </summary>
public static class LanHostFinder
{
    public static async Task FindAsync(IReadOnlyList<IPEndPoint> targets, Action<LanHost> found, TimeSpan listen, TimeProvider time,
        CancellationToken cancellationToken)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
        var nonce = DiscoveryDatagram.NewNonce();
        var query = DiscoveryDatagram.Query(nonce);
        foreach (var target in targets)
        {
            try
            {
                await socket.SendToAsync(query, SocketFlags.None, target, cancellationToken);
            }
            catch (SocketException)
            {
                // A network that is down or has no route: the other targets may still answer.
            }
        }

        using var timeout = new CancellationTokenSource(listen, time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
        var seen = new HashSet<(IPAddress, int)>();
        var buffer = new byte[DiscoveryDatagram.MaxBytes + 1];
        while (true)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await socket.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), either.Token);
            }
            catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                // An unreachable port reported for one of the targets: keep listening for the others.
                continue;
            }

            if (DiscoveryDatagram.ReadAnswer(buffer.AsSpan(0, received.ReceivedBytes)) is { } answer && answer.Nonce == nonce
                && received.RemoteEndPoint is IPEndPoint from)
            {
                var address = from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address;
                if (seen.Add((address, answer.Port)))
                {
                    found(new LanHost(address, answer.Port, answer.Version));
                }
            }
        }
    }
}
