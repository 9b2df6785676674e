using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// Keeps frames near 60 a second while something is on its way across the screen (a panel sliding,
/// a toast rising). A present on a working vsync already waits for the display; where vsync is missing
/// or ignored (a virtual display) presents come back early, and then, as on frames that present nothing,
/// a precise sleep fills the frame, so the game never spins a core. While the picture only moves by
/// endless, slow motion (a bobbing pointer) or by steps (a die's faces, a token's hops) frames come at
/// a third of that rate, which such motion does not show: the pointer's swing of 0.2 s takes four even
/// steps. Those longer pauses wait on the event queue, so a click or a key in one is answered at once.
/// Once the picture has stood still for a few frames, and the caller says nothing else needs the frames (no sound to feed, no script at work), the game
/// waits for the next event instead, a tenth of a second at most: a click, a key, a resize or work
/// posted to the world wakes it at once, and a timer or a routine coming due is seen within that tenth.
/// </summary>
internal sealed unsafe class FramePacer
{
    private const ulong FrameNs = 1_000_000_000 / 60;
    private const ulong CalmFrameNs = FrameNs * 3;
    private const ulong NsPerMs = 1_000_000;
    private const ulong EarlyNs = FrameNs * 3 / 4;
    private const int EarlyPresentsBeforeSleeping = 30;

    /// <summary>Frames without a present before the game waits for events: a moment's pause in an animation keeps its pace.</summary>
    public const int StillFramesBeforeWaiting = 15;

    /// <summary>
    /// The longest wait for an event: under the world's longest step (<see cref="Rollaroo.Engine.Time.RealFrameSource.LongestStep"/>),
    /// so the world's clock keeps up with the real one.
    /// </summary>
    public const int LongestWaitMs = 90;

    private readonly Func<int, bool> _waitForEvent;
    private ulong _lastPresent;
    private ulong _deadline;
    private bool _lastFramePresented;
    private int _earlyPresents;
    private int _stillFrames;
    private bool _vsync;

    public FramePacer(bool vsync)
        : this(vsync, timeoutMs => SDL_WaitEventTimeout(null, timeoutMs))
    {
    }

    /// <summary>With the wait for the next event given: tests count the waits.</summary>
    public FramePacer(bool vsync, Func<int, bool> waitForEvent)
    {
        _vsync = vsync;
        _waitForEvent = waitForEvent;
    }

    /// <summary>
    /// Call at the end of each frame, saying whether it presented, whether the frame may wait for
    /// events when the picture stands still, and whether something moves that needs the full rate.
    /// </summary>
    public void EndFrame(bool presented, bool mayWait = false, bool fullRate = true)
    {
        _stillFrames = presented ? 0 : _stillFrames + 1;
        if (!presented && mayWait && _stillFrames > StillFramesBeforeWaiting)
        {
            _waitForEvent(LongestWaitMs);
            _lastFramePresented = false;
            _deadline = SDL_GetTicksNS();
            return;
        }

        ulong now = SDL_GetTicksNS();
        bool trailing = _lastFramePresented;
        _lastFramePresented = presented;
        if (presented && _vsync)
        {
            // A vsync that lets present after present through early is not there.
            _earlyPresents = trailing && now - _lastPresent < EarlyNs ? _earlyPresents + 1 : 0;
            _lastPresent = now;
            _vsync = _earlyPresents < EarlyPresentsBeforeSleeping;
            _deadline = now;
            if (!fullRate)
            {
                // Half a frame short of the calm frame: the next present then waits for the refresh that ends it.
                Rest(CalmFrameNs - FrameNs - FrameNs / 2);
            }

            return;
        }

        ulong frameNs = fullRate ? FrameNs : CalmFrameNs;
        _deadline += frameNs;
        if (_deadline > now + frameNs)
        {
            // A pause cut short by an event leaves the deadline ahead: one frame from now at most.
            _deadline = now + frameNs;
        }

        if (now < _deadline)
        {
            if (fullRate)
            {
                SDL_DelayNS(_deadline - now);
            }
            else
            {
                Rest(_deadline - now);
            }
        }
        else if (now - _deadline > FrameNs)
        {
            // After a long stall start afresh instead of racing to catch up.
            _deadline = now;
        }
    }

    /// <summary>A calm frame's pause: an event ends it early, so input met in it is answered at once.</summary>
    private void Rest(ulong ns)
    {
        if (!_waitForEvent((int)(ns / NsPerMs)))
        {
            SDL_DelayNS(ns % NsPerMs);
        }
    }
}
