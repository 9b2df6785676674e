using Microsoft.Extensions.Logging;

namespace Rollaroo.Desktop.Rendering;

/// <summary>The renderer's log lines: which path draws the frames, and sprites it has no art for.</summary>
internal static partial class RenderLog
{
    [LoggerMessage(EventId = 4002, Level = LogLevel.Information, Message = "Drawing on the {Path} path: {Reason}")]
    public static partial void DrawingPath(ILogger logger, RenderPath path, string reason);

    [LoggerMessage(EventId = 4003, Level = LogLevel.Warning, Message = "{Variable}={Setting} is not 'gpu' or 'software'; choosing by the machine")]
    public static partial void UnknownDrawingPath(ILogger logger, string variable, string? setting);

    [LoggerMessage(EventId = 4004, Level = LogLevel.Warning, Message = "No art for sprite '{Sprite}'")]
    public static partial void NoArt(ILogger logger, string sprite);
}
