using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Options;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The hub's connections, in total and by remote address (an IPv6 address by its /64, which one subscriber
/// usually holds whole), and the pace at which each address opens new ones. A new connection is weighed twice:
/// when it asks for one (<see cref="TryAttempt"/>, at negotiation or a direct WebSocket request: refusals there are
/// answered before any connection state is made), and when its transport starts (<see cref="TryOpen"/>), which holds
/// a place until <see cref="Close"/>.
/// </summary>
internal sealed class ConnectionBudget(ConnectionClock clock, IOptions<RoomServiceOptions> options)
{
    private const int SweepEvery = 1024;

    private readonly object _gate = new();
    private readonly Dictionary<string, Address> _addresses = new(StringComparer.Ordinal);
    private int _open;
    private int _attemptsSinceSweep;

    public int Open
    {
        get
        {
            lock (_gate)
            {
                return _open;
            }
        }
    }

    public ConnectionVerdict TryAttempt(IPAddress? remote)
    {
        var limits = options.Value;
        lock (_gate)
        {
            var now = clock.Time.GetTimestamp();
            SweepNow(now);
            if (_open >= limits.MaxConnections)
            {
                return ConnectionVerdict.ServerFull;
            }

            var address = Of(remote, now);
            if (address.Open >= limits.MaxConnectionsPerAddress)
            {
                return ConnectionVerdict.AddressFull;
            }

            address.Refill(now, clock.Time, limits);
            if (address.Tokens < 1)
            {
                return ConnectionVerdict.TooFast;
            }

            address.Tokens -= 1;
            return ConnectionVerdict.Admitted;
        }
    }

    /// <summary>A connection's transport has started: it holds a place, unless the server or its address is full.</summary>
    public bool TryOpen(IPAddress? remote)
    {
        var limits = options.Value;
        lock (_gate)
        {
            var address = Of(remote, clock.Time.GetTimestamp());
            if (_open >= limits.MaxConnections || address.Open >= limits.MaxConnectionsPerAddress)
            {
                return false;
            }

            address.Open++;
            _open++;
            return true;
        }
    }

    public void Close(IPAddress? remote)
    {
        lock (_gate)
        {
            if (_addresses.TryGetValue(KeyOf(remote), out var address) && address.Open > 0)
            {
                address.Open--;
                _open--;
            }
        }
    }

    /// <summary>
    /// What addresses count by: an IPv4 address (also one mapped into IPv6) whole, an IPv6 address by its first 64
    /// bits; a connection with no address (not over TCP) counts as one address.
    /// </summary>
    public static string KeyOf(IPAddress? remote)
    {
        if (remote is null)
        {
            return "-";
        }

        if (remote.IsIPv4MappedToIPv6)
        {
            remote = remote.MapToIPv4();
        }

        if (remote.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return remote.ToString();
        }

        var bytes = remote.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    private Address Of(IPAddress? remote, long now)
    {
        var key = KeyOf(remote);
        if (!_addresses.TryGetValue(key, out var address))
        {
            address = new Address(options.Value.ConnectionBurst, now);
            _addresses[key] = address;
        }

        return address;
    }

    // Now and then the addresses with no connection and a full bucket are forgotten: they would start afresh the same.
    private void SweepNow(long now)
    {
        if (++_attemptsSinceSweep < SweepEvery)
        {
            return;
        }

        _attemptsSinceSweep = 0;
        var limits = options.Value;
        foreach (var (key, address) in _addresses.ToList())
        {
            address.Refill(now, clock.Time, limits);
            if (address.Open == 0 && address.Tokens >= limits.ConnectionBurst)
            {
                _addresses.Remove(key);
            }
        }
    }

    private sealed class Address(double tokens, long last)
    {
        public int Open { get; set; }

        public double Tokens { get; set; } = tokens;

        private long _last = last;

        public void Refill(long now, TimeProvider time, RoomServiceOptions limits)
        {
            var seconds = time.GetElapsedTime(_last, now).TotalSeconds;
            _last = now;
            Tokens = Math.Min(limits.ConnectionBurst, Tokens + seconds * limits.ConnectionsPerSecond);
        }
    }
}

internal enum ConnectionVerdict
{
    Admitted,

    /// <summary>The server holds its most connections.</summary>
    ServerFull,

    /// <summary>The address holds its most connections.</summary>
    AddressFull,

    /// <summary>The address opened its most new connections for now.</summary>
    TooFast,
}
