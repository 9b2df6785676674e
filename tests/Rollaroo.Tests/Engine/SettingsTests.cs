/*
 * Runs the settings store on real files in a temporary folder. A restart is played by building
 * another store on the same folder, through `TestWorld.Create` or `Store`, so what it knows must
 * have come from disk. The tests cover values that survive, damaged or oversized files that are
 * set aside, leftovers of killed saves, and stores that share a folder by way of a lock file.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Rollaroo.Engine.Storage;

namespace Rollaroo.Tests.Engine;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each has an empty folder of its own,
    /// which `Dispose` removes.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-settings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, Settings.FileName);

    [Fact]
    public void Settings_and_the_device_id_survive_a_restart()
    {
        var first = TestWorld.Create(_folder);
        first.Settings.SetInt("Sound", 0);
        first.Settings.SetString("Name", "Ada");
        first.Settings.SetFloat("Volume", 0.25f);
        var deviceId = first.Settings.DeviceId;

        // Nothing was closed or flushed before this, so each setter must have put its value on
        // disk by the time it returned.
        var restarted = TestWorld.Create(_folder);

        // The default differs from the stored 0, so a lost value would show up as 1.
        Assert.Equal(0, restarted.Settings.GetInt("Sound", 1));
        Assert.Equal("Ada", restarted.Settings.GetString("Name"));
        Assert.Equal(0.25f, restarted.Settings.GetFloat("Volume"));
        Assert.Equal(deviceId, restarted.Settings.DeviceId);
        Assert.Equal(32, deviceId.Length);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"Sound\": 0, \"Mus")]  // cut off mid-write
    [InlineData("\u0001\u0002garbage")]
    [InlineData("[1, 2, 3]")]             // valid JSON, but not a settings object
    [InlineData("")]
    [InlineData("{\"Sound\": 0, \"Sound\": 1}")]        // a duplicate key would otherwise throw at the first read
    [InlineData("{\"Seats\": [{\"Seat\": 1, \"Seat\": 2}]}")]
    public void An_unreadable_file_gives_the_defaults_and_is_kept_aside(string content)
    {
        File.WriteAllText(FilePath, content);

        var world = TestWorld.Create(_folder);

        Assert.Equal(1, world.Settings.GetInt("Sound", 1));
        Assert.NotNull(world.Settings.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(world.Settings.SetAsidePath!));
        // The store must still work after setting the bad file aside: this writes a new file,
        // which the next store reads.
        world.Settings.SetInt("Music", 1);
        Assert.Equal(1, TestWorld.Create(_folder).Settings.GetInt("Music"));
    }

    [Fact]
    public void A_file_over_the_size_limit_is_kept_aside_unread()
    {
        // The padding alone is as long as the limit, and the JSON around it takes the file over.
        // The content is valid, so only its size can be the reason it is refused.
        var padding = new string('x', Settings.MaxFileBytes);
        File.WriteAllText(FilePath, $"{{\"Sound\": 0, \"Padding\": \"{padding}\"}}");

        var world = TestWorld.Create(_folder);

        Assert.Equal(1, world.Settings.GetInt("Sound", 1));
        Assert.NotNull(world.Settings.SetAsidePath);
        Assert.True(new FileInfo(world.Settings.SetAsidePath!).Length > Settings.MaxFileBytes);
    }

    [Fact]
    public void A_read_only_file_is_left_as_it_is_and_changes_last_for_the_run()
    {
        File.WriteAllText(FilePath, "{\"Sound\": 0}");
        File.SetAttributes(FilePath, FileAttributes.ReadOnly);
        var log = new RecordingLogger();
        var settings = new Settings(_folder, log, () => DateTimeOffset.UnixEpoch, () => "device");

        settings.SetInt("Sound", 1);
        settings.SetInt("Music", 1);

        // The change lives in memory only; the file below still says 0.
        Assert.Equal(1, settings.GetInt("Sound"));
        Assert.Equal("{\"Sound\": 0}", File.ReadAllText(FilePath));
        Assert.True(File.GetAttributes(FilePath).HasFlag(FileAttributes.ReadOnly));
        // Two changes could not be saved, but there is one warning and no other entry, since the
        // logger records every level.
        Assert.Equal([LogLevel.Warning], log.Levels);
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_save_keeps_the_permissions_of_the_file_it_replaces()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no Unix permissions to keep
        }

        File.WriteAllText(FilePath, "{}");
        // A save swaps in a new file, which would come with its own default mode if the old one
        // were not carried over.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        TestWorld.Create(_folder).Settings.SetInt("Sound", 0);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>Temporaries left by a process killed mid-save, and files beside them that are not ours to remove.</summary>
    [Theory]
    [InlineData("settings.json.tmp", true)]          // the one shared name older versions used
    [InlineData("settings.json.{self}.tmp", true)]   // a dead process that had this one's id; no save of ours is running
    [InlineData("settings.json.2147483647.tmp", true)]
    [InlineData("settings.json.1.tmp", false)]       // init is always running: its save may be under way
    [InlineData("settings.json.backup.tmp", false)]
    public void A_temporary_file_left_by_a_killed_process_is_removed_at_start(string name, bool removed)
    {
        File.WriteAllText(FilePath, "{\"Sound\": 0}");
        // The process id is known only at run time and attribute arguments must be constants, so
        // the test name carries a placeholder.
        var leftover = Path.Combine(_folder, name.Replace("{self}", Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        File.WriteAllText(leftover, "{\"Sou");

        var world = TestWorld.Create(_folder);

        // Building the world is enough: no setting is changed first. The settings file beside the
        // leftover is whole and must still be read.
        Assert.Equal(!removed, File.Exists(leftover));
        Assert.Equal(0, world.Settings.GetInt("Sound", 1));
    }

    /// <summary>Two windows on one data folder: each save writes only what its own store changed, over what the other saved.</summary>
    [Fact]
    public void Two_stores_on_one_folder_keep_each_others_changes()
    {
        File.WriteAllText(FilePath, "{\"Sound\": 0, \"Name\": \"Ada\"}");
        var first = Store("first");
        // Both stores have read the file by now, so each holds its own copy of Sound and Name and
        // knows nothing of the other's later changes.
        var second = Store("second");

        first.SetInt("Music", 1);
        second.SetString("Name", "Bo");
        // A deletion has to be merged like any other change. The second store still has Sound in
        // its copy, and its save on the next line must not bring the key back.
        first.DeleteKey("Sound");
        second.SetFloat("Volume", 0.5f);

        var restarted = Store("restarted");
        Assert.Equal(1, restarted.GetInt("Music"));
        Assert.Equal("Bo", restarted.GetString("Name"));
        Assert.False(restarted.HasKey("Sound"));
        Assert.Equal(0.5f, restarted.GetFloat("Volume"));
        // This store never set Name. It picked up "Bo" from the file, as its own last save came
        // after the second store's change.
        Assert.Equal("Bo", first.GetString("Name"));
    }

    /// <summary>
    /// Another window in the middle of a save, holding the lock past this one's patience: had this one written anyway,
    /// the other's rename would have dropped its key, or its write the other's. It waits, and goes once the lock is free.
    /// </summary>
    [Fact]
    public void A_save_that_cannot_have_the_lock_writes_nothing_and_goes_once_the_lock_is_free()
    {
        Store("other").SetInt("Sound", 0);
        // A patience of 40 ms keeps the test short, as each save tried under the held lock waits
        // that long in vain.
        var mine = new Settings(_folder, new RecordingLogger(), () => DateTimeOffset.UnixEpoch, () => "mine", lockPatience: TimeSpan.FromMilliseconds(40));

        // Opened without sharing, which is how the lock is held: no one else can open the file
        // until this handle is closed.
        using (new FileStream(FilePath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var readByTheOther = File.ReadAllText(FilePath);
            mine.SetInt("Music", 1);

            // The setter does not throw or lose the value: it is readable at once and marked as
            // still to be written.
            Assert.True(mine.HasDeferredChanges);
            Assert.Equal(1, mine.GetInt("Music"));
            Assert.Equal(readByTheOther, File.ReadAllText(FilePath));
            File.WriteAllText(FilePath + ".other.tmp", "{\"Sound\": 0, \"Name\": \"Bo\"}");
            File.Move(FilePath + ".other.tmp", FilePath, overwrite: true); // the other's save ends
            // The lock is still held, so a retry changes nothing and the change stays deferred.
            mine.RetryDeferred();
            Assert.True(mine.HasDeferredChanges);
        }

        mine.RetryDeferred();

        Assert.False(mine.HasDeferredChanges);
        var restarted = Store("restarted");
        // The late save is laid over the file as the other left it: Sound 0 and Name "Bo" are
        // theirs, Music 1 is ours.
        Assert.Equal((0, "Bo", 1), (restarted.GetInt("Sound", 1), restarted.GetString("Name"), restarted.GetInt("Music")));
    }

    [Fact]
    public void A_file_broken_after_start_is_kept_aside_by_the_next_save_rather_than_written_over()
    {
        var settings = Store("mine");
        settings.SetInt("Sound", 0);
        // Damages the file behind the back of a store that has already loaded it, so only the
        // re-read during a save can notice.
        File.WriteAllText(FilePath, "{\"Sound\": 0, \"Na");

        settings.SetInt("Music", 1);

        Assert.False(settings.HasDeferredChanges);
        // Sound is there although only Music was changed after the damage: with nothing readable
        // to merge into, the store writes back all it holds in memory.
        Assert.Equal((0, 1), (Store("restarted").GetInt("Sound", 1), Store("again").GetInt("Music")));
        var aside = Assert.Single(Directory.GetFiles(_folder, Settings.FileName + ".unreadable-*"));
        Assert.Equal("{\"Sound\": 0, \"Na", File.ReadAllText(aside));
    }

    [Fact]
    public void Two_stores_starting_on_an_empty_folder_share_one_device_id()
    {
        var first = Store("first");
        var second = Store("second");

        Assert.Equal("first", first.DeviceId);
        // The second store was given a different id to hand out, so a match means it took the one
        // already in the folder.
        Assert.Equal("first", second.DeviceId);
        Assert.Equal("first", Store("restarted").DeviceId);
    }

    [Fact]
    public void Reads_of_the_wrong_type_give_the_default()
    {
        var world = TestWorld.Create(_folder);
        world.Settings.SetString("Sound", "loud");
        world.Settings.SetFloat("Half", 0.5f);

        Assert.Equal(1, world.Settings.GetInt("Sound", 1));
        // A fraction is not cut down to 0 but counts as the wrong type, and a number is not turned
        // into text either.
        Assert.Equal(7, world.Settings.GetInt("Half", 7));
        Assert.Equal("x", world.Settings.GetString("Half", "x"));
    }

    /// <summary>
    /// Each store offers its own name as the device id, which shows whose id ended up in the file.
    /// The fixed clock keeps runs alike.
    /// </summary>
    private Settings Store(string deviceId) => new(_folder, new RecordingLogger(), () => DateTimeOffset.UnixEpoch, () => deviceId);

    /// <summary>
    /// Keeps just the level of each entry, and reports all levels as enabled so that none is
    /// skipped before it is recorded.
    /// </summary>
    private sealed class RecordingLogger : ILogger
    {
        public List<LogLevel> Levels { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Levels.Add(logLevel);
    }
}
