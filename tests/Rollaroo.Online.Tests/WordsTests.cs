using Rollaroo.Engine;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Online;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>What players are told and called: the host's leaving, and a guest's own name that the others see.</summary>
public sealed class WordsTests
{
    [Fact]
    public async Task Friends_waiting_in_a_code_room_are_told_when_the_host_leaves_it_and_go_back_to_the_menu()
    {
        await using var table = await OnlineTable.StartAsync(2);
        var (host, friend) = (table[0], table[1]);
        var code = MatchmakingTests.CreateCodeRoom(table, host, 4);
        MatchmakingTests.JoinByCode(table, friend, code, 4);
        table.Pump(() => OnlineTable.Multiplayer(friend).Service!.Room?.PlayerCount == 2, "the friend waits in the host's room");

        host.Press(Key.Back);
        table.Tap(host, "YES");

        table.Pump(() => friend.StackNames.Length == 0 && OnlineTable.Multiplayer(friend).Service!.Room is null, "the friend is back on the menu");
        Assert.Equal(1, table.Toasts(friend, MultiplayerManager.HostClosedToast));
        Assert.Equal(0, table.Toasts(host, MultiplayerManager.HostClosedToast));
        Assert.True(friend.Main.MainMenu!.ActiveInHierarchy);
        Assert.Equal("", OnlineTable.Multiplayer(friend).ManuallyCreatedRoom);
    }

    [Fact]
    public async Task A_guest_picks_a_name_in_settings_that_is_kept_and_that_opponents_see()
    {
        await using var table = await OnlineTable.StartAsync(0);
        var folder = Path.Combine(table.ServerData, "..", "device");
        var guest = table.Add(dataDirectory: folder, instance: 1);
        table.Tap(guest, "Settings");
        guest.Device.Tap(guest.Find("Canvas/SettingPanel/Content/GuestName")!);
        guest.Frames(2);
        guest.Device.Type("Ada Lovelace");
        guest.Press(Key.Back);
        Assert.Equal("Ada Lovelace", guest.Main.Name!.Value);
        Assert.Equal("Ada Lovelace", guest.World.Settings.GetString(GuestName.Key));
        table.PumpUntilRecord(guest.World.Settings.DeviceId, r => r.UserName == "Ada Lovelace", "the guest's record takes the name");
        await table.RemoveAsync(guest);

        // The next start plays under the kept name, and the opponent's board shows it on the guest's seat.
        var again = table.Add(dataDirectory: folder, instance: 1);
        var opponent = table.Add(seed: 7);
        Assert.Equal("Ada Lovelace", again.Stack.UserName);
        table.Pump(() => table.Devices.All(d => OnlineTable.Multiplayer(d).IsConnected), "both are connected");
        table.MeetAtTurnOne(2);
        Assert.Contains("Ada Lovelace", MatchmakingTests.Labels(opponent));
        Assert.DoesNotContain(again.World.Settings.DeviceId[^LoginManager.GuestNameLength..], MatchmakingTests.Labels(opponent));
    }
}
