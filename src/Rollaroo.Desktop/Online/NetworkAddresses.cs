using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Rollaroo.Desktop.Online;

/// <summary>One IPv4 address of this machine on a local network, with its network's mask.</summary>
internal sealed record NetworkAddress(IPAddress Address, IPAddress Mask)
{
    /// <summary>The network's broadcast address.</summary>
    public IPAddress Broadcast
    {
        get
        {
            var address = Address.GetAddressBytes();
            var mask = Mask.GetAddressBytes();
            return new IPAddress([.. address.Select((b, i) => (byte)(b | ~mask[i]))]);
        }
    }

    /// <summary>Whether it is in one of the ranges kept for private networks (10/8, 172.16/12, 192.168/16).</summary>
    public bool IsPrivate => Address.GetAddressBytes() is [10, ..] or [172, >= 16 and <= 31, ..] or [192, 168, ..];
}

/// <summary>This machine's addresses on its local networks, as the system lists them; tests hand in their own.</summary>
internal static class NetworkAddresses
{
    public static IReadOnlyList<NetworkAddress> OfThisMachine()
    {
        try
        {
            return
            [
                .. NetworkInterface.GetAllNetworkInterfaces()
                    .Where(card => card.OperationalStatus == OperationalStatus.Up && card.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    .SelectMany(card => card.GetIPProperties().UnicastAddresses)
                    .Where(unicast => unicast.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(unicast.Address))
                    .Select(unicast => new NetworkAddress(unicast.Address, unicast.IPv4Mask)),
            ];
        }
        catch (NetworkInformationException)
        {
            return [];
        }
    }

    /// <summary>The address to show friends: the first on a private network, or else the first there is.</summary>
    public static NetworkAddress? ForFriends(IReadOnlyList<NetworkAddress> addresses) =>
        addresses.FirstOrDefault(address => address.IsPrivate) ?? addresses.FirstOrDefault();
}
