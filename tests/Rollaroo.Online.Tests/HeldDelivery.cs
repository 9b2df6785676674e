namespace Rollaroo.Online.Tests;

/// <summary>
/// What the room server sends one device, let through at once or held back (none lost, none out of
/// order) until the test lets it through: a message that is late on one device only.
/// </summary>
internal sealed class HeldDelivery
{
    private readonly Queue<Action> _held = new();
    private Action<Action>? _deliver;
    private bool _holding;

    /// <summary>Messages held so far; each one is something the server has already sent.</summary>
    public int Count
    {
        get
        {
            lock (_held)
            {
                return _held.Count;
            }
        }
    }

    /// <summary>Where messages go once let through: the device's world.</summary>
    public void DeliverTo(Action<Action> deliver) => _deliver = deliver;

    public void Hold()
    {
        lock (_held)
        {
            _holding = true;
        }
    }

    /// <summary>Lets through what was held, in order, and everything after it at once.</summary>
    public void Release()
    {
        lock (_held)
        {
            _holding = false;
            while (_held.TryDequeue(out var work))
            {
                Deliver(work);
            }
        }
    }

    public void Post(Action work)
    {
        lock (_held)
        {
            if (_holding || _held.Count > 0)
            {
                _held.Enqueue(work);
                return;
            }

            Deliver(work);
        }
    }

    private void Deliver(Action work) =>
        (_deliver ?? throw new InvalidOperationException("A message came before the device was there to take it."))(work);
}
