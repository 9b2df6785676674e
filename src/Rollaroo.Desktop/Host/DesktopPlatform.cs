using Rollaroo.Game.Platform;
using static SDL.SDL3;

namespace Rollaroo.Desktop.Host;

/// <summary>
/// The desktop's answers when the game asks to quit, to open an address (SDL hands it to the
/// system's opener) or to share a picture: the text goes on the clipboard and the picture's folder
/// opens in the file manager, where the player takes it on to wherever they like.
/// </summary>
internal sealed class DesktopPlatform : IAppLifetime, IUrlOpener, IShareTarget
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool Open(string url) => SDL_OpenURL(url);

    public ShareOutcome Share(ShareRequest request)
    {
        var outcome = ShareOutcome.None;
        if (SDL_SetClipboardText(request.Text))
        {
            outcome |= ShareOutcome.TextCopied;
        }

        if (Path.GetDirectoryName(Path.GetFullPath(request.PicturePath)) is { } folder && SDL_OpenURL(new Uri(folder).AbsoluteUri))
        {
            outcome |= ShareOutcome.FolderShown;
        }

        return outcome;
    }
}
