using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Online.Tests.PageClient;

namespace Rollaroo.Online.Tests;

/// <summary>
/// A client written from docs/match.md alone (<see cref="PageClient.PageClient"/>) plays whole matches against game
/// devices on the real server: seated, numbered and named, its every move accepted, every board alike at every turn
/// start, and one result for all.
/// </summary>
public sealed class PageClientMatchTests
{
    [Theory]
    [InlineData(2, 1, true, 21)] // the client makes the room, so it is the master; over JSON
    [InlineData(2, 2, false, 22)] // a game device is the master; over MessagePack
    [InlineData(4, 3, false, 23)] // the third of four
    [InlineData(4, 1, true, 24)] // the master of four, over JSON
    [InlineData(2, 2, false, 25, false)] // it sets no seat number: the devices seat it by its join number all the same
    public async Task The_pages_client_plays_a_whole_match_against_game_devices(int seats, int joinAs, bool json, int seed, bool setsPlayerNumber = true)
    {
        await using var table = await OnlineTable.StartAsync(seats - 1, firstSeed: seed);
        await using var client = new PageClient.PageClient(table.Address, "page-client-" + seed, "Pat Page", seed, json, setsPlayerNumber);
        await client.ConnectAsync();
        table.AddPlayer(timeout => client.WaitUntilQuiet(timeout) && table.WaitUntilHeard(() => client.ConnectionId, () => client.Heard, timeout), client.Step);
        for (int i = 0; i < table.Devices.Count; i++)
        {
            if (i == joinAs - 1)
            {
                await client.JoinRandomRoomAsync(seats);
            }

            var device = table[i];
            table.Tap(device, "Play Online");
            table.Tap(device, $"{seats} Players");
            table.Pump(() => OnlineTable.Multiplayer(device).Service!.Room is not null, $"device {i + 1} is in the room");
        }

        if (joinAs == seats)
        {
            await client.JoinRandomRoomAsync(seats);
        }

        // The room is full: the client has heard so before any time passes, however long the news takes to reach it.
        Assert.True(client.HearUntil(() => client.OwnSeat > 0, OnlineTable.AnswerPatience), "the client hears the room is full");
        var boards = OnlineMatchTests.BoardsAtTurnStart(table.Devices, device => OnlineMatchTests.BoardByRoomSeat(device, seats));
        table.Pump(() => table.Devices.All(table.AtTurnOne), "every device is at turn 1");
        Assert.Equal(joinAs, client.OwnSeat);
        Assert.Equal(joinAs == 1, client.IsMaster);
        if (!setsPlayerNumber)
        {
            Assert.All(table.Logs, log => Assert.Single(log.Entries,
                e => e.Message == $"Player {joinAs} set no PlayerNumber: seated by its join number as seat {joinAs}"));
        }

        // Every device names the client's seat from its record.
        table.Pump(() => table.Devices.All(d => SeatName(d, client.OwnSeat, seats) == client.Name), "every device shows the client's name");

        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return client.Won is not null && table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "every device and the client have the result", TimeSpan.FromMinutes(20));

        Assert.Empty(client.Problems);
        Assert.All(table.Devices, device => Assert.Equal(setsPlayerNumber ? joinAs : null,
            OnlineTable.Multiplayer(device).Service!.Room!.Players.Single(p => p.JoinNumber == joinAs).IntProperty(RoomKeys.PlayerNumberKey)));
        Assert.All(table.Logs, log => Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Dropped event", StringComparison.Ordinal)));
        var board = client.Board!;
        Assert.All(Enumerable.Range(1, seats), seat => Assert.Equal(0, board.TimeOuts[seat])); // every move came in time and was taken
        Assert.True(boards.Count > 20, $"only {boards.Count} turns were played");
        if (!client.IsMaster)
        {
            Assert.Equal(boards.Count, client.BoardsCompared);
        }

        foreach (var (turn, views) in boards)
        {
            Assert.All(views, view => Assert.Equal(client.BoardsAtTurnStart[turn], view));
        }

        // One result: the winner the client's rules found is the one device that says so, or the client itself.
        table.PumpFor(TimeSpan.FromMilliseconds(100));
        foreach (var device in table.Devices)
        {
            bool won = OnlineTable.Driver(device)!.OwnSeatNumber == board.Winner;
            Assert.Equal(won ? "YOU WIN" : "YOU LOSE", device.Find("Canvas/WinningScreen/Content/Result")?.GetComponent<Rollaroo.Engine.Text>()?.Value);
            var id = Rollaroo.Game.Frontend.DeviceIdentity.Of(device.World);
            table.PumpUntilRecord(id, r => r.TotalWinningHands == (won ? 1 : 0) && r.TotalLoseHands == (won ? 0 : 1), "the device's record counts its result");
        }

        Assert.Equal(client.OwnSeat == board.Winner, client.Won);
        bool clientWon = client.Won == true;
        table.PumpUntilRecord(client.Id, r => r.TotalWinningHands == (clientWon ? 1 : 0) && r.TotalLoseHands == (clientWon ? 0 : 1),
            "the server counts the client's result from the reports");
    }

    private static string? SeatName(Rollaroo.Testing.MenuDevice device, int roomSeat, int seats)
    {
        var local = StartOnlineGame.LocalSeat(roomSeat, OnlineTable.Driver(device)!.OwnSeatNumber, seats);
        return device.Find($"Canvas/Gameplay/Content/PlayerNamePanel/{Seats.Tag(local)}/Text")?.GetComponent<Rollaroo.Engine.Text>()?.Value;
    }
}
