using Microsoft.Extensions.Logging;

namespace Rollaroo.Engine.Storage;

/// <summary>The log lines of the settings file: what could not be read or written, and what was kept instead.</summary>
internal static partial class StorageLog
{
    [LoggerMessage(EventId = 1101, Level = LogLevel.Error, Message = "Data folder {Folder} cannot be used; settings are kept for this run only")]
    public static partial void DataFolderUnusable(ILogger logger, Exception exception, string folder);

    [LoggerMessage(EventId = 1102, Level = LogLevel.Error, Message = "Settings could not be written to {Path}")]
    public static partial void SettingsNotWritten(ILogger logger, Exception exception, string? path);

    [LoggerMessage(EventId = 1103, Level = LogLevel.Warning, Message = "Settings file {Path} is read-only; changes are kept for this run only")]
    public static partial void SettingsReadOnly(ILogger logger, string? path);

    [LoggerMessage(EventId = 1104, Level = LogLevel.Warning, Message = "Leftover settings files could not be listed: {Reason}")]
    public static partial void LeftoversNotListed(ILogger logger, string reason);

    [LoggerMessage(EventId = 1105, Level = LogLevel.Warning, Message = "Leftover settings file {File} could not be removed: {Reason}")]
    public static partial void LeftoverNotRemoved(ILogger logger, string file, string reason);

    [LoggerMessage(EventId = 1106, Level = LogLevel.Warning, Message = "Settings file {Path} is over {Limit} bytes and is not read")]
    public static partial void SettingsTooLarge(ILogger logger, string? path, long limit);

    [LoggerMessage(EventId = 1107, Level = LogLevel.Warning, Message = "Settings file {Path} is unreadable: {Reason}")]
    public static partial void SettingsUnreadable(ILogger logger, string? path, string reason);

    [LoggerMessage(EventId = 1108, Level = LogLevel.Warning, Message = "Unreadable settings kept as {Aside}; defaults are used")]
    public static partial void SettingsSetAside(ILogger logger, string aside);

    [LoggerMessage(EventId = 1109, Level = LogLevel.Error, Message = "Unreadable settings could not be moved aside")]
    public static partial void SettingsNotSetAside(ILogger logger, Exception exception);

    [LoggerMessage(EventId = 1110, Level = LogLevel.Warning, Message = "Settings not saved to {Path} for now ({Reason}); the changes wait for the next save")]
    public static partial void SettingsSaveDeferred(ILogger logger, string? path, string reason);

    [LoggerMessage(EventId = 1111, Level = LogLevel.Information, Message = "Settings that had to wait are saved to {Path}")]
    public static partial void DeferredSettingsSaved(ILogger logger, string? path);

    [LoggerMessage(EventId = 1112, Level = LogLevel.Warning, Message = "Unreadable settings kept as {Aside}; this window's settings are saved in their place")]
    public static partial void SettingsReplacedAside(ILogger logger, string aside);
}
