using Microsoft.Extensions.Time.Testing;
using Rollaroo.Game.Platform;
using Rollaroo.Testing;

namespace Rollaroo.Online.Tests;

/// <summary>
/// A device given two servers: it plays through the first that answers, and once that one is gone it goes on through
/// the other, rooms and web calls alike. The two are independent servers here, so a room does not outlive its server.
/// </summary>
public sealed class FailoverTests
{
    [Fact]
    public async Task A_device_whose_server_goes_away_connects_to_the_next_and_plays_there()
    {
        await using var second = await OnlineTable.StartAsync(0);
        await using var first = await OnlineTable.StartAsync(0);
        var servers = Servers(first, second);
        var device = second.Add(seed: 1, locator: servers);
        second.Pump(() => OnlineTable.Multiplayer(device).IsConnected, "the device connects");
        Assert.Equal(first.Address, servers.Current);

        await first.StopServerAsync();
        // The list moves on as soon as any call to the first server fails, before the rooms connection has noticed
        // its loss: connected counts only once the device has said where it connected.
        second.Pump(() => OnlineTable.Multiplayer(device).IsConnected && second.Logs[0].Entries.Any(e => e.Message == "Connected to the room server at " + second.Address),
            "the device connects to the second server");
        Assert.Equal(second.Address, servers.Current);

        // Its calls are the second server's: a random room there, which a device of that server meets it in.
        var other = second.Add(seed: 2);
        second.Pump(() => OnlineTable.Multiplayer(other).IsConnected, "the second server's own device connects");
        foreach (var player in new[] { device, other })
        {
            second.Tap(player, "Play Online");
            second.Tap(player, "2 Players");
        }

        second.Pump(() => second.Devices.All(second.AtTurnOne), "both devices are at turn 1");
        var health = Health(second, device);
        Assert.Equal((200, """{"status":"ok","rooms":1}"""), (health.Status, health.Text));
    }

    [Fact]
    public async Task A_device_cut_off_mid_match_tries_the_next_server_and_is_told_its_room_is_not_there()
    {
        await using var second = await OnlineTable.StartAsync(0);
        await using var first = await OnlineTable.StartAsync(0);
        var servers = Servers(first, second);
        var cut = first.Add(seed: 1, locator: servers);
        first.Add(seed: 2);
        first.Pump(() => first.Devices.All(d => OnlineTable.Multiplayer(d).IsConnected), "every device connects");
        first.MeetAtTurnOne(2);

        OnlineTable.Multiplayer(cut).Service!.Disconnect();

        first.Pump(() => cut.StackNames.Length == 0 && cut.Main.MainMenu!.ActiveInHierarchy, "the device that was cut off is back on the menu");
        Assert.Equal(second.Address, servers.Current);
        var log = first.Logs[0].Entries.Select(e => e.Message).ToList();
        int back = log.FindIndex(m => m.StartsWith("Getting back into the running match of room ", StringComparison.Ordinal));
        Assert.True(back >= 0, "the device tried to get back into its match");
        Assert.Contains("Connected to the room server at " + second.Address, log.Skip(back));
        Assert.Contains(log.Skip(back), m => m.StartsWith("The room server refused RejoinRoom: room-not-found", StringComparison.Ordinal));
        Assert.Equal(1, first.Toasts(cut, "No Internet Connection"));
        Assert.True(OnlineTable.Multiplayer(cut).IsConnected);

        // Its web calls follow: the first server, which still holds the other's room, is no longer asked.
        Assert.Equal("""{"status":"ok","rooms":0}""", Health(first, cut).Text);
    }

    // The health checks wait for an answer however long a loaded machine takes to give it: on the real clock a
    // second's limit could pass a slow server over for the other one and connect the device where the test does not expect.
    private static ServerList Servers(OnlineTable first, OnlineTable second) =>
        new([first.Address, second.Address], time: new FakeTimeProvider(TestDevices.Epoch));

    private static WebAnswer Health(OnlineTable table, MenuDevice device)
    {
        WebAnswer? health = null;
        device.World.Services.Get<IWebClient>()!.Send(WebRequest.Get("/health"), answer => health = answer);
        table.Pump(() => health is not null, "the web call is answered");
        return health!;
    }
}
