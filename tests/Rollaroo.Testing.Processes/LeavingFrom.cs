using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Testing.Processes;

/// <summary>HTTP connections that leave from a chosen loopback address, so that one process can be many machines to a server.</summary>
public static class LeavingFrom
{
    /// <summary>A handler whose every connection is bound to <paramref name="from"/> before it connects.</summary>
    public static SocketsHttpHandler Handler(IPAddress from) => new()
    {
        ConnectCallback = async (context, cancellation) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    };
}
