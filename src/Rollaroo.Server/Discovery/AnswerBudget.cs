using System.Net;

namespace Rollaroo.Server.Discovery;

/// <summary>
/// How many discovery answers the server may send: a bucket of <c>perSecond</c> answers for everybody, refilled over
/// a second, and one answer per address in each <c>perAddress</c> interval, so the server never becomes an amplifier.
/// </summary>
internal sealed class AnswerBudget(TimeProvider time, int perSecond, TimeSpan perAddress)
{
    // Addresses remembered at most: past this the oldest intervals are long over anyway for any busy network.
    private const int MaxAddresses = 1024;

    private readonly Dictionary<IPAddress, long> _lastAnswer = [];
    private double _tokens = perSecond;
    private long _refilledAt = time.GetTimestamp();

    public bool TryTake(IPAddress from)
    {
        long now = time.GetTimestamp();
        _tokens = Math.Min(perSecond, _tokens + time.GetElapsedTime(_refilledAt, now).TotalSeconds * perSecond);
        _refilledAt = now;
        if (_lastAnswer.TryGetValue(from, out long last) && time.GetElapsedTime(last, now) < perAddress)
        {
            return false;
        }

        if (_tokens < 1)
        {
            return false;
        }

        if (_lastAnswer.Count >= MaxAddresses)
        {
            _lastAnswer.Clear();
        }

        _tokens -= 1;
        _lastAnswer[from] = now;
        return true;
    }
}
