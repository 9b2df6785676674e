using System.Net;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms.Discovery;

namespace Rollaroo.Desktop.Online;

/// <summary>
/// The look for hosts on the local network: one query to the broadcast address of each of this machine's networks,
/// to the limited broadcast address, and to this machine itself (a host in another window here).
/// </summary>
internal sealed class LanHostSearch(Func<IReadOnlyList<NetworkAddress>> addresses, int discoveryPort, TimeProvider time) : ILanHostSearch
{
    public static readonly TimeSpan Listen = TimeSpan.FromSeconds(1.5);

    public Task SearchAsync(Action<LanHost> found, CancellationToken cancellationToken) =>
        LanHostFinder.FindAsync(Targets(addresses(), discoveryPort), found, Listen, time, cancellationToken);

    public static IReadOnlyList<IPEndPoint> Targets(IReadOnlyList<NetworkAddress> addresses, int port) =>
    [
        .. addresses.Select(address => address.Broadcast).Append(IPAddress.Broadcast).Append(IPAddress.Loopback).Distinct()
            .Select(address => new IPEndPoint(address, port)),
    ];
}
