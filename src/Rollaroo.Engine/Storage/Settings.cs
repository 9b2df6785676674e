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
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string DeviceIdKey = "DeviceUniqueIdentifier";

    private readonly JsonObject _values;
    private readonly string? _path;
    private readonly ILogger _log;
    private readonly Func<DateTimeOffset> _now;
    private readonly Func<string> _newDeviceId;

    internal Settings(string? dataDirectory, ILogger log, Func<DateTimeOffset> now, Func<string> newDeviceId)
    {
        _log = log;
        _now = now;
        _newDeviceId = newDeviceId;
        if (dataDirectory is not null)
        {
            Directory.CreateDirectory(dataDirectory);
            _path = Path.Combine(dataDirectory, FileName);
        }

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
        if (_path is null)
        {
            return;
        }

        var temporary = _path + ".tmp";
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

            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError(ex, "Settings could not be written to {Path}", _path);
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
            var bytes = File.ReadAllBytes(_path);
            if (JsonNode.Parse(bytes) is JsonObject values)
            {
                return values;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _log.LogWarning("Settings file {Path} is unreadable: {Reason}", _path, ex.Message);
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
            _log.LogWarning("Unreadable settings kept as {Aside}; defaults are used", aside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogError(ex, "Unreadable settings could not be moved aside");
        }
    }
}
