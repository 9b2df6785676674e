using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Hosting;

/// <summary>What a device without a window does when the game asks to quit or to open an address: it notes it.</summary>
public sealed class HeadlessPlatform : IAppLifetime, IUrlOpener
{
    private readonly List<string> _opened = [];

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<string> Opened => _opened;

    /// <summary>Whether addresses open; a test sets it false for a machine with no browser.</summary>
    public bool CanOpen { get; set; } = true;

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
}
