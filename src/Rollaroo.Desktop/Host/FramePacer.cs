using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// Keeps frames near 60 a second. A present on a working vsync already waits for the display;
/// where vsync is missing or ignored (a virtual display) presents come back early, and then, as on
/// frames that present nothing, a precise sleep fills the frame, so the game never spins a core.
/// </summary>
internal sealed class FramePacer
{
    private const ulong FrameNs = 1_000_000_000 / 60;
    private const ulong EarlyNs = FrameNs * 3 / 4;
    private const int EarlyPresentsBeforeSleeping = 30;

    private ulong _lastPresent;
    private ulong _deadline;
    private bool _lastFramePresented;
    private int _earlyPresents;
    private bool _vsync;

    public FramePacer(bool vsync) => _vsync = vsync;

    /// <summary>Call at the end of each frame, saying whether it presented.</summary>
    public void EndFrame(bool presented)
    {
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
            return;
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
