using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The stored bytes of every room together (<see cref="StoredBytes"/>): a room takes from it before it keeps more,
/// and gives back what it lets go, so the rooms never hold more than <see cref="RoomServiceOptions.MaxStoredBytes"/>.
/// </summary>
internal sealed class StoreBudget(IOptions<RoomServiceOptions> options)
{
    private long _used;

    public long Used => Interlocked.Read(ref _used);

    /// <summary>Takes the bytes, or refuses with cache-full when the server's store would then hold more than its most.</summary>
    public void Take(long bytes)
    {
        if (bytes <= 0)
        {
            return;
        }

        if (Interlocked.Add(ref _used, bytes) > options.Value.MaxStoredBytes)
        {
            Interlocked.Add(ref _used, -bytes);
            throw new RoomFailure(RoomErrors.CacheFull, $"The server's rooms hold their most stored bytes ({options.Value.MaxStoredBytes}).");
        }
    }

    public void Give(long bytes)
    {
        if (bytes > 0)
        {
            Interlocked.Add(ref _used, -bytes);
        }
    }
}
