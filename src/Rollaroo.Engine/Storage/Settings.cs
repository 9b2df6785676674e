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
/// Several game processes may share one data folder (two windows are two players on one machine).
/// A save therefore merges: it reads the file again, applies only the keys this process set or
/// deleted since its last read or save, and writes the result, holding a lock file beside the
/// settings meanwhile so that two saves never interleave. Each process writes its own temporary
/// file, named by its process id, and renames it over the settings file, so a reader or a process
/// killed mid-write only ever leaves a whole file. A save never writes without the lock, nor without
/// the file read again: when it cannot have either, its changes wait, and the world tries again
/// every frame until they are written.
/// </remarks>
public sealed class Settings
{
    public const string FileName = "settings.json";
    public const string DeviceIdKey = "DeviceUniqueIdentifier";

    /// <summary>Far above any real settings file; a bigger one is not ours and is not read whole.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private const string TemporarySuffix = ".tmp";
    private const string LockSuffix = ".lock";

    // A save holds the lock for a few milliseconds; one kept longer is not waited for past this: the changes wait instead.
    private static readonly TimeSpan DefaultLockPatience = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan LockRetry = TimeSpan.FromMilliseconds(20);

    // Worlds of one process share its temporary name, so their saves take turns.
    private static readonly Lock SaveLock = new();

    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    // What this process knows: the file as last read or saved, with its own changes on top.
    private JsonObject _values;

    // The keys this process set (a value) or deleted (null) since then: all that its next save writes.
    private readonly Dictionary<string, Change> _changes = [];
    private readonly string? _path;
    private readonly ILogger _log;
    private readonly Func<DateTimeOffset> _now;
    private readonly Func<string> _newDeviceId;
    private readonly int _lockAttempts;
    private bool _readOnlyLogged;

    // lockPatience: how long a save waits for another window's save to end; a test shortens it.
    internal Settings(string? dataDirectory, ILogger log, Func<DateTimeOffset> now, Func<string> newDeviceId, TimeSpan? lockPatience = null)
    {
        _lockAttempts = Math.Max(1, (int)Math.Ceiling((lockPatience ?? DefaultLockPatience) / LockRetry));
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
                StorageLog.DataFolderUnusable(_log, ex, dataDirectory);
            }
        }

        RemoveStaleTemporaries();
        _values = Load();
    }

    /// <summary>Where a file that could not be read was moved to, if that happened at start.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>This device's identifier: a random value made once and kept.</summary>
    public string DeviceId => GetOrMake(DeviceIdKey, _newDeviceId);

    /// <summary>
    /// The string kept under <paramref name="key"/>, made and saved when there is none. Two windows starting at once
    /// on a fresh folder are one device: the value saved first is kept by both.
    /// </summary>
    public string GetOrMake(string key, Func<string> make)
    {
        var value = GetString(key);
        if (value.Length == 0)
        {
            var made = JsonValue.Create(make());
            _values[key] = made;
            _changes[key] = new Change(made, KeepStored: true);
            Save();
            value = GetString(key);
        }

        return value;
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

    /// <summary>
    /// The strings kept under <paramref name="key"/>: each item of a list, or a string alone as a list of one; none when
    /// nothing is kept there. An item that is no string comes as its JSON text, for the caller to refuse by name.
    /// </summary>
    public IReadOnlyList<string> GetStrings(string key) => _values[key] switch
    {
        JsonArray items => [.. items.Select(item => item is JsonValue v && v.TryGetValue(out string? s) ? s : item?.ToJsonString() ?? "null")],
        JsonValue v when v.TryGetValue(out string? s) => [s],
        _ => [],
    };

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _changes[key] = new Change(null, KeepStored: false);
            Save();
        }
    }

    private void Set(string key, JsonNode value)
    {
        _values[key] = value;
        _changes[key] = new Change(value, KeepStored: false);
        Save();
    }

    /// <summary>
    /// Writes the file: under the lock file, the stored settings read again with this process's
    /// changes applied, written to a temporary beside it, flushed to disk, then renamed over the old one.
    /// A save that cannot have the lock in time, or cannot read the stored settings again, writes
    /// nothing, since writing without them could drop what another window saved: its changes wait
    /// (<see cref="HasDeferredChanges"/>) and go with the next save, or with <see cref="RetryDeferred"/>.
    /// </summary>
    public void Save() => Save(_lockAttempts);

    /// <summary>Whether changes are waiting because a save could not write them (the lock, the file or the disk was not to be had).</summary>
    public bool HasDeferredChanges { get; private set; }

    /// <summary>Tries once more to write the changes a save could not, without waiting for the lock; the world calls it every frame while there are any.</summary>
    public void RetryDeferred()
    {
        if (HasDeferredChanges)
        {
            Save(lockAttempts: 1);
        }
    }

    private void Save(int lockAttempts)
    {
        if (_path is null || IsReadOnly())
        {
            return;
        }

        var temporary = TemporaryPath;
        lock (SaveLock)
        {
            using var fileLock = LockFile(lockAttempts, out var lockProblem);
            if (fileLock is null)
            {
                Defer("the lock is not to be had: " + lockProblem);
                return;
            }

            if (!TryReadStored(out var stored, out var readProblem))
            {
                Defer("the stored settings cannot be read again: " + readProblem);
                return;
            }

            var merged = stored ?? (JsonObject)_values.DeepClone();
            foreach (var (key, change) in _changes)
            {
                change.ApplyTo(merged, key);
            }

            try
            {
                using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    {
                        merged.WriteTo(writer);
                    }

                    stream.Flush(flushToDisk: true);
                }

                // The new file takes the old one's place, so it takes its permissions too (a private 0600 stays private).
                // A first file is the owner's alone: it keeps the device's sign-in.
                if (!OperatingSystem.IsWindows())
                {
                    File.SetUnixFileMode(temporary, File.Exists(_path)
                        ? File.GetUnixFileMode(_path)
                        : UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                File.Move(temporary, _path, overwrite: true);
                _values = merged;
                _changes.Clear();
                if (HasDeferredChanges)
                {
                    HasDeferredChanges = false;
                    StorageLog.DeferredSettingsSaved(_log, _path);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // The changes stay pending, so the next save writes them too; said once, not at every retry.
                if (!HasDeferredChanges)
                {
                    StorageLog.SettingsNotWritten(_log, ex, _path);
                }

                TryDelete(temporary);
                HasDeferredChanges = true;
            }
        }
    }

    /// <summary>Keeps the changes for a later save; said once, however many retries follow.</summary>
    private void Defer(string reason)
    {
        if (!HasDeferredChanges)
        {
            HasDeferredChanges = true;
            StorageLog.SettingsSaveDeferred(_log, _path, reason);
        }
    }

    /// <summary>
    /// The lock file beside the settings, held exclusively (the system lets it go when a process dies
    /// holding it), tried a bounded number of times; null when it cannot be had, and why.
    /// </summary>
    private FileStream? LockFile(int attempts, out string problem)
    {
        var path = _path + LockSuffix;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                problem = "";
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (attempt < attempts)
            {
                // Another process's lock is waited for in real time; the game's clock has no say in it.
#pragma warning disable RS0030
                Thread.Sleep(LockRetry);
#pragma warning restore RS0030
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
                return null;
            }
        }
    }

    /// <summary>
    /// The settings as stored now, to merge into. Null (and true) when there is nothing of another window's to
    /// keep: no file yet, or one that is not a settings file at all, which is first moved aside as at start.
    /// False when a file is there but cannot be read now: then nothing may be written over it.
    /// </summary>
    private bool TryReadStored(out JsonObject? stored, out string problem)
    {
        stored = null;
        problem = "";
        byte[]? bytes;
        try
        {
            if (!File.Exists(_path))
            {
                return true;
            }

            bytes = BoundedFile.ReadAtMost(_path!, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }

        try
        {
            stored = bytes is null ? null : JsonNode.Parse(bytes, documentOptions: StrictJson) as JsonObject;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Said by the first save that finds it, not again at every retry.
            if (!HasDeferredChanges)
            {
                StorageLog.SettingsUnreadable(_log, _path, ex.Message);
            }
        }

        if (stored is not null)
        {
            return true;
        }

        if (MoveAside(sayWhyNot: !HasDeferredChanges) is { } aside)
        {
            StorageLog.SettingsReplacedAside(_log, aside);
            return true;
        }

        problem = "the unreadable file could not be moved aside";
        return false;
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
            StorageLog.SettingsReadOnly(_log, _path);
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
                StorageLog.LeftoversNotListed(_log, ex.Message);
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
            StorageLog.LeftoverNotRemoved(_log, file, ex.Message);
        }
    }

    /// <summary>A key this process set (or, with a null value, deleted); with <paramref name="KeepStored"/> a string already stored wins.</summary>
    private readonly record struct Change(JsonNode? Value, bool KeepStored)
    {
        public void ApplyTo(JsonObject stored, string key)
        {
            if (Value is null)
            {
                stored.Remove(key);
            }
            else if (!(KeepStored && stored[key] is JsonValue kept && kept.TryGetValue(out string? text) && text.Length > 0))
            {
                stored[key] = Value.DeepClone();
            }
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
                StorageLog.SettingsTooLarge(_log, _path, MaxFileBytes);
            }
            else if (JsonNode.Parse(bytes, documentOptions: StrictJson) is JsonObject values)
            {
                return values;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            StorageLog.SettingsUnreadable(_log, _path, ex.Message);
        }

        if (MoveAside() is { } aside)
        {
            SetAsidePath = aside;
            StorageLog.SettingsSetAside(_log, aside);
        }

        return [];
    }

    /// <summary>Moves the file that could not be read aside, under a name with the time; its new path, or null when it could not be moved.</summary>
    private string? MoveAside(bool sayWhyNot = true)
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
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (sayWhyNot)
            {
                StorageLog.SettingsNotSetAside(_log, ex);
            }

            return null;
        }
    }
}
