using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Bench.Online;

/// <summary>
/// One device's network to the room server: a TCP relay on a loopback port of its own that the device
/// takes for the server. Cut, it resets every connection through it at once and resets every new one
/// as soon as it comes, as a dropped Wi-Fi does to a device that tries again; restored, it relays again.
/// </summary>
internal sealed class CuttableLink : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly IPEndPoint _server;
    private readonly HashSet<Socket> _open = [];
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _accepting;
    private volatile bool _cut;

    public CuttableLink(Uri server)
    {
        _server = new IPEndPoint(IPAddress.Parse(server.Host), server.Port);
        _listener.Start(512);
        Address = new UriBuilder(server) { Port = ((IPEndPoint)_listener.LocalEndpoint).Port }.Uri;
        _accepting = AcceptAsync();
    }

    /// <summary>Where the device finds "the server".</summary>
    public Uri Address { get; }

    public bool IsCut => _cut;

    /// <summary>Connections reset by a cut, those through the link then and those tried while it lasted.</summary>
    public int Reset => Volatile.Read(ref _reset);

    private int _reset;

    public void Cut()
    {
        _cut = true;
        List<Socket> open;
        lock (_open)
        {
            open = [.. _open];
            _open.Clear();
        }

        Interlocked.Add(ref _reset, open.Count);
        open.ForEach(Abort);
    }

    public void Restore() => _cut = false;

    public async ValueTask DisposeAsync()
    {
        await _closing.CancelAsync();
        _listener.Stop();
        await _accepting;
        lock (_open)
        {
            foreach (var socket in _open)
            {
                socket.Dispose();
            }

            _open.Clear();
        }

        _closing.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!_closing.IsCancellationRequested)
        {
            Socket device;
            try
            {
                device = await _listener.AcceptSocketAsync(_closing.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            if (_cut)
            {
                Interlocked.Increment(ref _reset);
                Abort(device);
                continue;
            }

            _ = RelayAsync(device);
        }
    }

    private async Task RelayAsync(Socket device)
    {
        var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        device.NoDelay = true;
        Track(device);
        Track(server);
        try
        {
            await server.ConnectAsync(_server, _closing.Token);
            await Task.WhenAny(PumpAsync(device, server), PumpAsync(server, device));
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            Forget(device);
            Forget(server);
        }
    }

    // Bytes one way until that side closes or the link is cut; then both sockets go.
    private static async Task PumpAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await from.ReceiveAsync(buffer, SocketFlags.None);
                if (read == 0)
                {
                    break;
                }

                for (int sent = 0; sent < read;)
                {
                    sent += await to.SendAsync(buffer.AsMemory(sent, read - sent), SocketFlags.None);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }

    private void Track(Socket socket)
    {
        lock (_open)
        {
            if (_cut)
            {
                Abort(socket);
                return;
            }

            _open.Add(socket);
        }
    }

    private void Forget(Socket socket)
    {
        bool tracked;
        lock (_open)
        {
            tracked = _open.Remove(socket);
        }

        if (tracked)
        {
            socket.Dispose();
        }
    }

    // A reset, not a tidy close: neither end is told goodbye.
    private static void Abort(Socket socket)
    {
        try
        {
            socket.LingerState = new LingerOption(true, 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        socket.Dispose();
    }
}
