using System.Net;
using System.Net.Sockets;
using Rollaroo.Engine;

namespace Rollaroo.Online.Tests;

/// <summary>No server, a lost server, and leaving a room that is still waiting.</summary>
public sealed class ConnectionTests
{
    [Fact]
    public async Task Without_a_server_the_online_entries_only_ask_for_a_connection_and_open_nothing()
    {
        await using var table = OnlineTable.WithoutServer(FreePort());
        var device = table[0];
        // Pinning the count at one before any tap means the second toast awaited below must come
        // from an attempt the taps asked for.
        table.Pump(() => table.Toasts(device, "No Internet Connection") == 1, "the first attempt fails");

        foreach (var entry in new[] { "Play Online", "Play with Friends" })
        {
            table.Tap(device, entry);
            Assert.Empty(device.StackNames);
            Assert.True(device.Main.MainMenu!.ActiveInHierarchy);
        }

        // The taps asked for the connection again (the second while the first attempt was under way), and it failed again.
        table.Pump(() => table.Toasts(device, "No Internet Connection") == 2, "the asked-for attempt fails");
        Assert.Equal("Offline", device.Main.OnlinePlayerCount!.Value);
    }

    [Fact]
    public async Task Losing_the_server_while_waiting_for_opponents_says_so_and_returns_to_the_menu()
    {
        await using var table = await OnlineTable.StartAsync(1);
        var device = table[0];
        table.Tap(device, "Play Online");
        table.Tap(device, "2 Players");
        table.Pump(() => OnlineTable.Multiplayer(device).Service!.Room is not null, "the device waits in a room");

        await table.StopServerAsync();

        table.Pump(() => device.StackNames.Length == 0, "the device is back on the menu");
        Assert.Equal(1, table.Toasts(device, "No Internet Connection"));
        Assert.True(device.Main.MainMenu!.ActiveInHierarchy);
        Assert.NotEqual(Rollaroo.Game.Match.MatchMode.Online, device.Main.ChosenMode);
        Assert.False(OnlineTable.Multiplayer(device).IsConnected);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Quitting_a_room_that_waits_for_players_leaves_it_and_returns_to_the_menu(bool byCode)
    {
        // Both cases use four seats, so one player cannot fill the room and start the match.
        await using var table = await OnlineTable.StartAsync(2);
        var (quitter, other) = (table[0], table[1]);
        if (byCode)
        {
            MatchmakingTests.CreateCodeRoom(table, quitter, 4);
        }
        else
        {
            table.Tap(quitter, "Play Online");
            table.Tap(quitter, "4 Players");
        }

        table.Pump(() => OnlineTable.Multiplayer(quitter).Service!.Room is not null, "the room is joined");
        // The name is read now because Room becomes null once the room is left.
        var room = OnlineTable.Multiplayer(quitter).Service!.Room!.Name;

        quitter.Press(Key.Back);
        Assert.Equal("Confirmation", quitter.StackNames[0]);
        table.Tap(quitter, "YES");
        table.Pump(() => quitter.StackNames.Length == 0 && OnlineTable.Multiplayer(quitter).Service!.Room is null, "the room is left");

        Assert.True(quitter.Main.MainMenu!.ActiveInHierarchy);
        Assert.Equal("", OnlineTable.Multiplayer(quitter).ManuallyCreatedRoom);
        // The back key led to leaving the room, and must not also have asked the platform to close
        // the game.
        Assert.False(quitter.Device.Platform.QuitRequested);

        // The seat is free at once: the next player is alone in the room (a code room outlives its last player).
        if (byCode)
        {
            // A code room is named by its code followed by the seat count, so the first seven
            // characters are handed over as the code and the 4 is passed separately.
            MatchmakingTests.JoinByCode(table, other, room[..7], 4);
        }
        else
        {
            table.Tap(other, "Play Online");
            table.Tap(other, "4 Players");
        }

        table.Pump(() => OnlineTable.Multiplayer(other).Service!.Room is not null, "the other joins a room");
        // Were the quitter still counted in the same room, this would be 2.
        Assert.Equal(1, OnlineTable.Multiplayer(other).Service!.Room!.PlayerCount);
    }

    [Fact]
    public async Task A_code_room_host_who_loses_the_connection_while_waiting_reconnects_rejoins_and_plays()
    {
        await using var table = await OnlineTable.StartAsync(2);
        var (host, friend) = (table[0], table[1]);
        var code = MatchmakingTests.CreateCodeRoom(table, host, 2);
        var room = OnlineTable.Multiplayer(host).Service!;

        room.Disconnect();
        table.Pump(() => host.StackNames.FirstOrDefault() == "Connecting", "the reconnect panel shows");
        Assert.Equal(1, table.Toasts(host, "No Internet Connection"));
        Assert.Equal(code + "2", OnlineTable.Multiplayer(host).ManuallyCreatedRoom);

        table.Tap(host, "Reconnect");
        table.Pump(() => room.Room?.Name == code + "2" && host.StackNames.FirstOrDefault() != "Connecting", "the host is back in its room");
        Assert.Equal(1, table.Toasts(host, "Reconnecting..."));
        Assert.Equal(1, room.Room!.LocalJoinNumber); // its held place, with its number

        MatchmakingTests.JoinByCode(table, friend, code, 2);
        table.Pump(() => table.Devices.All(table.AtTurnOne), "the match starts once the room is full");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system choose, so the number can be read only after Start. The listener
        // closes on return, which leaves the port with nobody answering.
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
