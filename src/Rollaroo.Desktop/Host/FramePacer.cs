using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// Keeps frames near 60 a second. With a working vsync the present already waits; where vsync is
/// missing or ignored (a virtual display) frames come back early and a precise sleep fills the gap,
/// so the game never spins a core.
/// </summary>
internal sealed class FramePacer
{
    private const ulong FrameNs = 1_000_000_000 / 60;
    private const ulong EarlyNs = FrameNs * 3 / 4;
    private const int FramesToTrustVsync = 30;

    private ulong _lastPresent;
    private ulong _deadline;
    private int _earlyFrames;
    private bool _sleeping;

    public FramePacer(bool vsync) => _sleeping = !vsync;

    public bool Sleeping => _sleeping;

    /// <summary>Call after each present.</summary>
    public void AfterPresent()
    {
        ulong now = SDL_GetTicksNS();
        if (!_sleeping)
        {
            // Vsync that does not hold frames back for a while is not there.
            _earlyFrames = _lastPresent != 0 && now - _lastPresent < EarlyNs ? _earlyFrames + 1 : 0;
            _lastPresent = now;
            if (_earlyFrames < FramesToTrustVsync)
            {
                return;
            }

            _sleeping = true;
            _deadline = now;
        }

        _deadline += FrameNs;
        if (now < _deadline)
        {
            SDL_DelayNS(_deadline - now);
        }
        else if (now - _deadline > FrameNs)
        {
            // After a long stall start afresh instead of racing to catch up.
            _deadline = now;
        }
    }
}
