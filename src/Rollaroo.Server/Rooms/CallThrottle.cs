namespace Rollaroo.Server.Rooms;

/// <summary>
/// A token bucket that may run into debt: each call takes a token, a call without one is refused and
/// still deepens the debt, and a connection deep enough in debt is disconnected. A client that backs
/// off pays its debt back at the refill rate.
/// </summary>
internal sealed class CallThrottle(TimeProvider time, RoomServiceOptions options)
{
    private readonly object _gate = new();
    private double _tokens = options.CallBurst;
    private long _last = time.GetTimestamp();

    public ThrottleVerdict Take()
    {
        lock (_gate)
        {
            var now = time.GetTimestamp();
            _tokens = Math.Min(options.CallBurst, _tokens + time.GetElapsedTime(_last, now).TotalSeconds * options.CallsPerSecond);
            _last = now;
            _tokens -= 1;
            return _tokens >= 0 ? ThrottleVerdict.Allowed
                : _tokens < -options.RefusedCallsBeforeDisconnect ? ThrottleVerdict.Disconnect
                : ThrottleVerdict.Refused;
        }
    }
}

internal enum ThrottleVerdict
{
    Allowed,
    Refused,
    Disconnect,
}
