namespace Rollaroo.Game.Platform;

/// <summary>
/// Where the room server is. Asked before every connection attempt, so that when the window that
/// hosted the server has gone, the next one to reconnect can find a new host or become it.
/// </summary>
public interface IRoomServerLocator
{
    /// <summary>The server's base address (such as http://127.0.0.1:5290/); throws when none can be reached or started.</summary>
    Task<Uri> LocateAsync(CancellationToken cancellationToken);

    /// <summary>Moves on whenever the address to use may have changed (a new choice, a server lost): an address found before is stale.</summary>
    int Changes => 0;

    /// <summary>A connection to this address, once made, was lost: a locator that knows other servers starts its next look at the next one.</summary>
    void Lost(Uri address)
    {
    }
}

/// <summary>A server at a known address, as tests and a <c>--server</c> option give it.</summary>
public sealed class FixedRoomServer(Uri address) : IRoomServerLocator
{
    public Uri Address { get; } = address;

    public Task<Uri> LocateAsync(CancellationToken cancellationToken) => Task.FromResult(Address);
}
