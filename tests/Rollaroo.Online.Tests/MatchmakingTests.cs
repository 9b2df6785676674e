using Rollaroo.Engine;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>Devices from the main menu into one room, numbered, and to turn 1: at random and by a friend's code.</summary>
public sealed class MatchmakingTests
{
    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public async Task Devices_meet_in_one_room_number_their_seats_and_the_master_begins_turn_one(int seats, bool byCode)
    {
        await using var table = await OnlineTable.StartAsync(seats);
        if (byCode)
        {
            var code = CreateCodeRoom(table, table[0], seats);
            foreach (var friend in table.Devices.Skip(1))
            {
                JoinByCode(table, friend, code, seats);
            }
        }
        else
        {
            foreach (var device in table.Devices)
            {
                table.Tap(device, "Play Online");
                table.Tap(device, $"{seats} Players");
                Assert.Equal(["Waiting", "Gameplay"], device.StackNames);
            }
        }

        table.Pump(() => table.Devices.All(table.AtTurnOne), "every device is at turn 1");

        var rooms = table.Devices.Select(d => OnlineTable.Multiplayer(d).Service!.Room!).ToList();
        Assert.Single(rooms.Select(r => r.Name).Distinct());
        Assert.All(rooms, r => Assert.Equal(seats, r.PlayerCount));
        Assert.Equal(Enumerable.Range(1, seats), table.Devices.Select(d => OnlineTable.Driver(d)!.OwnSeatNumber).Order());
        Assert.All(table.Devices, d => Assert.NotEqual(OnlineSession.Waiting, OnlineTable.Multiplayer(d).Session));
        if (byCode)
        {
            Assert.All(table.Devices, d => Assert.Equal(rooms[0].Name, OnlineTable.Multiplayer(d).ManuallyCreatedRoom));
        }

        // Everybody's seat carries the others' names, each device itself at the bottom left.
        foreach (var device in table.Devices)
        {
            var labels = Labels(device);
            var nickNames = rooms[0].Players.Select(p => p.NickName).ToHashSet();
            Assert.True(seats == labels.Count(nickNames.Contains), "labels " + string.Join("|", labels) + " nicks " + string.Join("|", nickNames)
                + " users " + string.Join("|", table.Devices.Select(d => d.Stack.UserName)) + "\n" + string.Join("\n", table.Logs[table.Devices.IndexOf(device)].Entries.TakeLast(40).Select(e => e.Message)));
            Assert.Equal(device.Stack.UserName, labels[0]);
        }
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(2, 4)]
    [InlineData(4, 2)]
    [InlineData(4, 4)]
    public async Task The_seven_digits_alone_find_a_friends_room_whatever_size_is_selected(int roomSize, int selected)
    {
        await using var table = await OnlineTable.StartAsync(roomSize);
        var code = CreateCodeRoom(table, table[0], roomSize);
        foreach (var friend in table.Devices.Skip(1))
        {
            JoinByCode(table, friend, code, selected);
        }

        table.Pump(() => table.Devices.All(table.AtTurnOne), "every device is at turn 1");
        Assert.All(table.Devices, d =>
        {
            Assert.Equal(code + roomSize, OnlineTable.Multiplayer(d).Service!.Room!.Name);
            Assert.Equal(roomSize, OnlineTable.Multiplayer(d).RoomPlayer);
            Assert.Equal(roomSize, d.Score.SeatCount);
            Assert.Equal(["Gameplay"], d.StackNames);
        });
        Assert.Equal(0, table.Toasts(table[1], "No Such a Room Found"));
    }

    [Fact]
    public async Task Only_seven_digits_can_be_joined_and_seven_that_name_no_room_of_either_size_are_refused()
    {
        await using var table = await OnlineTable.StartAsync(2);
        var code = CreateCodeRoom(table, table[0], 2);
        var friend = table[1];
        var unused = code == "1234567" ? "7654321" : "1234567";

        // Six digits and none leave "YES" off; an eighth digit is not taken.
        foreach (var (typed, kept, size) in new[] { ("123456", "123456", 2), ("", "", 4), (unused + "8", unused, 4) })
        {
            TypeCode(table, friend, typed, size);
            Assert.Equal(kept, friend.Find("Canvas/JoinGame/Content/InputField")!.GetComponent<InputField>()!.Text);
            Assert.Equal(kept.Length == 7, friend.ButtonLabelled("YES") is not null);
            friend.Press(Key.Back);
            friend.Press(Key.Back);
            Assert.Empty(friend.StackNames);
        }

        // Seven digits of no room, with either size selected: refused once, back on the menu.
        foreach (var size in new[] { 2, 4 })
        {
            int refusals = table.Toasts(friend, "No Such a Room Found");
            JoinByCode(table, friend, unused, size);
            table.Pump(() => table.Toasts(friend, "No Such a Room Found") > refusals && friend.StackNames.Length == 0, $"'{unused}' for {size} is refused");
            Assert.Equal(refusals + 1, table.Toasts(friend, "No Such a Room Found"));
            Assert.True(friend.Main.MainMenu!.ActiveInHierarchy);
            Assert.NotEqual(Rollaroo.Game.Match.MatchMode.Online, friend.Main.ChosenMode);
            Assert.Equal("", OnlineTable.Multiplayer(friend).ManuallyCreatedRoom);
        }

        // The room that was made is still waiting for its friend.
        Assert.Equal(["RoomCode", "Gameplay"], table[0].StackNames);
    }

    [Fact]
    public async Task Seats_follow_the_order_of_join_numbers_even_with_a_gap_where_a_player_left()
    {
        await using var table = await OnlineTable.StartAsync(5);
        var code = CreateCodeRoom(table, table[0], 4);
        // Each one is in before the next asks, or two joins may reach the server the other way round.
        void JoinInTurn(int device, string who)
        {
            JoinByCode(table, table[device], code, 4);
            table.Pump(() => OnlineTable.Multiplayer(table[device]).Service!.Room is not null, who + " joins");
        }

        JoinInTurn(1, "the second");
        JoinInTurn(2, "the third");

        // The third leaves for good before the room is full; the next two take join numbers 4 and 5.
        table.Tap(table[2], "Cancel");
        table.Tap(table[2], "YES");
        // Both sides are awaited: the leaver is back on the menu, and the host counts only itself
        // and the second player. The fourth therefore joins after the departure is known.
        table.Pump(() => table[2].StackNames.Length == 0 && table[0].World.Instances.Get<MultiplayerManager>()!.Service!.Room!.PlayerCount == 2,
            "the third has left the room");
        JoinInTurn(3, "the fourth");
        JoinByCode(table, table[4], code, 4);
        var players = new[] { table[0], table[1], table[3], table[4] };
        table.Pump(() => players.All(table.AtTurnOne), "the four are at turn 1");

        var joinNumbers = players.Select(d => OnlineTable.Multiplayer(d).Service!.Room!.LocalJoinNumber).ToArray();
        Assert.Equal([1, 2, 4, 5], joinNumbers);
        // A seat is the position among the sorted join numbers, not the number itself: join number
        // 4 comes third and gets seat 3, and 5 gets seat 4.
        Assert.Equal([1, 2, 3, 4], players.Select(d => OnlineTable.Driver(d)!.OwnSeatNumber));
        Assert.All(players, d => Assert.Equal([1, 2, 4, 5], OnlineTable.Driver(d)!.PlayerNumbering));
    }

    [Fact]
    public async Task A_player_who_enters_after_turn_one_renumbers_nobody()
    {
        await using var table = await OnlineTable.StartAsync(3);
        var (first, second, late) = (table[0], table[1], table[2]);
        foreach (var device in new[] { first, second })
        {
            table.Tap(device, "Play Online");
            table.Tap(device, "2 Players");
        }

        table.Pump(() => table.AtTurnOne(first) && table.AtTurnOne(second), "both are at turn 1");
        var numbering = OnlineTable.Driver(first)!.PlayerNumbering.ToList();

        // The second drops; once its held place has ended, a newcomer finds the free place.
        await second.Device.DisposeAsync();
        table.Pump(() => OnlineTable.Multiplayer(first).Service!.Room!.PlayerCount == 1, "the dropped place is given up");
        int turn = OnlineTable.Multiplayer(first).Service!.Room!.IntProperty(RoomKeys.TurnKey);
        table.Tap(late, "Play Online");
        table.Tap(late, "2 Players");
        table.Pump(() => OnlineTable.Multiplayer(late).Service!.Room?.Name == OnlineTable.Multiplayer(first).Service!.Room!.Name
            && OnlineTable.Multiplayer(first).Service!.Room!.PlayerCount == 2, "the newcomer enters the running room");
        table.PumpFor(TimeSpan.FromMilliseconds(300));

        Assert.Equal(numbering, OnlineTable.Driver(first)!.PlayerNumbering);
        Assert.Equal(0, OnlineTable.Driver(late)!.OwnSeatNumber);
        Assert.Equal(turn, OnlineTable.Multiplayer(first).Service!.Room!.IntProperty(RoomKeys.TurnKey));
    }

    /// <summary>
    /// In a room of four the local seat is (seat - own) modulo 4 steps on from Player1: seat 1 seen
    /// from seat 2 gives -1, which wraps to 3, hence Player4. In a room of two the opponent sits
    /// across, at Player3.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 4, "Player1")]
    [InlineData(1, 2, 4, "Player4")]
    [InlineData(3, 2, 4, "Player2")]
    [InlineData(2, 4, 4, "Player3")]
    [InlineData(4, 1, 4, "Player4")]
    [InlineData(2, 2, 2, "Player1")]
    [InlineData(1, 2, 2, "Player3")]
    public void Each_device_sees_itself_at_the_bottom_left_and_the_others_turned_with_the_board(int seat, int own, int seats, string local) =>
        Assert.Equal(local, StartOnlineGame.LocalSeat(seat, own, seats).ToString());

    /// <summary>
    /// Expects the host on the main menu and leaves it waiting in its new room. Returns the seven
    /// digits without the size.
    /// </summary>
    internal static string CreateCodeRoom(OnlineTable table, MenuDevice host, int seats)
    {
        table.Tap(host, "Play with Friends");
        table.Tap(host, $"{seats} Players");
        table.Tap(host, "Create");
        // A missing object or button yields null, which is not true, so the wait simply goes on
        // until the screen exists.
        table.Pump(() => host.Find("Canvas/RoomCode/Content/Share")?.GetComponent<Button>()?.Interactable == true, "the room is made and can be shared");
        var code = host.Find("Canvas/RoomCode/Content/UpdateText")!.GetComponent<Text>()!.Value;
        Assert.Matches("^[1-9][0-9]{6}$", code);
        Assert.Equal(code + seats, OnlineTable.Multiplayer(host).ManuallyCreatedRoom);
        return code;
    }

    internal static void JoinByCode(OnlineTable table, MenuDevice friend, string code, int seats)
    {
        TypeCode(table, friend, code, seats);
        Assert.Equal(code.Length > 7 ? code[..7] : code, friend.Find("Canvas/JoinGame/Content/InputField")!.GetComponent<InputField>()!.Text);
        table.Tap(friend, "YES");
    }

    /// <summary>Through "Play with Friends" to the join panel with this size selected, and the code typed.</summary>
    private static void TypeCode(OnlineTable table, MenuDevice friend, string code, int seats)
    {
        table.Tap(friend, "Play with Friends");
        table.Tap(friend, $"{seats} Players");
        table.Tap(friend, "Join");
        friend.Device.Tap(friend.Find("Canvas/JoinGame/Content/InputField")!);
        friend.Frames(2);
        friend.Device.Type(code);
        friend.Frames(2);
    }

    internal static List<string> Labels(MenuDevice device) =>
        new[] { "Player1", "Player2", "Player3", "Player4" }.Select(seat =>
            device.Find($"Canvas/Gameplay/Content/PlayerNamePanel/{seat}/Text")?.GetComponent<Text>()?.Value
            ?? device.Find($"Canvas/Gameplay/Content/PlayerNamePanel/{seat}")?.GetComponent<Text>()?.Value ?? "").ToList();
}
