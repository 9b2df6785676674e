namespace Rollaroo.Bench.Online;

/// <summary>
/// Watches this process's garbage collections for the longest pause: a roll that takes long to reach
/// every device may have waited on one, in the server or among the devices.
/// </summary>
internal sealed class GcPauses : IDisposable
{
    private readonly Timer _timer;
    private readonly TimeSpan _totalBefore = GC.GetTotalPauseDuration();
    private readonly int _collectionsBefore = GC.CollectionCount(0);
    private TimeSpan _longest;

    public GcPauses() => _timer = new Timer(_ => Look(), null, TimeSpan.Zero, TimeSpan.FromMilliseconds(5));

    /// <summary>One line: collections, total pause and the longest seen, since this watcher began.</summary>
    public string Summary()
    {
        Look();
        var total = GC.GetTotalPauseDuration() - _totalBefore;
        lock (_timer)
        {
            return $"{GC.CollectionCount(0) - _collectionsBefore} collections (gen2 {GC.CollectionCount(2)}), "
                + $"paused {total.TotalMilliseconds:F0} ms in all, longest pause {_longest.TotalMilliseconds:F1} ms";
        }
    }

    public void Dispose() => _timer.Dispose();

    // Only the latest collection of each kind is kept by the runtime; looking often enough sees nearly all.
    private void Look()
    {
        lock (_timer)
        {
            foreach (var kind in new[] { GCKind.Ephemeral, GCKind.FullBlocking, GCKind.Background })
            {
                foreach (var pause in GC.GetGCMemoryInfo(kind).PauseDurations)
                {
                    if (pause > _longest)
                    {
                        _longest = pause;
                    }
                }
            }
        }
    }
}
