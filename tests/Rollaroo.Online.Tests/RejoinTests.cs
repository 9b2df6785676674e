using Rollaroo.Engine;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>A device whose connection is cut during a match: back in its seat within the held place, out of the match after it.</summary>
public sealed class RejoinTests
{
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(4, 5, false)]
    [InlineData(4, 30, true)]
    [InlineData(4, 30, false)]
    [InlineData(2, 5, true)]
    [InlineData(2, 5, false)]
    public async Task A_device_cut_off_for_less_than_its_held_place_plays_on_in_its_seat(int seats, int cutSeconds, bool inTurn)
    {
        var (table, locators) = await SeatsAsync(seats);
        await using var _ = table;
        var (cut, others) = CutOneAfterFourTurns(table, locators, inTurn);
        var boards = OnlineMatchTests.BoardsAtTurnStart(table.Devices, device => OnlineMatchTests.BoardByRoomSeat(device, seats)
            + " / time-outs " + string.Join(",", Enumerable.Range(1, seats).Select(s => TimeOutsOf(device, s))));
        int seat = OnlineTable.Driver(cut)!.OwnSeatNumber;
        int joinNumber = OnlineTable.Multiplayer(cut).Service!.Room!.LocalJoinNumber;
        var names = SeatNames(cut);

        PlayFor(table, TimeSpan.FromSeconds(cutSeconds));
        Assert.All(others, d => Assert.True(d.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.IsAway(seat)));
        Assert.All(others, d => Assert.Contains(d.Find("Canvas/Gameplay/Content/PlayerNamePanel")!.Children,
            label => label.Find("Text")?.GetComponent<Text>()?.Value == OnlineGamePlay.ReconnectingLabel));
        Assert.Equal(["Connecting", "Gameplay"], cut.StackNames);
        Assert.Equal(StartOnlineGame.RejoiningHint, cut.Find("Canvas/Connecting/Content/Hint")!.GetComponent<Text>()!.Value);
        if (cutSeconds >= 30)
        {
            // Its turns ran out meanwhile, on every other device alike.
            Assert.All(others, d => Assert.InRange(TimeOutsOf(d, seat), 1, 2));
        }

        locators[table.Devices.IndexOf(cut)].Restore();
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "every device finishes the match", TimeSpan.FromMinutes(20));

        Assert.Equal(joinNumber, OnlineTable.Multiplayer(cut).Service!.Room!.LocalJoinNumber);
        Assert.Equal(names, SeatNames(cut));
        Assert.Equal(1, table.Logs[table.Devices.IndexOf(cut)].Entries.Count(e => e.Message.StartsWith("Back in the running match", StringComparison.Ordinal)));
        Assert.All(others, d => Assert.DoesNotContain(d.Find("Canvas/Gameplay/Content/PlayerNamePanel")!.Children,
            label => label.Find("Text")?.GetComponent<Text>()?.Value == OnlineGamePlay.ReconnectingLabel));
        Assert.Equal(0, table.Toasts(cut, "No Internet Connection"));
        Assert.All(others, d => Assert.False(d.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.IsAway(seat)));
        int turnBack = boards.Where(b => b.Value.Count == seats).Select(b => b.Key).DefaultIfEmpty(int.MaxValue).Min();
        Assert.True(turnBack < int.MaxValue, "the device that was cut off never began a turn with the others again");
        foreach (var (turn, views) in boards.Where(b => b.Key >= turnBack))
        {
            Assert.True(views.Count == seats && views.Distinct().Count() == 1, $"turn {turn}: {string.Join(" | ", views)}");
        }

        Assert.Equal(1, Headlines(table, table.Devices).Count(h => h == "YOU WIN"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_device_cut_off_for_longer_than_its_held_place_is_out_and_its_seat_left(bool inTurn)
    {
        var (table, locators) = await SeatsAsync(4);
        await using var _ = table;
        var (cut, others) = CutOneAfterFourTurns(table, locators, inTurn);

        PlayFor(table, TimeSpan.FromSeconds(70));
        locators[table.Devices.IndexOf(cut)].Restore();
        table.Pump(() => cut.StackNames.Length == 0, "the device that was cut off is back on the menu");
        Assert.Equal(1, table.Toasts(cut, "No Internet Connection"));
        Assert.All(others, d => Assert.Contains(d.Find("Canvas/Gameplay/Content/PlayerNamePanel")!.Children,
            label => label.Find("Text")?.GetComponent<Text>()?.Value == "Left"));

        table.Pump(() =>
        {
            others.ForEach(OnlineMatchTests.Play);
            return others.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "the three finish", TimeSpan.FromMinutes(20));
        Assert.Equal(1, Headlines(table, others).Count(h => h == "YOU WIN"));
    }

    [Fact]
    public async Task Both_devices_of_a_two_seat_match_cut_off_at_once_get_back_and_finish_it()
    {
        // Nobody is left connected to the room meanwhile: it has to wait for them as it holds their places.
        var (table, locators) = await OnlineTable.StartCuttableAsync(2, firstSeed: 41);
        await using var _ = table;
        table.MeetAtTurnOne(2);
        var boards = OnlineMatchTests.BoardsAtTurnStart(table.Devices, device => OnlineMatchTests.BoardByRoomSeat(device, 2));
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return OnlineTable.Driver(table[0])!.CurrentTurn >= 4;
        }, "three turns are played");
        for (int i = 0; i < 2; i++)
        {
            OnlineTable.CutOff(table[i], locators[i]);
        }

        PlayFor(table, TimeSpan.FromSeconds(5));
        locators.ForEach(l => l.Restore());
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "both devices finish the match", TimeSpan.FromMinutes(20));

        Assert.All(table.Logs, log => Assert.Equal(1, log.Entries.Count(e => e.Message.StartsWith("Back in the running match", StringComparison.Ordinal))));
        Assert.All(table.Devices, d => Assert.Equal(0, table.Toasts(d, "No Internet Connection")));
        foreach (var (turn, views) in boards)
        {
            Assert.True(views.Distinct().Count() == 1, $"turn {turn}: {string.Join(" | ", views)}");
        }

        Assert.Equal(1, Headlines(table, table.Devices).Count(h => h == "YOU WIN"));
    }

    [Fact]
    public async Task A_device_cut_off_between_the_rolls_of_its_own_turn_replays_them_before_it_rolls_again()
    {
        var (table, locators) = await SeatsAsync(2);
        await using var _ = table;
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => OnlineTable.Driver(d)!.CurrentTurn == 3 && d.Match!.Roll == 0);
        }, "two turns are played");
        var roller = table.Devices.Single(d => d.Match!.PlayerTurn == Rollaroo.Game.Match.Player.Player1);
        var others = table.Devices.Where(d => d != roller).ToList();
        var boards = OnlineMatchTests.BoardsAtTurnStart(table.Devices, device => OnlineMatchTests.BoardByRoomSeat(device, 2));

        // Three sixes, a token out after each: the device is cut off as the third one shows, its turn half played.
        roller.Device.Dice.Enqueue(6, 6, 6, 2);
        int shown = 0;
        bool showing = false;
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            shown += !showing && roller.Match!.Roll != 0 ? 1 : 0;
            showing = roller.Match!.Roll != 0;
            return shown == 3;
        }, "the device in turn shows its third roll");
        OnlineTable.CutOff(roller, locators[table.Devices.IndexOf(roller)]);
        PlayFor(table, TimeSpan.FromSeconds(5));
        locators.ForEach(l => l.Restore());
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "both devices finish the match", TimeSpan.FromMinutes(20));

        Assert.Equal(1, table.Logs[table.Devices.IndexOf(roller)].Entries.Count(e => e.Message.StartsWith("Back in the running match", StringComparison.Ordinal)));
        foreach (var (turn, views) in boards.Where(b => b.Value.Count == 2))
        {
            Assert.True(views.Distinct().Count() == 1, $"turn {turn}: {string.Join(" | ", views)}");
        }

        Assert.Equal(1, Headlines(table, table.Devices).Count(h => h == "YOU WIN"));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(2)]
    public async Task A_master_cut_off_as_it_was_to_begin_the_next_turn_leaves_its_heir_to_begin_it_once(int seats)
    {
        // Every device has finished a turn, and the master waits its second before it begins the next: it is cut off
        // then, and its heir is told it is the master within that second.
        var (table, locators) = await SeatsAsync(seats);
        await using var _ = table;
        var master = table.Devices.Single(d => OnlineTable.Multiplayer(d).Service!.Room!.IsMaster);
        var boards = OnlineMatchTests.BoardsAtTurnStart(table.Devices, device => OnlineMatchTests.BoardByRoomSeat(device, seats)
            + " / in turn " + BoardPosition.RoomSeat(device.Match!.PlayerTurn, OnlineTable.Driver(device)!.OwnSeatNumber, seats));
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return OnlineTable.Driver(master)!.CurrentTurn >= 2 && table.Devices.All(d => OnlineTable.Driver(d)!.FinishedPlayers.Count == seats);
        }, "every device has finished a turn");
        int finished = OnlineTable.Driver(master)!.CurrentTurn;
        int cut = table.Devices.IndexOf(master);
        OnlineTable.CutOff(master, locators[cut]);

        PlayFor(table, TimeSpan.FromSeconds(5));
        locators[cut].Restore();
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "every device finishes the match", TimeSpan.FromMinutes(20));

        // Nobody leaves the match: each turn passes to another seat, and every device presents the same one.
        Assert.Equal(1, table.Logs[cut].Entries.Count(e => e.Message.StartsWith("Back in the running match", StringComparison.Ordinal)));
        var agreed = new List<(int Turn, string View)>();
        foreach (var (turn, views) in boards.Where(b => b.Key >= finished && b.Value.Count >= seats - 1).OrderBy(b => b.Key))
        {
            Assert.True(views.Distinct().Count() == 1, $"turn {turn}: {string.Join(" | ", views)}");
            agreed.Add((turn, views[0]));
        }

        foreach (var (before, after) in agreed.Zip(agreed.Skip(1)).Where(p => p.Second.Turn == p.First.Turn + 1))
        {
            Assert.True(InTurn(before.View) != InTurn(after.View), $"turns {before.Turn} and {after.Turn} both: {after.View}");
        }

        Assert.Equal(1, Headlines(table, table.Devices).Count(h => h == "YOU WIN"));
    }

    private static string InTurn(string view) => view[(view.LastIndexOf('/') + 1)..];

    // The names the result is told with, seat by seat of the device's board.
    private static string[] SeatNames(MenuDevice device) => [.. Rollaroo.Game.Match.Seats.All.Select(s => device.Match!.Match[s].Name)];

    private static int TimeOutsOf(MenuDevice device, int roomSeat) =>
        device.Match!.Match[StartOnlineGame.LocalSeat(roomSeat, OnlineTable.Driver(device)!.OwnSeatNumber, device.Match.Match.SeatsInPlay.Count)].TimeOuts;

    private static List<string?> Headlines(OnlineTable table, IEnumerable<MenuDevice> devices)
    {
        table.PumpFor(TimeSpan.FromMilliseconds(100));
        return [.. devices.Select(d => d.Find("Canvas/WinningScreen/Content/Result")?.GetComponent<Text>()?.Value)];
    }

    [Fact]
    public async Task A_player_who_quits_while_reconnecting_goes_home_and_stays_out()
    {
        var (table, locators) = await SeatsAsync(4);
        await using var _ = table;
        var (cut, others) = CutOneAfterFourTurns(table, locators, inTurn: false);
        int seat = OnlineTable.Driver(cut)!.OwnSeatNumber;
        table.Pump(() => cut.StackNames.FirstOrDefault() == "Connecting", "the device shows it is reconnecting");

        table.Pump(() =>
        {
            if (cut.ButtonLabelled("YES") is null)
            {
                cut.Press(Key.Back);
            }

            return cut.ButtonLabelled("YES") is not null;
        }, "the device asks whether to quit", TimeSpan.FromSeconds(2));
        table.Tap(cut, "YES");
        table.Pump(() => cut.StackNames.Length == 0, "the device is home");
        locators[table.Devices.IndexOf(cut)].Restore();
        PlayFor(table, TimeSpan.FromSeconds(20));

        Assert.False(OnlineTable.Multiplayer(cut).IsRejoining);
        Assert.Null(OnlineTable.Multiplayer(cut).Service!.Room);
        Assert.All(others, d => Assert.True(d.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.IsAway(seat)));
    }

    private static async Task<(OnlineTable, List<CuttableRoomServer>)> SeatsAsync(int seats)
    {
        var (table, locators) = await OnlineTable.StartCuttableAsync(seats, firstSeed: 31);
        table.MeetAtTurnOne(seats);
        return (table, locators);
    }

    // Four turns played, then one device cut off: the one whose seat is in turn, or the one after it.
    private static (MenuDevice Cut, List<MenuDevice> Others) CutOneAfterFourTurns(OnlineTable table, List<CuttableRoomServer> locators, bool inTurn)
    {
        var watcher = table[0];
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return OnlineTable.Driver(watcher)!.CurrentTurn >= 5;
        }, "four turns are played");
        int seats = table.Devices.Count;
        int own = OnlineTable.Driver(watcher)!.OwnSeatNumber;
        int inTurnSeat = Enumerable.Range(1, seats).Single(s => StartOnlineGame.LocalSeat(s, own, seats) == watcher.Match!.PlayerTurn);
        int seat = inTurn ? inTurnSeat : inTurnSeat % seats + 1;
        var cut = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == seat);
        OnlineTable.CutOff(cut, locators[table.Devices.IndexOf(cut)]);
        return (cut, table.Devices.Where(d => d != cut).ToList());
    }

    private static void PlayFor(OnlineTable table, TimeSpan time)
    {
        int rounds = (int)Math.Ceiling(time.TotalSeconds / TestDevices.Frame);
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return rounds-- <= 0;
        }, $"{time.TotalSeconds} s pass", time + TimeSpan.FromSeconds(1));
    }
}
