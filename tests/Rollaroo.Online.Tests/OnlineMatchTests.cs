using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Game.Replays;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>Whole online matches: devices on the real server, each playing its own seat, to one winner.</summary>
public sealed class OnlineMatchTests
{
    [Theory]
    [InlineData(2, 11)]
    [InlineData(2, 12)]
    [InlineData(4, 13)]
    [InlineData(4, 14)]
    public async Task Devices_play_a_whole_match_in_step_and_exactly_one_wins(int seats, int seed)
    {
        await using var table = await OnlineTable.StartAsync(seats, firstSeed: seed);
        // Guests who have played before: their records name their devices.
        foreach (var device in table.Devices)
        {
            var id = DeviceIdentity.Of(device.World);
            device.Score.SaveRecord(new Rollaroo.Game.Online.Payloads.UserInformation(device.Stack.UserName, id, "Guest", 0, 0));
            table.PumpUntilRecord(id, r => r.AccessToken == id, "the guest's record names the device");
        }

        table.MeetAtTurnOne(seats);

        // Each device shows every opponent's record on their seat: the name and the kind of login.
        table.Pump(() => table.Devices.All(d => OpponentSeats(seats).All(s => d.Score.SeatRecord(s).LoginType == "Guest")),
            "every device has read its opponents' records");
        table.PumpFor(TimeSpan.FromMilliseconds(300)); // time for any picture to arrive
        foreach (var device in table.Devices)
        {
            var names = OpponentSeats(seats).Select(s => device.Find($"Canvas/Gameplay/Content/PlayerNamePanel/Player{s}/Text")!
                .GetComponent<Rollaroo.Engine.Text>()!.Value);
            var others = table.Devices.Where(d => d != device).Select(d => d.Stack.UserName);
            Assert.Equal(others.Order(), names.Order());
            // A guest has no picture of their own: the seat keeps its coloured one.
            Assert.All(OpponentSeats(seats), s => Assert.False(device.Main.GamePlayBoard!.GetComponent<OnlineTimer>()!.PlayerProfile[s - 1]!.Element.ActiveSelf));
        }

        // A tap on the opponent's picture shows their record; back closes it.
        var first = table[0];
        first.Device.Tap(first.Find("Canvas/Gameplay/Content/ProfilePanel/Player3")!);
        table.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal("PlayerInfo", first.StackNames[0]);
        var shown = first.Find("Canvas/PlayerInfo/Content/UserName")!.GetComponent<Rollaroo.Engine.Text>()!.Value;
        Assert.Equal(first.Find("Canvas/Gameplay/Content/PlayerNamePanel/Player3/Text")!.GetComponent<Rollaroo.Engine.Text>()!.Value, shown);
        Assert.Equal(PlayerInfo.GuestCaption, first.Find("Canvas/PlayerInfo/Content/LoginType")!.GetComponent<Rollaroo.Engine.Text>()!.Value);
        first.Press(Rollaroo.Engine.Key.Back);
        Assert.Equal("Gameplay", first.StackNames[0]);
        table.Describe = device =>
        {
            var board = device.Match!;
            var driver = OnlineTable.Driver(device)!;
            return $"seat {driver.OwnSeatNumber}: turn {driver.CurrentTurn} finished [{string.Join(",", driver.FinishedPlayers)}] "
                + $"local turn {board.PlayerTurn} die {board.Roll} taken {board.RollTaken} "
                + $"movable {board.MovableTokens.Count} pressable {board.Dices[0].Interactable} over {board.IsGameOver}";
        };

        // At each turn start, the board as every device saw it, by room seat: each token's path index.
        var boards = BoardsAtTurnStart(table.Devices, device => BoardByRoomSeat(device, seats));
        // The time allowed is a bound, not a speed: a four-seat match takes some 20 s alone, and more than twice that beside
        // the rest of the suite.
        table.Pump(() =>
        {
            table.Devices.ForEach(Play);

            return table.Devices.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "every device shows its result", TimeSpan.FromMinutes(20)); // a whole match: hundreds of turns of the table's time

        foreach (var (turn, views) in boards)
        {
            Assert.True(views.Distinct().Count() == 1, $"the devices saw different boards at turn {turn}:\n{string.Join("\n", views)}");
        }

        table.PumpFor(TimeSpan.FromMilliseconds(100));
        var headlines = table.Devices.Select(d => d.Find("Canvas/WinningScreen/Content/Result")?.GetComponent<Rollaroo.Engine.Text>()?.Value).ToList();
        Assert.Equal(1, headlines.Count(h => h == "YOU WIN"));
        Assert.Equal(seats - 1, headlines.Count(h => h == "YOU LOSE"));

        Assert.True(boards.Count > 20, $"only {boards.Count} turns were played");
        if (seats == 2)
        {
            Assert.All(table.Devices, d => Assert.False(d.Main.GamePlayBoard!.GetComponent<OnlineTimer>()!.IsTimerStart)); // no turn under the result
        }
        else
        {
            // In four seats the others play on for the places: the room's turns go on under every result.
            int decided = OnlineTable.Driver(table[0])!.CurrentTurn;
            table.Pump(() => table.Devices.All(d => OnlineTable.Driver(d)!.CurrentTurn > decided), "the turns go on under the results");
        }

        // In four seats the others play on for the places, and the match is over only then.
        if (seats > 2)
        {
            var losers = table.Devices.Where((d, i) => headlines[i] == "YOU LOSE").ToList();
            losers.ForEach(loser => table.Tap(loser, "Keep playing"));
            table.Pump(() =>
            {
                table.Devices.ForEach(Play);
                return table.Devices.All(d => d.Match!.Match.IsOver && d.StackNames.FirstOrDefault() == "WinningScreen");
            }, "the others play on to the last place", TimeSpan.FromMinutes(20));
        }

        // The room reveals its seed once every device's match is over: every device draws every roll again.
        table.Pump(() => table.Devices.All(d => DiceCheckShown(d) == Rollaroo.Game.Online.DiceCheck.VerifiedText), "every device shows \"Dice verified\"");

        // Every device kept the match's log, which played again on a match alone stands where the device's match ended;
        // and no device found its board differing from the room's at any turn.
        foreach (var device in table.Devices)
        {
            var store = MatchLogStore.Of(device.World);
            var log = store.Read(Assert.Single(store.Files()));
            Assert.Equal((MatchMode.Online, MatchLogHeader.ServerDice), (log.Header.Mode, log.Header.Dice));
            Assert.Equal(device.Match!.Match.State.Snapshot(), MatchReplay.Play(log).State.Snapshot());
        }

        Assert.DoesNotContain(table.Logs.SelectMany(l => l.Entries), e => e.Message.StartsWith(DesyncDumpTests.BoardDiffers, StringComparison.Ordinal));

        // Every result is one more match in its user's record, under the device's identifier.
        for (int i = 0; i < seats; i++)
        {
            var id = DeviceIdentity.Of(table[i].World);
            bool won = headlines[i] == "YOU WIN";
            table.PumpUntilRecord(id, r => r.TotalWinningHands == (won ? 1 : 0) && r.TotalLoseHands == (won ? 0 : 1) && r.AccessToken == id,
                $"device {i + 1}'s record counts its {(won ? "win" : "loss")}");
        }

        // Home leaves the room and returns to the menu; the losers go first, and the winner's result stays one result.
        foreach (var device in table.Devices.OrderBy(d => headlines[table.Devices.IndexOf(d)] == "YOU WIN"))
        {
            Assert.Equal(1, device.StackNames.Count(n => n == "WinningScreen"));
            table.Tap(device, "Home");
        }

        table.Pump(() => table.Devices.All(d => d.StackNames.Length == 0 && OnlineTable.Multiplayer(d).Service!.Room is null), "everybody is home");
    }

    /// <summary>
    /// Fifty whole matches of two devices, nothing queued on their dice: the seed the room reveals at the end draws every
    /// roll again on both devices, and their ledgers hold every draw the room made, from index 0 on.
    /// </summary>
    [Fact]
    public async Task The_seed_revealed_at_the_end_reproduces_every_roll_of_fifty_whole_matches()
    {
        for (int match = 0; match < 50; match++)
        {
            await using var table = await OnlineTable.StartAsync(2, firstSeed: 100 + 2 * match);
            table.MeetAtTurnOne(2);
            table.Pump(() =>
            {
                table.Devices.ForEach(Play);
                return table.Devices.All(d => OnlineTable.Driver(d)!.DiceCheck is not null);
            }, $"match {match + 1} ends and its dice are checked", TimeSpan.FromMinutes(20));

            foreach (var device in table.Devices)
            {
                var driver = OnlineTable.Driver(device)!;
                Assert.True(driver.DiceCheck!.Verified, $"match {match + 1}: {driver.DiceCheck.Text}");
                Assert.Equal(Enumerable.Range(0, driver.Ledger.Draws.Count), driver.Ledger.Draws.Select(d => d.Index));
                // Every roll the board took is a draw of the room.
                Assert.True(device.Match!.Tally.FaceCounts().Sum() <= driver.Ledger.Draws.Count);
            }

            table.PumpFor(TimeSpan.FromMilliseconds(100));
            Assert.All(table.Devices, d => Assert.Equal(Rollaroo.Game.Online.DiceCheck.VerifiedText, DiceCheckShown(d)));
        }
    }

    private static string? DiceCheckShown(MenuDevice device) =>
        device.Find("Canvas/WinningScreen/Content/DiceCheck")?.GetComponent<Rollaroo.Engine.Text>()?.Value;

    // The local seats of the opponents: across the board in a room of two, the other three in a room of four.
    private static int[] OpponentSeats(int seats) => seats == 2 ? [3] : [2, 3, 4];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_forged_die_or_a_token_from_a_device_not_in_turn_changes_nothing_anywhere(bool forgerInTurn)
    {
        await using var table = await OnlineTable.StartAsync(2);
        table.MeetAtTurnOne(2);
        var forger = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == (forgerInTurn ? 1 : 2));
        var forgerIndex = table.Devices.IndexOf(forger);
        var room = OnlineTable.Multiplayer(forger).Service!;
        var turn = Rollaroo.Rooms.Contract.RoomValue.Of(1);

        // Its own die event, as an older game sent it, and one dressed as the room's draw: the server refuses both.
        room.RaiseEventToAll(1, new Dictionary<string, Rollaroo.Rooms.Contract.RoomValue>
        {
            ["turn"] = turn,
            ["move"] = Rollaroo.Rooms.Contract.RoomValue.Of(new Rollaroo.Game.Online.Payloads.DiceValue(6).Serialize()),
        }, addToCache: true);
        room.RaiseEvent(1, new Dictionary<string, Rollaroo.Rooms.Contract.RoomValue>
        {
            ["turn"] = turn, ["roll"] = Rollaroo.Rooms.Contract.RoomValue.Of(6), ["index"] = Rollaroo.Rooms.Contract.RoomValue.Of(0),
            ["kind"] = Rollaroo.Rooms.Contract.RoomValue.Of(0), ["nonce"] = Rollaroo.Rooms.Contract.RoomValue.Of(new byte[16]),
        }, addToCache: true);
        // A boost it has not got left, and the guaranteed six before it is due: drawn by the room, taken by nobody.
        room.RollDie(Rollaroo.Rooms.Contract.DieKind.Six, new byte[16], new Dictionary<string, Rollaroo.Rooms.Contract.RoomValue> { ["turn"] = turn });
        if (!forgerInTurn)
        {
            room.RaiseEvent(2, new Dictionary<string, Rollaroo.Rooms.Contract.RoomValue>
            {
                ["turn"] = turn,
                ["move"] = Rollaroo.Rooms.Contract.RoomValue.Of(new Rollaroo.Game.Online.Payloads.Token("Token_1", 0).Serialize()),
            }, addToCache: true);
        }

        table.Pump(() => table.Logs[forgerIndex].Entries.Count(e => e.Message.Contains("server-dice", StringComparison.Ordinal)) == 2,
            "the server refuses the forger's own dice");
        // The token, raised to the others only, is dropped by the others.
        int Dropped(int device) => device == forgerIndex || forgerInTurn ? 1 : 2;
        table.Pump(() => table.Logs.Select((log, i) => log.Entries.Count(e => e.Message.StartsWith("Dropped event", StringComparison.Ordinal)) == Dropped(i)).All(x => x),
            "the six that was not due (and the token out of turn) are dropped on every device");
        table.PumpFor(TimeSpan.FromMilliseconds(200));
        Assert.All(table.Devices, d => Assert.Equal(0, d.Match!.Roll));
        Assert.All(table.Devices, d => Assert.Equal(0, d.Match!.State.LastRoll));
        Assert.All(table.Devices, d => Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(0, d.Match!.State.TokenIndex(Player.Player3, n))));
        var inTurn = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        Assert.True(inTurn.Match!.Dices[0].Interactable);

        // The honest roll that follows is taken everywhere, and the one draw the forger asked for is in every ledger.
        inTurn.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.RollOwnDie();
        table.Pump(() => table.Devices.All(d => d.Match!.State.LastRoll != 0), "the honest roll reaches every device");
        Assert.Single(table.Devices.Select(d => d.Match!.State.LastRoll).Distinct());
        Assert.All(table.Devices, d => Assert.Equal([0, 1], OnlineTable.Driver(d)!.Ledger.Draws.Select(r => r.Index)));
    }

    [Fact]
    public async Task A_second_roll_while_a_choice_is_due_is_dropped_and_the_choice_still_plays_everywhere()
    {
        await using var table = await OnlineTable.StartAsync(2);
        table.MeetAtTurnOne(2);
        var roller = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        var room = OnlineTable.Multiplayer(roller).Service!;
        // A six gives every token in the yard a way out, so a choice is due; the three drawn next comes before it.
        var turn = new Dictionary<string, Rollaroo.Rooms.Contract.RoomValue> { ["turn"] = Rollaroo.Rooms.Contract.RoomValue.Of(1) };
        string roomName = room.Room!.Name;
        room.RollDie(Rollaroo.Rooms.Contract.DieKind.Plain, NonceDrawing(6, roomName, 0), turn);
        room.RollDie(Rollaroo.Rooms.Contract.DieKind.Plain, NonceDrawing(3, roomName, 1), turn);
        room.RaiseEventToAll(2, new Dictionary<string, Rollaroo.Rooms.Contract.RoomValue>(turn)
        {
            ["move"] = Rollaroo.Rooms.Contract.RoomValue.Of(new Rollaroo.Game.Online.Payloads.Token("Token_2", 0).Serialize()),
        }, addToCache: true);

        table.Pump(() => table.Devices.All(d => d.Match!.State.TokenIndex(d == roller ? Player.Player1 : Player.Player3, 2) == 1),
            "the choice moves token 2 out on both boards");
        Assert.All(table.Logs, log => Assert.Single(log.Entries, e => e.Message == "Dropped event 1 from player 1: the match refused it: WrongPhase"));
    }

    // A nonce the table's server draws a plain die of this face for, at that index of the room's draws.
    private static byte[] NonceDrawing(int face, string room, int index)
    {
        var nonce = new byte[16];
        for (int tries = 0; ; tries++)
        {
            BitConverter.TryWriteBytes(nonce, tries);
            if (Rollaroo.Rooms.Contract.DiceDraw.Face(OnlineTable.DiceSeed, room, index, Rollaroo.Rooms.Contract.DieKind.Plain, nonce) == face)
            {
                return nonce;
            }
        }
    }

    // What a player does: press the own die when it may be pressed, and pick a token when there is a choice.
    internal static void Play(MenuDevice device)
    {
        if (device.Match is not { } board || device.Main.GamePlayBoard?.GetComponent<OnlineGamePlay>() is not { } online || online.IsGameOver)
        {
            return;
        }

        if (board.Dices[0].Interactable && board.PlayerTurn == Player.Player1 && board.Roll == 0)
        {
            online.RollOwnDie();
        }
        else if (board.PlayerTurn == Player.Player1 && board.Roll != 0 && !board.RollTaken
                 && board.MovableTokens.Count > 1)
        {
            online.TapOwnToken(board.MovableTokens[^1]);
        }
    }

    /// <summary>
    /// What <paramref name="describe"/> says of each device's board the moment the room begins a turn there, by turn:
    /// read then, not at the next look, as a device that heard late may hear the turn and its first moves at once.
    /// </summary>
    internal static Dictionary<int, List<string>> BoardsAtTurnStart(IEnumerable<MenuDevice> devices, Func<MenuDevice, string> describe)
    {
        var boards = new Dictionary<int, List<string>>();
        foreach (var device in devices)
        {
            OnlineTable.Driver(device)!.RoomTurnBegan += turn =>
            {
                if (!boards.TryGetValue(turn, out var views))
                {
                    boards[turn] = views = [];
                }

                views.Add(describe(device));
            };
        }

        return boards;
    }

    internal static string BoardByRoomSeat(MenuDevice device, int seats)
    {
        var own = OnlineTable.Driver(device)!.OwnSeatNumber;
        var state = device.Match!.State;
        return string.Join(" | ", Enumerable.Range(1, seats).Select(seat =>
        {
            var local = StartOnlineGame.LocalSeat(seat, own, seats);
            return $"{seat}:" + string.Join(",", Enumerable.Range(1, 4).Select(n => state.TokenIndex(local, n)));
        }));
    }
}
