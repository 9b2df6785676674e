using System.Net;
using System.Net.Sockets;

namespace Rollaroo.Server.Limits;

/// <summary>
/// Who a request counts against: its connection's remote address. An IPv4 address as it is (an IPv4-mapped IPv6 one
/// too); an IPv6 address by its /64 network, the least a single home or machine is given, so that one machine cannot
/// count as millions of addresses.
/// </summary>
internal static class RemoteAddress
{
    public static string Of(HttpContext context) => Key(context.Connection.RemoteIpAddress);

    public static string Key(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
