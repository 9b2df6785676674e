namespace Rollaroo.Bench.Online;

/// <summary>
/// Random matchmaking fills the oldest open room first, so two matches whose devices ask at the same
/// moment would share rooms. The benchmark's matches take their turn at it one at a time, in the
/// order they asked: a match holds its turn from its first join until each of its devices is in a
/// room. Nobody blocks: a match that waits ticks its devices on the menu meanwhile.
/// </summary>
internal sealed class Matchmaking
{
    private long _next;
    private long _serving;

    public long Take() => Interlocked.Increment(ref _next) - 1;

    public bool IsTurn(long ticket) => Interlocked.Read(ref _serving) == ticket;

    /// <summary>Passes the turn on; only the holder's call counts.</summary>
    public void Done(long ticket) => Interlocked.CompareExchange(ref _serving, ticket + 1, ticket);

    /// <summary>A match that gives up while it waits: the turn skips its ticket when the turn comes.</summary>
    public void Withdraw(long ticket)
    {
        lock (_withdrawn)
        {
            _withdrawn.Add(ticket);
        }

        SkipWithdrawn();
    }

    private readonly HashSet<long> _withdrawn = [];

    /// <summary>Called by whoever looks: moves the turn past tickets whose matches gave up.</summary>
    public void SkipWithdrawn()
    {
        lock (_withdrawn)
        {
            for (int i = 0; i < 100_000 && _withdrawn.Remove(Interlocked.Read(ref _serving)); i++)
            {
                Interlocked.Increment(ref _serving);
            }
        }
    }
}
