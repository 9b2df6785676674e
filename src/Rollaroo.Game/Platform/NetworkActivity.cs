namespace Rollaroo.Game.Platform;

/// <summary>
/// The device's requests and room calls on their way: each is counted from when it is sent until its answer has
/// been handed to the game's thread. A headless host (a test, a benchmark) steps the device's clock only while none
/// is, so that how fast the network answers never decides how much of the game's own time passes meanwhile.
/// </summary>
public sealed class NetworkActivity
{
    private readonly Lock _gate = new();
    // Set while nothing is on its way. Only waited on, never as a wait handle, so it holds nothing to dispose of.
    private readonly ManualResetEventSlim _quiet = new(initialState: true);
    private int _inFlight;

    /// <summary>One more on its way; any thread.</summary>
    public void Begin()
    {
        lock (_gate)
        {
            if (_inFlight++ == 0)
            {
                _quiet.Reset();
            }
        }
    }

    /// <summary>One answered (or failed), its answer already posted to the game's thread; any thread.</summary>
    public void End()
    {
        lock (_gate)
        {
            if (--_inFlight == 0)
            {
                _quiet.Set();
            }
        }
    }

    /// <summary>Blocks until nothing is on its way, or the timeout passes; whether nothing is.</summary>
    public bool WaitUntilQuiet(TimeSpan timeout) => _quiet.Wait(timeout);
}
