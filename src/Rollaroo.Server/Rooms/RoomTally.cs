namespace Rollaroo.Server.Rooms;

/// <summary>A count of open rooms held under a most: the server's, or those one connection has made.</summary>
internal sealed class RoomTally
{
    private int _count;

    public bool TryTake(int most)
    {
        if (Interlocked.Increment(ref _count) <= most)
        {
            return true;
        }

        Interlocked.Decrement(ref _count);
        return false;
    }

    public void Give() => Interlocked.Decrement(ref _count);
}
