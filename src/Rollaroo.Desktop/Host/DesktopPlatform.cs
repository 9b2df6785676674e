using Rollaroo.Game.Platform;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>The desktop's answers when the game asks to quit or to open an address (SDL hands it to the system's opener).</summary>
internal sealed class DesktopPlatform : IAppLifetime, IUrlOpener
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool Open(string url) => SDL_OpenURL(url);
}
