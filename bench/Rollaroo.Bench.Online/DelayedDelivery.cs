using System.Diagnostics;

namespace Rollaroo.Bench.Online;

/// <summary>
/// A slow network in front of one device: everything the room server sends the device arrives a
/// random 0 to <c>maxDelay</c> later, none lost and none out of order. The device's thread lets
/// through what is due before each of its frames.
/// </summary>
internal sealed class DelayedDelivery(TimeSpan maxDelay, int seed)
{
    private readonly Random _random = new(seed);
    private readonly Queue<(long Due, Action Work)> _waiting = new();
    private long _lastDue;

    /// <summary>Takes what the server sent, on whichever thread it arrived.</summary>
    public void Post(Action work)
    {
        lock (_waiting)
        {
            long delay = (long)(_random.NextDouble() * maxDelay.TotalSeconds * Stopwatch.Frequency);
            _lastDue = Math.Max(_lastDue, Stopwatch.GetTimestamp() + delay);
            _waiting.Enqueue((_lastDue, work));
        }
    }

    /// <summary>Hands what is due to the device, in the order it was sent.</summary>
    public void Release(Action<Action> post)
    {
        long now = Stopwatch.GetTimestamp();
        lock (_waiting)
        {
            while (_waiting.TryPeek(out var next) && next.Due <= now)
            {
                post(_waiting.Dequeue().Work);
            }
        }
    }
}
