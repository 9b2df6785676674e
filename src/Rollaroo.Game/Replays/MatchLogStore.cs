using Rollaroo.Engine.Storage;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Rollaroo.Engine;

namespace Rollaroo.Game.Replays;

/// <summary>
/// The kept match logs: one file a match in "matches" in the data folder, named by its start and id, the newest
/// <see cref="Kept"/> kept and older ones deleted; the logs a device dumps when its board differs from the room's go to
/// "desync" beside it. Every file is written aside and moved in, and a failed write is logged and never stops the game.
/// With no data folder (a test's device) the logs are kept in memory.
/// </summary>
public sealed class MatchLogStore(string? dataDirectory, ILogger log)
{
    public const int Kept = 100;
    public const string FolderName = "matches";
    public const string DumpFolderName = "desync";
    public const string Extension = ".jsonl";

    private readonly Dictionary<string, string> _inMemory = [];
    private int _begun;

    /// <summary>The world's store, made on first use.</summary>
    public static MatchLogStore Of(World world)
    {
        if (world.Services.Get<MatchLogStore>() is { } store)
        {
            return store;
        }

        store = new MatchLogStore(world.DataDirectory, world.Log);
        world.Services.Set(store);
        return store;
    }

    public string? Folder => dataDirectory is null ? null : Path.Combine(dataDirectory, FolderName);

    /// <summary>Keeps a finished match's log (again, with more of it, after playing on); the file it went to, or null.</summary>
    public string? Save(MatchLog match)
    {
        var file = Write(Folder, FolderName, match);
        Prune();
        return file;
    }

    /// <summary>Writes a log so far aside for a look later (a board that differs from the room's); the file, or null.</summary>
    public string? Dump(MatchLog match) =>
        Write(dataDirectory is null ? null : Path.Combine(dataDirectory, DumpFolderName), DumpFolderName, match);

    /// <summary>The kept logs' files, newest first (by the start in their names).</summary>
    public IReadOnlyList<string> Files()
    {
        if (Folder is not { } folder)
        {
            return [.. _inMemory.Keys.Where(k => k.StartsWith(FolderName, StringComparison.Ordinal)).OrderDescending(StringComparer.Ordinal)];
        }

        try
        {
            return Directory.Exists(folder)
                ? [.. Directory.EnumerateFiles(folder, "*" + Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal)]
                : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReplayLog.NotListed(log, folder, e.Message);
            return [];
        }
    }

    /// <summary>Reads a kept log; a <see cref="MatchLogException"/> says what is wrong with it, and an unreadable file is one too.</summary>
    public MatchLog Read(string file)
    {
        if (_inMemory.TryGetValue(file, out var kept))
        {
            return MatchLogFormat.Read(kept);
        }

        try
        {
            return MatchLogFormat.Read(File.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MatchLogException($"The match log {file} could not be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// A new match's id: eight hex digits from its start, this process and a count of the logs begun here, so that two
    /// windows on one data folder starting in the same second still name theirs apart. No draw of the world's chance,
    /// which deals the dice.
    /// </summary>
    public string NewId(DateTimeOffset started)
    {
        var seed = string.Create(CultureInfo.InvariantCulture, $"{started.UtcTicks}/{Environment.ProcessId}/{++_begun}");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seed)).AsSpan(0, 4));
    }

    /// <summary>The file name a log is kept under: its start (UTC, so the names sort by time) and its id.</summary>
    public static string FileName(MatchLogHeader header) =>
        header.Started.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + header.Id + Extension;

    // Into the folder, or with none into memory under the folder's name.
    private string? Write(string? folder, string folderName, MatchLog match)
    {
        var text = MatchLogFormat.Write(match);
        var name = FileName(match.Header);
        if (folder is null)
        {
            var key = folderName + "/" + name;
            _inMemory[key] = text;
            return key;
        }

        var file = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(file, text);
            ReplayLog.Kept(log, file, text.Length);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReplayLog.NotKept(log, file, e.Message);
            return null;
        }
    }

    // The oldest go once there are more than the kept number.
    private void Prune()
    {
        foreach (var old in Files().Skip(Kept))
        {
            if (_inMemory.Remove(old))
            {
                continue;
            }

            TryDelete(old);
        }
    }

    private void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReplayLog.NotDeleted(log, file, e.Message);
        }
    }
}
