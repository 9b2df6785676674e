using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Rollaroo.Engine.Storage;

/// <summary>
/// Stored key-value settings, kept as one JSON object in the data folder. Every change is written
/// at once and atomically; a file that cannot be read is moved aside and the defaults are used.
/// Without a data folder the settings live in memory only.
/// </summary>
/// <remarks>
/// Several game processes may share one data folder. Each writes its own temporary file, named by
/// its process id, and renames it over the settings file, so a reader or a process killed mid-write
/// only ever leaves a whole file; the last save wins.
/// </remarks>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string DeviceIdKey = "DeviceUniqueIdentifier";

    /// <summary>Far above any real settings file; a bigger one is not ours and is not read whole.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const string TemporarySuffix = ".tmp";

    // Worlds of one process share its temporary name, so their saves take turns.
    private static readonly Lock SaveLock = new();

    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    private readonly JsonObject _values;
    private readonly string? _path;
    private readonly ILogger _log;
    private readonly Func<DateTimeOffset> _now;
    private readonly Func<string> _newDeviceId;
    private bool _readOnlyLogged;

    internal Settings(string? dataDirectory, ILogger log, Func<DateTimeOffset> now, Func<string> newDeviceId)
    {
        _log = log;
        _now = now;
        _newDeviceId = newDeviceId;
        if (dataDirectory is not null)
        {
            try
            {
                Directory.CreateDirectory(dataDirectory);
                _path = Path.Combine(dataDirectory, FileName);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                EngineLog.DataFolderUnusable(_log, ex, dataDirectory);
            }
        }

        RemoveStaleTemporaries();
        _values = Load();
    }

    /// <summary>Where a file that could not be read was moved to, if that happened at start.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>This device's identifier: a random value made once and kept.</summary>
    public string DeviceId
    {
        get
        {
            var id = GetString(DeviceIdKey);
            if (id.Length == 0)
            {
                id = _newDeviceId();
                SetString(DeviceIdKey, id);
            }

            return id;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        if (_values[key] is not JsonValue v)
        {
            return defaultValue;
        }

        // A value set in this run is held as an int, which does not read back as a double; one read from the file does both.
        if (v.TryGetValue(out int whole))
        {
            return whole;
        }

        return v.TryGetValue(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values[key] is JsonValue v && v.TryGetValue(out double d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values[key] is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Save();
        }
    }

    private void Set(string key, JsonNode value)
    {
        _values[key] = value;
        Save();
    }

    /// <summary>Writes the file: a temporary beside it, flushed to disk, then renamed over the old one.</summary>
    public void Save()
    {
        if (_path is null || IsReadOnly())
        {
            return;
        }

        var temporary = TemporaryPath;
        lock (SaveLock)
        {
            try
            {
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        _values.WriteTo(writer);
                    }

                    stream.Flush(flushToDisk: true);
                }

                // The new file takes the old one's place, so it takes its permissions too (a private 0600 stays private).
                if (!OperatingSystem.IsWindows() && File.Exists(_path))
                {
                    File.SetUnixFileMode(temporary, File.GetUnixFileMode(_path));
                }

                File.Move(temporary, _path, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.SettingsNotWritten(_log, ex, _path);
                TryDelete(temporary);
            }
        }
    }

    /// <summary>
    /// A rename would replace a file the player made read-only (the folder allows it), so such a file
    /// is left as it is and changes last for this run only.
    /// </summary>
    private bool IsReadOnly()
    {
        try
        {
            if (!File.Exists(_path) || !File.GetAttributes(_path!).HasFlag(FileAttributes.ReadOnly))
            {
                return false;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }

        if (!_readOnlyLogged)
        {
            _readOnlyLogged = true;
            EngineLog.SettingsReadOnly(_log, _path);
        }

        return true;
    }

    private string TemporaryPath => _path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TemporarySuffix;

    /// <summary>
    /// A process killed between writing its temporary and renaming it leaves the temporary behind.
    /// One whose process is gone (or ours, since no save of ours runs while the lock is held) is stale.
    /// </summary>
    private void RemoveStaleTemporaries()
    {
        if (_path is null)
        {
            return;
        }

        lock (SaveLock)
        {
            try
            {
                foreach (var file in Directory.EnumerateFiles(Path.GetDirectoryName(_path)!, FileName + "*" + TemporarySuffix))
                {
                    if (IsStale(Path.GetFileName(file)))
                    {
                        TryDelete(file);
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                EngineLog.LeftoversNotListed(_log, ex.Message);
            }
        }
    }

    /// <summary>The shared name older versions wrote, or one whose process is no longer running.</summary>
    private static bool IsStale(string name)
    {
        var middle = name[FileName.Length..^TemporarySuffix.Length];
        if (middle.Length == 0)
        {
            return true;
        }

        if (middle[0] != '.' || !int.TryParse(middle.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int processId))
        {
            return false;
        }

        if (processId == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(processId);
            return process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return true;
        }
    }

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.LeftoverNotRemoved(_log, file, ex.Message);
        }
    }

    private JsonObject Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return [];
        }

        try
        {
            // Parsed strictly in one pass: a duplicate key would otherwise throw at the first read of a value, long after loading.
            if (BoundedFile.ReadAtMost(_path, MaxFileBytes) is not { } bytes)
            {
                EngineLog.SettingsTooLarge(_log, _path, MaxFileBytes);
            }
            else if (JsonNode.Parse(bytes, documentOptions: StrictJson) is JsonObject values)
            {
                return values;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.SettingsUnreadable(_log, _path, ex.Message);
        }

        SetAside();
        return [];
    }

    private void SetAside()
    {
        var stamp = _now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = _path + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(aside); n++)
        {
            aside = _path + ".unreadable-" + stamp + "-" + n;
        }

        try
        {
            File.Move(_path!, aside);
            SetAsidePath = aside;
            EngineLog.SettingsSetAside(_log, aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.SettingsNotSetAside(_log, ex);
        }
    }
}
