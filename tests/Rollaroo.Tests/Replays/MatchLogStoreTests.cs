using Microsoft.Extensions.Logging;
using Rollaroo.Game.Match;
using Rollaroo.Game.Replays;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Replays;

/// <summary>The kept logs in the data folder: the newest hundred, newest first, written whole or not at all.</summary>
public sealed class MatchLogStoreTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("rollaroo-matches-").FullName;
    private readonly TestLog _log = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_newest_hundred_logs_are_kept_newest_first_and_older_ones_deleted()
    {
        var store = new MatchLogStore(_data, _log.CreateLogger("store"));
        var start = new DateTimeOffset(2026, 3, 1, 8, 0, 0, TimeSpan.Zero);
        for (int i = 0; i < MatchLogStore.Kept + 3; i++)
        {
            Assert.NotNull(store.Save(Log(start.AddMinutes(i), store)));
        }

        var files = store.Files();
        Assert.Equal(MatchLogStore.Kept, files.Count);
        Assert.Equal(start.AddMinutes(MatchLogStore.Kept + 2), store.Read(files[0]).Header.Started);
        Assert.Equal(start.AddMinutes(3), store.Read(files[^1]).Header.Started);
        Assert.Empty(Directory.GetFiles(Path.Combine(_data, MatchLogStore.FolderName), "*.tmp"));
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        // A file where the folder should be: nothing can be written under it.
        File.WriteAllText(Path.Combine(_data, MatchLogStore.FolderName), "in the way");
        var store = new MatchLogStore(_data, _log.CreateLogger("store"));
        var log = Log(DateTimeOffset.UnixEpoch, store);

        Assert.Null(store.Save(log));
        Assert.Empty(store.Files());
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Match log not kept in ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dump_goes_beside_the_kept_logs_and_is_not_listed_among_them()
    {
        var store = new MatchLogStore(_data, _log.CreateLogger("store"));
        var file = store.Dump(Log(DateTimeOffset.UnixEpoch, store));
        Assert.Equal(Path.Combine(_data, MatchLogStore.DumpFolderName), Path.GetDirectoryName(file));
        Assert.Empty(store.Files());
    }

    private static MatchLog Log(DateTimeOffset started, MatchLogStore store)
    {
        var match = new Rollaroo.Game.Match.Match(MatchMode.PassAndPlay, [SeatKind.Person, SeatKind.Absent, SeatKind.Person, SeatKind.Absent]);
        var recorder = new MatchRecorder(match, store.NewId(started), started);
        match.Roll(Player.Player1, 3);
        match.Leave(Player.Player3);
        return recorder.ToLog();
    }
}
