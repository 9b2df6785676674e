using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>
/// A turn that runs out is ended once for the room: by the first time-out the room takes, whichever
/// device's clock said so, with rolls that reach a device late, a master gone at the deadline and a
/// seat that stays silent. Every device sees the same board at the start of every turn.
/// </summary>
public sealed class TimeOutTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_roll_at_the_last_moment_counts_on_every_board_or_on_none(bool rollReachesTheRoomFirst)
    {
        var firstGate = new HeldDelivery();
        var secondGate = new HeldDelivery();
        await using var table = await OnlineTable.StartAsync(0);
        table.Add(1, delivery: firstGate);
        table.Add(2, delivery: secondGate);
        table.Pump(() => table.Devices.All(d => OnlineTable.Multiplayer(d).IsConnected), "every device connects");
        var boards = new TurnStarts(table);
        table.MeetAtTurnOne(2);

        // Turn 1 is the master's, and runs out; turn 2 belongs to the other, the roller.
        var master = table.Devices.Single(d => OnlineTable.Multiplayer(d).Service!.Room!.IsMaster);
        var roller = table.Devices.Single(d => d != master);
        var (masterGate, rollerGate) = master == table[0] ? (firstGate, secondGate) : (secondGate, firstGate);
        Assert.Equal(2, OnlineTable.Driver(roller)!.OwnSeatNumber);
        table.Pump(() => table.Devices.All(d => OnlineTable.Driver(d)!.CurrentTurn == 2), "turn 2 begins");
        table.Pump(() => Timer(roller).TimerValue < 2.5f, "the roller's time is nearly up");
        Assert.True(roller.Match!.Dices[0].Interactable);
        roller.Device.Dice.Enqueue(3);

        if (rollReachesTheRoomFirst)
        {
            // The roll reaches the room, but the master hears of it only after its own deadline and
            // grace, so it sends a time-out too: the room takes that one after the roll, and it is stale.
            masterGate.Hold();
            roller.Match.Dices[0].Click();
            table.Pump([roller], () => masterGate.Count > 0 && roller.Match.State.LastRoll == 3, "the roll is on the roller's board");
            table.Pump([master], () => Logged(table, master, "Turn 2 ran out at step 0: time-out sent"), "the master times the turn out");
            table.Pump([roller], () => Logged(table, roller, "Passed over event 4 from player 1: decided before the room's last move of the turn"),
                "the roller passes over the master's time-out");
            masterGate.Release();
        }
        else
        {
            // The master's time-out reaches the room before the roll that the roller made in its own time.
            rollerGate.Hold();
            table.Pump([master], () => Logged(table, master, "TurnChangeDueToTimer Player3"), "the room has taken the master's time-out");
            Assert.True(roller.Match.Dices[0].Interactable);
            roller.Match.Dices[0].Click();
            table.Pump([master], () => Logged(table, master, "Passed over event 1 from player 2: after the turn's time-out"),
                "the master passes over the late roll");
            rollerGate.Release();
        }

        table.Pump(() => table.Devices.All(d => OnlineTable.Driver(d)!.CurrentTurn == 3), "turn 3 begins");
        int expectedTimeOuts = rollReachesTheRoomFirst ? 0 : 1;
        int expectedRoll = rollReachesTheRoomFirst ? 3 : 0;
        Assert.All(table.Devices, d => Assert.Equal(expectedRoll, d.Match!.State.LastRoll));
        Assert.Equal(expectedTimeOuts, Timer(roller).TimeOuts(Player.Player1));
        Assert.Equal(expectedTimeOuts, Timer(master).TimeOuts(Player.Player3));
        boards.AssertEveryDeviceAgrees(throughTurn: 3);
    }

    [Fact]
    public async Task A_master_that_leaves_at_the_deadline_leaves_the_time_out_to_its_heir()
    {
        await using var table = await OnlineTable.StartAsync(4);
        var boards = new TurnStarts(table);
        table.MeetAtTurnOne(4);
        var bySeat = table.Devices.OrderBy(d => OnlineTable.Driver(d)!.OwnSeatNumber).ToArray();
        var (master, heir, silent, fourth) = (bySeat[0], bySeat[1], bySeat[2], bySeat[3]);
        Assert.True(OnlineTable.Multiplayer(master).Service!.Room!.IsMaster);

        // Seats 1 and 2 let their turns run out; seat 3's device then stands still through its turn.
        table.Pump(() => table.Devices.All(d => OnlineTable.Driver(d)!.CurrentTurn == 3), "turn 3 begins");
        var others = new[] { master, heir, fourth };
        table.Pump(others, () => Timer(master).TimerValue < -0.5f, "seat 3's deadline passes on the master");
        Assert.False(Logged(table, master, "Turn 3 ran out at step 0: time-out sent"));
        await table.RemoveAsync(master);

        var left = new[] { heir, fourth };
        table.Pump(left, () => Logged(table, heir, "Turn 3 ran out at step 0: time-out sent"), "the heir times seat 3 out");
        table.Pump(() => table.Devices.All(d => OnlineTable.Driver(d)!.CurrentTurn == 4), "turn 4 begins");
        Assert.All(table.Devices, d => Assert.Equal(1, Timer(d).TimeOuts(StartOnlineGame.LocalSeat(3, OnlineTable.Driver(d)!.OwnSeatNumber, 4))));
        boards.AssertEveryDeviceAgrees(throughTurn: 4);
    }

    [Fact]
    public async Task A_seat_silent_for_three_turns_is_timed_out_by_the_master_and_out_of_the_match_everywhere()
    {
        await using var table = await OnlineTable.StartAsync(2);
        var boards = new TurnStarts(table);
        table.MeetAtTurnOne(2);
        var master = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        var silent = table.Devices.Single(d => d != master);
        Assert.True(OnlineTable.Multiplayer(master).Service!.Room!.IsMaster);

        for (int time = 1; time <= OnlineTimer.TimeOutsBeforeLeaving; time++)
        {
            // The master's own turn: a roll that moves nothing.
            master.Device.Dice.Enqueue(2);
            table.Pump(() => master.Match!.Dices[0].Interactable, $"the master's die is offered in turn {2 * time - 1}");
            master.Match!.Dices[0].Click();

            int turn = 2 * time;
            table.Pump(() => table.Devices.All(d => OnlineTable.Driver(d)?.CurrentTurn == turn), $"turn {turn} begins");

            // The silent device stands still for its whole turn: only the master's time-out ends it.
            table.Pump([master], () => Logged(table, master, $"Turn {turn} ran out at step 0: time-out sent"), $"the master times turn {turn} out");
            Assert.False(Logged(table, silent, $"Turn {turn} ran out at step 0: time-out sent"));
            table.Pump(() => TimeOuts(table, silent, Player.Player1) == time && TimeOuts(table, master, Player.Player3) == time,
                $"both devices count time-out {time}");
        }

        table.Pump(() => master.StackNames.Contains("WinningScreen") && silent.StackNames.Length == 0,
            "the master wins and the silent device is home");
        Assert.Equal(1, table.Toasts(silent, OnlineTimer.TimedOutToast));
        Assert.Equal(0, table.Toasts(master, OnlineTimer.TimedOutToast));
        boards.AssertEveryDeviceAgrees(throughTurn: 6);
    }

    private static OnlineTimer Timer(MenuDevice device) => device.Main.GamePlayBoard!.GetComponent<OnlineTimer>()!;

    // The time-outs a device ended a seat's turns with, as its log tells them.
    private static int TimeOuts(OnlineTable table, MenuDevice device, Player seat) =>
        table.Logs[table.Devices.IndexOf(device)].Entries.Count(e => e.Message == "TurnChangeDueToTimer " + seat);

    private static bool Logged(OnlineTable table, MenuDevice device, string line) =>
        table.Logs[table.Devices.IndexOf(device)].Entries.Any(e => e.Message == line);

    /// <summary>Every device's board by room seat, taken as each turn begins there.</summary>
    private sealed class TurnStarts
    {
        private readonly Dictionary<int, List<string>> _boards = [];

        public TurnStarts(OnlineTable table)
        {
            foreach (var device in table.Devices)
            {
                OnlineTable.Multiplayer(device).Service!.RoomPropertiesChanged += changed =>
                {
                    if (changed.TryGetValue(RoomKeys.TurnKey, out var turn) && turn.Int is { } counter)
                    {
                        (_boards.TryGetValue(counter, out var seen) ? seen : _boards[counter] = []).Add(ByRoomSeat(device));
                    }
                };
            }
        }

        public void AssertEveryDeviceAgrees(int throughTurn)
        {
            for (int turn = 1; turn <= throughTurn; turn++)
            {
                Assert.True(_boards.TryGetValue(turn, out var seen), $"no device saw turn {turn} begin");
                Assert.True(seen.Distinct().Count() == 1, $"the devices saw different boards at turn {turn}: " + string.Join(" / ", seen));
            }
        }

        private static string ByRoomSeat(MenuDevice device)
        {
            var driver = OnlineTable.Driver(device)!;
            int seats = OnlineTable.Multiplayer(device).RoomPlayer;
            var state = device.Match!.State;
            return string.Join(" | ", Enumerable.Range(1, seats).Select(seat => $"{seat}:" + string.Join(",",
                Enumerable.Range(1, 4).Select(n => state.TokenIndex(StartOnlineGame.LocalSeat(seat, driver.OwnSeatNumber, seats), n)))));
        }
    }
}
