using Microsoft.Extensions.Logging;

namespace Rollaroo.Desktop.Host;

/// <summary>The window's own log lines.</summary>
internal static partial class HostLog
{
    [LoggerMessage(EventId = 4001, Level = LogLevel.Information, Message = "Window up: renderer {Renderer}, vsync {Vsync}, font {Font}")]
    public static partial void WindowUp(ILogger logger, string renderer, bool vsync, string font);

    [LoggerMessage(EventId = 4008, Level = LogLevel.Information, Message = "Window {Number} of the data folder {Folder}")]
    public static partial void WindowNumber(ILogger logger, int number, string folder);

    /// <summary>
    /// No lock file is held in this case, so the number is not reserved against other windows.
    /// </summary>
    [LoggerMessage(EventId = 4009, Level = LogLevel.Warning, Message = "No window number can be kept in {Folder} ({Reason}); this window is number 1")]
    public static partial void WindowNumberNotKept(ILogger logger, string folder, string reason);

    /// <summary>
    /// The waiting requests are still answered, with null in place of the picture.
    /// </summary>
    [LoggerMessage(EventId = 4010, Level = LogLevel.Warning, Message = "The frame could not be read for a picture: {Reason}")]
    public static partial void CaptureFailed(ILogger logger, string reason);
}
