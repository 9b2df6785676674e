using Microsoft.Extensions.Logging;

namespace Rollaroo.Engine;

/// <summary>The engine's log lines. A failure in game code is an error with its stack; the frame goes on.</summary>
internal static partial class EngineLog
{
    /// <summary>
    /// The exception has no placeholder: the generator attaches it to the log entry itself, which
    /// is how the stack gets through.
    /// </summary>
    [LoggerMessage(EventId = 1001, Level = LogLevel.Error, Message = "Routine of {Component} on '{Element}' failed")]
    public static partial void RoutineFailed(ILogger logger, Exception exception, string component, string element);

    /// <summary>
    /// Component.Failed passes the hook's name, the component's type name and Element.Path, giving
    /// for example "Start of Button on 'Menu/Play' failed".
    /// </summary>
    [LoggerMessage(EventId = 1002, Level = LogLevel.Error, Message = "{Hook} of {Component} on '{Element}' failed")]
    public static partial void ComponentFailed(ILogger logger, Exception exception, string hook, string component, string element);

    [LoggerMessage(EventId = 1003, Level = LogLevel.Error, Message = "Tween callback on '{Element}' failed")]
    public static partial void TweenCallbackFailed(ILogger logger, Exception exception, string element);

    [LoggerMessage(EventId = 1004, Level = LogLevel.Error, Message = "Tap handler on '{Element}' failed")]
    public static partial void TapHandlerFailed(ILogger logger, Exception exception, string element);

    /// <summary>
    /// Names no element or component, so the exception's stack is the only lead to the work that
    /// threw.
    /// </summary>
    [LoggerMessage(EventId = 1005, Level = LogLevel.Error, Message = "Work posted to the world failed")]
    public static partial void PostedWorkFailed(ILogger logger, Exception exception);

    [LoggerMessage(EventId = 1006, Level = LogLevel.Error, Message = "Back handler on '{Element}' failed")]
    public static partial void BackHandlerFailed(ILogger logger, Exception exception, string element);

    /// <summary>
    /// A warning without an exception, since nothing was thrown; the routine just does not run.
    /// </summary>
    [LoggerMessage(EventId = 1010, Level = LogLevel.Warning, Message = "Routine of {Component} on inactive '{Element}' not started")]
    public static partial void RoutineOnInactive(ILogger logger, string component, string element);

    [LoggerMessage(EventId = 1020, Level = LogLevel.Information, Message = "Scene {Index} \"{Name}\" loaded")]
    public static partial void SceneLoaded(ILogger logger, int index, string name);

    /// <summary>
    /// At Debug level, a logger set to Information or higher skips this after the level check,
    /// without formatting the text.
    /// </summary>
    [LoggerMessage(EventId = 1030, Level = LogLevel.Debug, Message = "Tap went to {Kind} {Target}")]
    public static partial void TapRouted(ILogger logger, string kind, string target);
}
