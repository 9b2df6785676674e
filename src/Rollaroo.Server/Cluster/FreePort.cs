using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Server.Cluster;

/// <summary>A TCP port nobody listens on right now, as the system hands one out.</summary>
internal static class FreePort
{
    public static int Take(IPAddress address)
    {
        using var listener = new TcpListener(address, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
