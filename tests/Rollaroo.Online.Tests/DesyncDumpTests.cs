using Rollaroo.Game.Match;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>A device whose board has come apart from the room's says so, with its match log so far beside it.</summary>
public sealed class DesyncDumpTests
{
    public const string BoardDiffers = "The board differs from the room's";

    [Fact]
    public async Task A_device_whose_board_differs_from_the_rooms_dumps_its_log_and_says_so_once()
    {
        string[] data = [Directory.CreateTempSubdirectory("rollaroo-desync-").FullName, Directory.CreateTempSubdirectory("rollaroo-desync-").FullName];
        try
        {
            await using var table = await OnlineTable.StartAsync(0);
            table.Add(seed: 31, dataDirectory: data[0]);
            table.Add(seed: 32, dataDirectory: data[1]);
            table.Pump(() => table.Devices.All(d => OnlineTable.Multiplayer(d).IsConnected), "every device connects");
            table.MeetAtTurnOne(2);

            // The room's board is the master's: the other device's match alone has one of the opponent's tokens home. With
            // no six rolled nothing else moves, so the turns go on alike until the next one begins.
            int apart = table.Devices.FindIndex(d => OnlineTable.Multiplayer(d).Service!.Room is { IsMaster: false });
            table.Devices.ForEach(d => d.Device.Dice.Enqueue(2, 3));
            table[apart].Match!.Match.Place(Player.Player3, 1, BoardGeometry.Home);
            table.Pump(() =>
            {
                table.Devices.ForEach(OnlineMatchTests.Play);
                return table.Logs[apart].Entries.Any(e => e.Message.StartsWith(BoardDiffers, StringComparison.Ordinal));
            }, "the device whose board differs says so");
            table.PumpFor(TimeSpan.FromMilliseconds(300));

            var dump = Assert.Single(Directory.GetFiles(Path.Combine(data[apart], "desync")));
            Assert.Contains(dump, table.Logs[apart].Entries.Single(e => e.Message.StartsWith(BoardDiffers, StringComparison.Ordinal)).Message, StringComparison.Ordinal);
            Assert.Contains("{\"place\":1,\"index\":57,\"seat\":3}", File.ReadAllText(dump), StringComparison.Ordinal);
            Assert.Equal(1, table.Toasts(table[apart], "This board differs from the room's: its match log is in " + dump));
            Assert.DoesNotContain(table.Logs[1 - apart].Entries, e => e.Message.StartsWith(BoardDiffers, StringComparison.Ordinal));
        }
        finally
        {
            Array.ForEach(data, folder => Directory.Delete(folder, recursive: true));
        }
    }
}
