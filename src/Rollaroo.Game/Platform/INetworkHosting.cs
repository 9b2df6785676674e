using Rollaroo.Rooms.Discovery;

namespace Rollaroo.Game.Platform;

/// <summary>
/// Opening this computer's room server to the local network, so that friends' games find it and play through it,
/// and closing it again. Only a host with a server of its own offers it.
/// </summary>
public interface INetworkHosting
{
    /// <summary>The TCP port friends' games connect to.</summary>
    int ServerPort { get; }

    /// <summary>The UDP port the server answers games looking for it on.</summary>
    int DiscoveryPort { get; }

    /// <summary>Opens the server to the network (starting it when none runs); the address friends use, or why not.</summary>
    Task<HostingResult> OpenAsync(CancellationToken cancellationToken);

    /// <summary>Closes it to the network again; the server stays for this computer.</summary>
    Task CloseAsync(CancellationToken cancellationToken);
}

/// <summary>The address friends use, or else what went wrong.</summary>
public sealed record HostingResult(Uri? Address, string? Problem);

/// <summary>Looks for room servers on the local network.</summary>
public interface ILanHostSearch
{
    /// <summary>Asks the network once and hands over each server that answers, until its moment to listen is over.</summary>
    Task SearchAsync(Action<LanHost> found, CancellationToken cancellationToken);
}
