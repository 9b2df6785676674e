using System.Net;
using System.Net.Sockets;
using Rollaroo.Rooms.Discovery;

namespace Rollaroo.Server.Discovery;

/// <summary>
/// One open discovery socket: every valid query it receives is answered with the game's version and the room server's
/// port, within the answer budget; every other datagram (too long, another shape) is dropped unread.
/// </summary>
internal sealed class DiscoveryListener : IAsyncDisposable
{
    private readonly Socket _socket;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private DiscoveryListener(Socket socket, string version, int serverPort, AnswerBudget budget)
    {
        _socket = socket;
        _loop = Task.Run(() => AnswerAsync(version, serverPort, budget, _stop.Token));
    }

    /// <summary>The UDP port it listens on (the one asked for, or the one given for port 0).</summary>
    public int Port => ((IPEndPoint)_socket.LocalEndPoint!).Port;

    public static DiscoveryListener Open(IPEndPoint at, string version, int serverPort, AnswerBudget budget)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { EnableBroadcast = true };
        try
        {
            socket.Bind(at);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        return new DiscoveryListener(socket, version, serverPort, budget);
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _socket.Dispose();
        try
        {
            await _loop;
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }

        _stop.Dispose();
    }

    private async Task AnswerAsync(string version, int serverPort, AnswerBudget budget, CancellationToken stop)
    {
        // One byte more than any valid datagram: a longer one arrives truncated and fails the exact shape.
        var buffer = new byte[DiscoveryDatagram.MaxBytes + 1];
        while (!stop.IsCancellationRequested)
        {
            SocketReceiveFromResult received;
            try
            {
                received = await _socket.ReceiveFromAsync(buffer, SocketFlags.None, new IPEndPoint(IPAddress.Any, 0), stop);
            }
            catch (SocketException)
            {
                // An error reported for an earlier answer's destination: not this socket's end.
                continue;
            }

            if (DiscoveryDatagram.ReadQuery(buffer.AsSpan(0, received.ReceivedBytes)) is not { } nonce
                || received.RemoteEndPoint is not IPEndPoint from || !budget.TryTake(from.Address))
            {
                continue;
            }

            try
            {
                await _socket.SendToAsync(DiscoveryDatagram.Answer(nonce, version, serverPort), SocketFlags.None, from, stop);
            }
            catch (SocketException)
            {
                // The asker is gone: nothing to do.
            }
        }
    }
}
