/*
 * Declares log lines whose bodies the logging source generator writes from each attribute, filling
 * placeholders from the parameters of the same name. Callers pass in their own logger, so the
 * class keeps no state.
 */
using Microsoft.Extensions.Logging;

namespace Rollaroo.Desktop.Host;

/// <summary>The window's own log lines.</summary>
internal static partial class HostLog
{
    [LoggerMessage(EventId = 4001, Level = LogLevel.Information, Message = "Window up: renderer {Renderer}, vsync {Vsync}, font {Font}")]
    public static partial void WindowUp(ILogger logger, string renderer, bool vsync, string font);

    [LoggerMessage(EventId = 4002, Level = LogLevel.Information, Message = "Drawing on the {Path} path: {Reason}")]
    public static partial void DrawingPath(ILogger logger, RenderPath path, string reason);

    /// <summary>
    /// Reached only for a non-blank setting that matches neither name after trimming and
    /// lowercasing: "vulkan" gives this line, then 4002 with the machine's reason.
    /// </summary>
    [LoggerMessage(EventId = 4003, Level = LogLevel.Warning, Message = "{Variable}={Setting} is not 'gpu' or 'software'; choosing by the machine")]
    public static partial void UnknownDrawingPath(ILogger logger, string variable, string? setting);

    [LoggerMessage(EventId = 4004, Level = LogLevel.Warning, Message = "No art for sprite '{Sprite}'")]
    public static partial void NoArt(ILogger logger, string sprite);

    [LoggerMessage(EventId = 4005, Level = LogLevel.Information, Message = "Hosting the room server at {Address}")]
    public static partial void HostingRoomServer(ILogger logger, Uri address);

    /// <summary>
    /// Written when the first probe answers, or when a later one does after another process won the
    /// bind.
    /// </summary>
    [LoggerMessage(EventId = 4006, Level = LogLevel.Information, Message = "Using the room server at {Address}")]
    public static partial void UsingRoomServer(ILogger logger, Uri address);

    /// <summary>
    /// Comes just before LocateAsync fails with HttpRequestException, whether the start failed or
    /// the port's holder stayed silent.
    /// </summary>
    [LoggerMessage(EventId = 4007, Level = LogLevel.Warning, Message = "No room server at {Address}: {Reason}")]
    public static partial void NoRoomServer(ILogger logger, Uri address, string reason);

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
