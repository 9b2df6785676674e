using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Hosting;

/// <summary>
/// What a device without a window does when the game asks to quit, to open an address, for a picture
/// of the screen or to share one: it notes it, and its pictures are one fixed PNG.
/// </summary>
public sealed class HeadlessPlatform : IAppLifetime, IUrlOpener, IScreenCapture, IShareTarget
{
    /// <summary>A valid PNG of one orange pixel: the picture a device with no window "draws".</summary>
    public static readonly IReadOnlyList<byte> OnePixelPng =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52,
        0x00, 0x00, 0x00, 0x01, 0x00, 0x00, 0x00, 0x01, 0x08, 0x02, 0x00, 0x00, 0x00, 0x90, 0x77, 0x53,
        0xDE, 0x00, 0x00, 0x00, 0x0C, 0x49, 0x44, 0x41, 0x54, 0x78, 0x9C, 0x63, 0xF8, 0x94, 0x2D, 0x07,
        0x00, 0x03, 0xCE, 0x01, 0x7C, 0x7D, 0x80, 0x66, 0x7A, 0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4E,
        0x44, 0xAE, 0x42, 0x60, 0x82,
    ];

    private readonly List<string> _opened = [];
    private readonly List<ShareRequest> _shared = [];

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Every share the game asked for, in order.</summary>
    public IReadOnlyList<ShareRequest> Shared => _shared;

    /// <summary>Whether addresses open; a test sets it false for a machine with no browser.</summary>
    public bool CanOpen { get; set; } = true;

    /// <summary>What a capture returns; a test sets other bytes, or null for a picture that could not be read.</summary>
    public byte[]? ScreenPng { get; set; } = [.. OnePixelPng];

    /// <summary>How many captures were asked for.</summary>
    public int Captures { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool Open(string url)
    {
        if (!CanOpen)
        {
            return false;
        }

        _opened.Add(url);
        return true;
    }

    // Nothing is drawn headless: the picture is there at once.
    public void CaptureNextFrame(Action<byte[]?> done)
    {
        Captures++;
        done(ScreenPng is null ? null : [.. ScreenPng]);
    }

    public ShareOutcome Share(ShareRequest request)
    {
        _shared.Add(request);
        return ShareOutcome.TextCopied | ShareOutcome.FolderShown;
    }
}
