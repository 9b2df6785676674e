using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>
/// After the first home in a room of four: every device shows the result at once, the others play on for the places
/// (or go home), and the records count the first result only.
/// </summary>
public sealed class PlayOnTests
{
    // One of the others goes home after the first home, by "Home" or by the back key, or none does.
    [Theory]
    [InlineData(null, 31)]
    [InlineData("Home", 35)]
    [InlineData("back", 37)]
    public async Task The_others_play_on_for_the_places_and_every_device_ends_on_the_same_places(string? goesHomeBy, int seed)
    {
        bool oneGoesHome = goesHomeBy is not null;
        await using var table = await OnlineTable.StartAsync(4, firstSeed: seed);
        table.MeetAtTurnOne(4);
        NearTheEnd(table.Devices);

        // The first home: the winner sees it won, every other device that it lost, to whom, and may play on.
        var (winner, losers) = PlayToTheFirstHome(table);
        Assert.False(winner.Match!.Match.IsOver);
        Assert.False(Find(winner, "KeepPlaying").ActiveSelf);
        Assert.Equal("", Text(winner, "Winner"));
        foreach (var loser in losers)
        {
            Assert.Equal("YOU LOSE", Text(loser, "Result"));
            Assert.Equal(winner.Stack.UserName + " wins", Text(loser, "Winner"));
            Assert.True(Find(loser, "KeepPlaying").ActiveSelf);
            Assert.Equal(WinningScreen.PlayOnHintText, Text(loser, "PlayOnHint"));
            Assert.True(Find(loser, "PlayOnHint").ActiveSelf);
        }

        Assert.All(table.Devices, d => Assert.Equal($"1st {winner.Stack.UserName}", Places(d)[0]));
        Assert.All(table.Devices, d => Assert.All(Places(d).Skip(1), row => Assert.StartsWith("\u2013 ", row, StringComparison.Ordinal)));
        AssertRecords(table, winner, wait: true);

        // One of them goes home for good: the others see the seat left.
        var staying = losers;
        if (oneGoesHome)
        {
            var leaver = losers[0];
            staying = losers[1..];
            var seatOfLeaver = staying.ToDictionary(d => d, d => SeatOf(d, leaver));
            if (goesHomeBy == "back")
            {
                leaver.Press(Key.Back);
            }
            else
            {
                table.Tap(leaver, "Home");
            }

            table.Pump(() => leaver.StackNames.Length == 0 && OnlineTable.Multiplayer(leaver).Service!.Room is null, "the one who went is home");
            table.Pump(() => staying.All(d => d.Match!.Match[seatOfLeaver[d]].Left), "the others see the seat left");
            Assert.All(staying, d => Assert.Equal("Left", d.Find($"Canvas/Gameplay/Content/PlayerNamePanel/{seatOfLeaver[d]}/Text")!.GetComponent<Text>()!.Value));
        }

        foreach (var loser in staying)
        {
            table.Tap(loser, "Keep playing");
            Assert.Equal("Gameplay", loser.StackNames[0]);
        }

        var playing = new List<MenuDevice>([winner, .. staying]);
        table.Pump(playing, () =>
        {
            playing.ForEach(OnlineMatchTests.Play);
            return playing.All(d => d.Match!.Match.IsOver && d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "the play-on ends and every device still there shows the result", TimeSpan.FromMinutes(10));
        table.PumpFor(TimeSpan.FromMilliseconds(100));

        // All but the last came home playing on.
        Assert.Equal(oneGoesHome ? 2 : 3, winner.Match!.Match.State.Finished.Count);

        // Every place decided, the same on every device, the one who went last; each device shows one result, and its headline stays.
        var final = Places(winner);
        Assert.Equal(["1st", "2nd", "3rd", "4th"], final.Select(row => row.Split(' ')[0]));
        Assert.Equal(table.Devices.Select(d => d.Stack.UserName).Order(), final.Select(row => row[4..]).Order());
        if (oneGoesHome)
        {
            Assert.Equal("4th " + losers[0].Stack.UserName, final[3]);
        }

        foreach (var device in playing)
        {
            Assert.Equal(final, Places(device));
            Assert.Equal(1, device.StackNames.Count(n => n == "WinningScreen"));
            Assert.Equal(device == winner ? "YOU WIN" : "YOU LOSE", Text(device, "Result"));
            Assert.False(Find(device, "KeepPlaying").ActiveSelf);
            Assert.False(Find(device, "PlayOnHint").ActiveSelf);
        }

        // Playing on decided places only: the records still count the first home alone.
        AssertRecords(table, winner);
        foreach (var device in playing)
        {
            table.Tap(device, "Home");
        }

        table.Pump(() => table.Devices.All(d => d.StackNames.Length == 0 && OnlineTable.Multiplayer(d).Service!.Room is null), "everybody is home");
        AssertRecords(table, winner);
    }

    [Fact]
    public async Task A_device_cut_off_while_the_others_play_on_takes_the_board_up_with_the_winner_home_and_plays_to_the_end()
    {
        var (table, locators) = await OnlineTable.StartCuttableAsync(4, firstSeed: 41);
        await using var _ = table;
        table.MeetAtTurnOne(4);
        NearTheEnd(table.Devices);
        var (winner, losers) = PlayToTheFirstHome(table);
        foreach (var loser in losers)
        {
            table.Tap(loser, "Keep playing");
        }

        var cut = losers[0];
        var locator = locators[table.Devices.IndexOf(cut)];
        OnlineTable.CutOff(cut, locator);
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return cut.StackNames.FirstOrDefault() == "Connecting";
        }, "the device cut off is reconnecting");
        locator.Restore();
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => d.Match!.Match.IsOver && d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "every device ends the play-on", TimeSpan.FromMinutes(10));
        table.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Equal(1, table.Logs[table.Devices.IndexOf(cut)].Entries.Count(e => e.Message.StartsWith("Back in the running match", StringComparison.Ordinal)));
        Assert.DoesNotContain(table.Logs[table.Devices.IndexOf(cut)].Entries, e => e.Message.StartsWith("The room's board was not taken up", StringComparison.Ordinal));
        var final = Places(winner);
        Assert.Equal(["1st", "2nd", "3rd", "4th"], final.Select(row => row.Split(' ')[0]));
        Assert.All(table.Devices, d => Assert.Equal(final, Places(d)));
        Assert.Equal(winner.Stack.UserName + " wins", Text(cut, "Winner"));
        AssertRecords(table, winner, wait: true);
    }

    // Every seat with three tokens home and the fourth in its home column, on every device alike, before anyone rolls.
    // Plays until every device shows the result of the first home: the one that says "YOU WIN", and the others.
    private static (MenuDevice Winner, List<MenuDevice> Losers) PlayToTheFirstHome(OnlineTable table)
    {
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "every device shows the result of the first home");
        table.PumpFor(TimeSpan.FromMilliseconds(100));
        var winner = table.Devices.Single(d => Text(d, "Result") == "YOU WIN");
        return (winner, table.Devices.Where(d => d != winner).ToList());
    }

    private static void NearTheEnd(List<MenuDevice> devices)
    {
        var first = devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        int[] tokens = [.. Enumerable.Range(0, 4).SelectMany(_ => new[] { 57, 57, 57, 52 })];
        var position = BoardPosition.Serialize(first.Match!.Match.Position() with { Tokens = tokens }, 1, 4);
        foreach (var device in devices)
        {
            var online = device.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!;
            Assert.True(online.TakeUp(BoardPosition.Deserialize(position, OnlineTable.Driver(device)!.OwnSeatNumber, 4)));
        }
    }

    // One win for the winner, one loss for each of the others: no more, however long the others played on. The first look
    // waits for the writes; a later one reads what the server keeps once every answer is in.
    private static void AssertRecords(OnlineTable table, MenuDevice winner, bool wait = false)
    {
        foreach (var device in table.Devices)
        {
            var id = DeviceIdentity.Of(device.World);
            var expected = device == winner ? (1, 0) : (0, 1);
            if (wait)
            {
                table.PumpUntilRecord(id, r => (r.TotalWinningHands, r.TotalLoseHands) == expected, $"{device.Stack.UserName}'s record counts the result");
            }

            var record = table.Record(id)!;
            Assert.Equal(expected, (record.TotalWinningHands, record.TotalLoseHands));
        }
    }

    // Where the player of another device sits on this device's board.
    private static Player SeatOf(MenuDevice device, MenuDevice other) =>
        StartOnlineGame.LocalSeat(OnlineTable.Driver(other)!.OwnSeatNumber, OnlineTable.Driver(device)!.OwnSeatNumber, 4);

    private static Element Find(MenuDevice device, string child) => device.Find("Canvas/WinningScreen/Content/" + child)!;

    private static string Text(MenuDevice device, string child) => Find(device, child).GetComponent<Text>()!.Value;

    // The result's rows as "place name", top first.
    private static List<string> Places(MenuDevice device) =>
        [.. Enumerable.Range(1, 4).Select(n => $"{Text(device, $"Places/Place{n}/Place")} {Text(device, $"Places/Place{n}/Name")}")];
}
