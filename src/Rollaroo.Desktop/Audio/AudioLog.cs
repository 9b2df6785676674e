/*
 * Declares the audio output's log messages, whose bodies the logging source generator writes from
 * the attributes; each placeholder is matched to a parameter by name, so the two have to be
 * renamed together.
 */
using Microsoft.Extensions.Logging;

namespace Rollaroo.Desktop.Audio;

internal static partial class AudioLog
{
    [LoggerMessage(EventId = 3001, Level = LogLevel.Information, Message = "Audio on \"{Driver}\" at {SampleRate} Hz")]
    public static partial void Opened(ILogger logger, string driver, int sampleRate);

    [LoggerMessage(EventId = 3002, Level = LogLevel.Warning, Message = "No audio device ({Reason}); the game runs silently")]
    public static partial void Unavailable(ILogger logger, string reason);

    [LoggerMessage(EventId = 3003, Level = LogLevel.Warning, Message = "Audio output failed ({Reason}); the game goes on silently")]
    public static partial void Failed(ILogger logger, string reason);
}
