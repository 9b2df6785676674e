using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Match;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>Players who go: a lost connection, a quit, the last opponent gone, a departure before the start.</summary>
public sealed class DepartureTests
{
    [Fact]
    public async Task When_a_device_drops_mid_match_the_others_send_its_tokens_home_skip_its_turns_and_finish_in_step()
    {
        var (table, locators) = await OnlineTable.StartCuttableAsync(4, firstSeed: 21);
        await using var _ = table;
        table.MeetAtTurnOne(4);

        // Play a few turns, then cut room seat 1's connection in the middle of its own turn, for longer than its held place.
        var dropped = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 1);
        var watcher = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 2);
        table.Pump(() =>
        {
            table.Devices.ForEach(OnlineMatchTests.Play);
            return OnlineTable.Driver(watcher)!.CurrentTurn >= 5;
        }, "five turns are played");
        OnlineTable.CutOff(dropped, locators[table.Devices.IndexOf(dropped)]);
        var others = table.Devices.Where(d => d != dropped).ToList();

        table.Pump(() =>
        {
            others.ForEach(OnlineMatchTests.Play);
            return others.All(d => OnlineTable.Multiplayer(d).LivePlayer == 1);
        }, "every other device sees the drop");
        table.Pump(() => dropped.StackNames.Length == 0, "the dropped device is back on the menu");
        Assert.Equal(1, table.Toasts(dropped, "No Internet Connection"));
        int turnOfTheDrop = OnlineTable.Driver(watcher)!.CurrentTurn;
        Assert.All(others, d => Assert.True(d.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.IsAway(1)));
        Assert.All(Enumerable.Range(1, 4), n => Assert.Equal(0, watcher.Match!.State.TokenIndex(Player.Player4, n)));
        Assert.Equal("Left", watcher.Find("Canvas/Gameplay/Content/PlayerNamePanel/Player4/Text")!.GetComponent<Text>()!.Value);

        // The three play on to the end, seeing the same board at every turn start, and seat 1 never plays again.
        var boards = OnlineMatchTests.BoardsAtTurnStart(others, device => OnlineMatchTests.BoardByRoomSeat(device, 4)
            + " / seat in turn " + device.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!.GlobalSeatInTurn);
        table.Pump(() =>
        {
            others.ForEach(OnlineMatchTests.Play);

            return others.All(d => d.StackNames.FirstOrDefault() == "WinningScreen");
        }, "the three finish", TimeSpan.FromMinutes(20));

        Assert.NotEmpty(boards);
        foreach (var (turn, views) in boards)
        {
            Assert.True(views.Distinct().Count() == 1, $"turn {turn}: {string.Join(" | ", views)}");
            if (turn > turnOfTheDrop)
            {
                Assert.DoesNotContain("seat in turn 1", views[0], StringComparison.Ordinal);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task In_two_seats_the_opponent_leaving_or_quitting_wins_the_match_for_the_one_who_stays(bool quits)
    {
        await using var table = await OnlineTable.StartAsync(2);
        table.MeetAtTurnOne(2);
        var (leaver, stayer) = (table[0], table[1]);

        if (quits)
        {
            leaver.Press(Key.Back);
            table.Tap(leaver, "YES");
        }
        else
        {
            await leaver.Device.DisposeAsync();
        }

        table.Pump(() => stayer.StackNames.FirstOrDefault() == "WinningScreen", "the one who stays wins");
        table.PumpFor(TimeSpan.FromMilliseconds(100));
        Assert.Equal("YOU WIN", stayer.Find("Canvas/WinningScreen/Content/Result")!.GetComponent<Text>()!.Value);
        // The one who stays is first, the one who went is last; nothing is left to play on for.
        var places = stayer.Find("Canvas/WinningScreen/Content/Places")!;
        Assert.Equal(["1st", "2nd"], new[] { 1, 2 }.Select(n => places.Find($"Place{n}/Place")!.GetComponent<Text>()!.Value));
        Assert.False(places.Find("Place3")!.ActiveSelf);
        Assert.False(stayer.Find("Canvas/WinningScreen/Content/KeepPlaying")!.ActiveSelf);
        Assert.Equal(1, OnlineTable.Multiplayer(stayer).LivePlayer); // a drop and the end of its held place are one departure

        // The server counts the match: a win for the one who stays, and a loss for the one who went, however it went.
        var (leaverId, stayerId) = (DeviceIdentity.Of(leaver.World), DeviceIdentity.Of(stayer.World));
        table.PumpUntilRecord(stayerId, r => (r.TotalWinningHands, r.TotalLoseHands) == (1, 0), "the one who stays has its win");
        Assert.Equal((0, 1), (table.Record(leaverId)!.TotalWinningHands, table.Record(leaverId)!.TotalLoseHands));
        table.Pump(() => stayer.Score.SeatRecord(1) == ("Guest", 1, 0), "the one who stays shows its win");
        if (quits)
        {
            table.Pump(() => leaver.StackNames.Length == 0, "the one who quit is home");
            Assert.True(leaver.Main.MainMenu!.ActiveInHierarchy);
            // No result was shown to the one who quit: the loss on its menu is the server's, read back.
            table.Pump(() => leaver.Score.SeatRecord(1) == ("Guest", 0, 1), "the one who quit reads its loss");
        }
    }

    [Fact]
    public async Task An_account_who_quits_a_running_match_loses_it_in_the_account_s_record_not_the_device_s()
    {
        await using var table = await OnlineTable.StartAsync(0);
        var quitter = table.Add(logIn: false);
        LoginTests.SignInThroughPanel(table, quitter, "Dee", "a password of hers", create: true);
        var stayer = table.Add();
        table.MeetAtTurnOne(2);

        quitter.Press(Key.Back);
        table.Tap(quitter, "YES");
        table.Pump(() => stayer.StackNames.FirstOrDefault() == "WinningScreen", "the one who stays wins");

        // The rooms know the device as its guest; the account's token tied the seat to the account's record.
        table.PumpUntilRecord(DeviceIdentity.Of(stayer.World), r => (r.TotalWinningHands, r.TotalLoseHands) == (1, 0), "the win is counted");
        var account = table.Record(quitter.Stack.user_id)!;
        Assert.Equal(("FB", 0, 1), (account.LoginType, account.TotalWinningHands, account.TotalLoseHands));
        Assert.True(table.Record(DeviceIdentity.Of(quitter.World)) is null or { TotalWinningHands: 0, TotalLoseHands: 0 });
        table.Pump(() => quitter.Score.SeatRecord(1) == ("FB", 0, 1), "the account reads its loss back");
    }

    [Fact]
    public async Task A_player_reported_back_is_no_longer_left_but_its_departure_stays_counted()
    {
        await using var table = await OnlineTable.StartAsync(4);
        table.MeetAtTurnOne(4);
        var watcher = table.Devices.Single(d => OnlineTable.Driver(d)!.OwnSeatNumber == 2);
        var multiplayer = OnlineTable.Multiplayer(watcher);
        var online = watcher.Main.GamePlayBoard!.GetComponent<OnlineGamePlay>()!;
        var seatOne = multiplayer.Service!.Room!.Players.Single(p => p.IntProperty(RoomKeys.PlayerNumberKey) == 1);

        multiplayer.ManageLeftPlayer(seatOne);
        Assert.True(online.IsAway(1));
        multiplayer.ManageJoinPlayer(seatOne);

        Assert.False(online.IsAway(1));
        Assert.Equal(1, multiplayer.LivePlayer);
        Assert.Equal("Left", watcher.Find("Canvas/Gameplay/Content/PlayerNamePanel/Player4/Text")!.GetComponent<Text>()!.Value);

        // Two more departures end the match: the count was not lowered.
        var others = multiplayer.Service.Room.Others.Where(p => p != seatOne).ToList();
        multiplayer.ManageLeftPlayer(others[0]);
        Assert.NotEqual("WinningScreen", watcher.StackNames[0]);
        multiplayer.ManageLeftPlayer(others[1]);
        Assert.Equal("WinningScreen", watcher.StackNames[0]);
    }

    [Fact]
    public async Task A_departure_before_the_match_starts_counts_for_nothing()
    {
        // Three devices in a room for four keep the match from starting.
        await using var table = await OnlineTable.StartAsync(3);
        foreach (var device in table.Devices)
        {
            table.Tap(device, "Play Online");
            table.Tap(device, "4 Players");
        }

        table.Pump(() => OnlineTable.Multiplayer(table[0]).Service!.Room?.PlayerCount == 3, "three wait in the room");
        await table[2].Device.DisposeAsync();
        table.Pump(() => OnlineTable.Multiplayer(table[0]).Service!.Room!.PlayerCount == 2, "the third is gone");
        Assert.Equal(0, OnlineTable.Multiplayer(table[0]).LivePlayer);
        // Still waiting over the board, with no winning screen.
        Assert.Equal(["Waiting", "Gameplay"], table[0].StackNames);
    }
}
