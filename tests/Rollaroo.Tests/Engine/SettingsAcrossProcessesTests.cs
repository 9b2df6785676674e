using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Engine.Storage;

namespace Rollaroo.Tests.Engine;

/// <summary>Two game windows on one machine share the default data folder; neither may leave the other a broken file.</summary>
public sealed class SettingsAcrossProcessesTests : IDisposable
{
    private const int Rounds = 12;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-processes-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Two_processes_saving_at_once_and_killed_leave_a_whole_file()
    {
        var file = Path.Combine(_folder, Settings.FileName);
        for (int round = 1; round <= Rounds; round++)
        {
            using var first = SettingsWriter.Start(_folder);
            using var second = SettingsWriter.Start(_folder);
            await first.SavingAsync(StartTimeout);
            await second.SavingAsync(StartTimeout);

            first.Kill();
            second.Kill();

            using (var json = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowDuplicateProperties = false }))
            {
                Assert.True(json.RootElement.GetProperty("Saves").GetInt32() > 0, $"round {round}");
            }

            var restarted = new Settings(_folder, NullLogger.Instance, () => DateTimeOffset.UnixEpoch, () => "device");
            Assert.Null(restarted.SetAsidePath);
            Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        }
    }

    [Fact]
    public async Task Two_processes_setting_keys_at_once_keep_every_key_of_both()
    {
        // Each loaded the file before the other wrote a thing, so a save of its whole copy would drop the other's keys.
        using var first = SettingsWriter.StartKeys(_folder, "First");
        using var second = SettingsWriter.StartKeys(_folder, "Second");
        await first.SavingAsync(StartTimeout);
        await second.SavingAsync(StartTimeout);

        first.Go();
        second.Go();

        Assert.Equal(0, await first.ExitCodeAsync(StartTimeout));
        Assert.Equal(0, await second.ExitCodeAsync(StartTimeout));
        var settings = new Settings(_folder, NullLogger.Instance, () => DateTimeOffset.UnixEpoch, () => "device");
        var missing = Enumerable.Range(0, SettingsWriter.KeyCount)
            .SelectMany(n => new[] { "First" + n, "Second" + n })
            .Where(key => !settings.HasKey(key));
        Assert.Empty(missing);
    }

    /// <summary>
    /// Under load a save can wait past its patience for the other's lock. Here the lock is also held, again and again,
    /// longer than a save waits (as a stalled disk or a window frozen mid-save would), and every core is kept busy.
    /// </summary>
    [Fact]
    public async Task Two_processes_saving_different_keys_200_times_under_load_keep_every_key()
    {
        const int Keys = 200;
        var patience = TimeSpan.FromMilliseconds(20);
        using var first = SettingsWriter.StartKeys(_folder, "First", Keys, patience);
        using var second = SettingsWriter.StartKeys(_folder, "Second", Keys, patience);
        await first.SavingAsync(StartTimeout);
        await second.SavingAsync(StartTimeout);

        using var done = new CancellationTokenSource();
        var busy = Enumerable.Range(0, Environment.ProcessorCount).Select(_ => Task.Factory.StartNew(() =>
        {
            while (!done.IsCancellationRequested)
            {
                Thread.SpinWait(1000);
            }
        }, TaskCreationOptions.LongRunning)).ToList();
        var stalls = Task.Factory.StartNew(() => StallTheLock(patience * 3, done.Token), TaskCreationOptions.LongRunning);
        first.Go();
        second.Go();
        try
        {
            Assert.Equal(0, await first.ExitCodeAsync(StartTimeout));
            Assert.Equal(0, await second.ExitCodeAsync(StartTimeout));
        }
        finally
        {
            await done.CancelAsync();
            await Task.WhenAll([.. busy, stalls]);
        }

        Assert.True(await stalls > 0, "the lock was never held past a save's patience");
        var settings = new Settings(_folder, NullLogger.Instance, () => DateTimeOffset.UnixEpoch, () => "device");
        var missing = Enumerable.Range(0, Keys)
            .SelectMany(n => new[] { "First" + n, "Second" + n })
            .Where(key => !settings.HasKey(key));
        Assert.Empty(missing);
    }

    /// <summary>Takes the settings lock whenever it is free and keeps it for <paramref name="hold"/>, until cancelled; answers how often.</summary>
    private int StallTheLock(TimeSpan hold, CancellationToken cancellation)
    {
        var path = Path.Combine(_folder, Settings.FileName + ".lock");
        int stalls = 0;
        while (!cancellation.IsCancellationRequested)
        {
            try
            {
                using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
                {
                    stalls++;
                    Thread.Sleep(hold);
                }

                // A moment for the writers to have it.
                Thread.Sleep(hold / 2);
            }
            catch (IOException)
            {
                Thread.Sleep(1);
            }
        }

        return stalls;
    }
}
