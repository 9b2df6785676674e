using System.Net;
using System.Net.Sockets;
using Rollaroo.Desktop.Online;
using Rollaroo.Game.Frontend;
using Rollaroo.Game.Platform;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Discovery;
using Rollaroo.Testing;

namespace Rollaroo.Tests.Desktop.Online;

/// <summary>
/// The network panel's switch on a headless device, against the real server this computer starts: the network address
/// (127.0.0.2 stands in for it, handed in as this machine's only network) is bound beside loopback and the discovery
/// answer opens, with no restart, so a player on loopback plays on throughout; switched off, only the network goes.
/// </summary>
public sealed class LanHostingTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private static readonly NetworkAddress StandIn = new(IPAddress.Parse("127.0.0.2"), IPAddress.Parse("255.0.0.0"));

    private readonly string _folder = Directory.CreateTempSubdirectory("rollaroo-lan-").FullName;

    [Fact]
    public async Task The_switch_opens_this_computers_server_to_the_network_beside_loopback_and_closes_only_the_network_again()
    {
        var address = FreeLoopbackAddress();
        int discoveryPort = FreeUdpPort();
        var network = new Uri($"http://127.0.0.2:{address.Port}/");
        var data = Path.Combine(_folder, "data");
        var log = new TestLog();
        using var local = new EmbeddedServerLocator(address, data, log);
        var hosting = new LanHosting(local, address, local.ServerFolder, () => [StandIn], discoveryPort, log);
        local.BeforeStart = hosting.RefreshBeforeStart;

        // Someone already plays on this computer's server before it opens.
        await local.LocateAsync(default).WaitAsync(Patience);
        using var http = new HttpClient();
        await using var player = new RoomClient(address, async () => await GuestSignIn.TokenAsync(http, address, "ann", "ann's own secret, kept"));
        await player.ConnectAsync("0.5", "ann-1", "Ann").WaitAsync(Patience);
        Assert.False(await AnswersAsync(network));

        var device = TestDevices.Create(dataDirectory: Path.Combine(_folder, "device"), services: services =>
        {
            services.Set(new ChosenRoomServer(local));
            services.Set<INetworkHosting>(hosting);
        });
        var menu = MenuDevice.AtMainMenu(device: device).Tap("Settings").Tap("Host on this network");
        var panel = menu.Find("Canvas/NetworkPanel")!.GetComponent<NetworkPanel>()!;
        menu.Device.Tap(menu.Find("Canvas/NetworkPanel/Content/Open")!);
        await RunUntilAsync(menu, () => panel.Address!.Value.Length > 0 || panel.Status!.Value.StartsWith("The server", StringComparison.Ordinal));

        Assert.Equal("http://127.0.0.2:" + address.Port, panel.Address!.Value);
        Assert.True(await AnswersAsync(network));
        var found = new TaskCompletionSource<LanHost>();
        using (var stop = new CancellationTokenSource())
        {
            var finding = LanHostFinder.FindAsync([new IPEndPoint(IPAddress.Loopback, discoveryPort)], host => found.TrySetResult(host), Patience,
                TimeProvider.System, stop.Token);
            Assert.Equal(address.Port, (await found.Task.WaitAsync(Patience)).Port);
            await stop.CancelAsync();
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => finding);
        }

        Assert.Equal(1, await player.GetPlayersOnlineAsync().WaitAsync(Patience));
        Assert.Equal([local.StartedProcessId!.Value], StartedServers.Of(data));

        menu.Device.Tap(menu.Find("Canvas/NetworkPanel/Content/Open")!);
        menu.Device.Run(0.2);
        await WaitUntilAsync(async () => !await AnswersAsync(network));

        Assert.Equal(0, menu.World.Settings.GetInt(Rollaroo.Game.SettingsKeys.LanOpen));
        Assert.True(await AnswersAsync(address));
        Assert.Equal(1, await player.GetPlayersOnlineAsync().WaitAsync(Patience));
        Assert.Null(hosting.OpenAddress());
    }

    [Fact]
    public void A_network_address_kept_open_that_this_machine_no_longer_has_is_replaced_before_a_server_starts()
    {
        var address = new Uri("http://127.0.0.1:5290/");
        var folder = Path.Combine(_folder, "server");
        IReadOnlyList<NetworkAddress> now = [new(IPAddress.Parse("192.168.1.5"), IPAddress.Parse("255.255.255.0"))];
        var hosting = new LanHosting(new FixedRoomServer(address), address, folder, () => now, 5291, new TestLog());

        hosting.RefreshBeforeStart();
        Assert.Null(hosting.OpenAddress());

        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LanHosting.FileName),
            """{ "Kestrel": { "Endpoints": { "Network": { "Url": "http://10.1.1.7:5290" } } }, "Discovery": { "Enabled": true } }""");
        hosting.RefreshBeforeStart();
        Assert.Equal(new Uri("http://192.168.1.5:5290/"), hosting.OpenAddress());

        now = [];
        hosting.RefreshBeforeStart();
        Assert.Null(hosting.OpenAddress());
    }

    [Theory]
    [InlineData("192.168.1.5", "255.255.255.0", "192.168.1.255", true)]
    [InlineData("10.20.30.40", "255.0.0.0", "10.255.255.255", true)]
    [InlineData("172.20.0.9", "255.255.0.0", "172.20.255.255", true)]
    [InlineData("172.32.0.9", "255.255.0.0", "172.32.255.255", false)]
    [InlineData("203.0.113.8", "255.255.255.252", "203.0.113.11", false)]
    public void A_network_has_its_broadcast_address_and_private_ranges_come_first(string address, string mask, string broadcast, bool isPrivate)
    {
        var network = new NetworkAddress(IPAddress.Parse(address), IPAddress.Parse(mask));
        var public_ = new NetworkAddress(IPAddress.Parse("198.51.100.1"), IPAddress.Parse("255.255.255.0"));

        Assert.Equal((IPAddress.Parse(broadcast), isPrivate), (network.Broadcast, network.IsPrivate));
        Assert.Equal(isPrivate ? network : public_, NetworkAddresses.ForFriends([public_, network]));
        Assert.Contains(new IPEndPoint(IPAddress.Parse(broadcast), 5291), LanHostSearch.Targets([network], 5291));
    }

    public void Dispose()
    {
        foreach (var data in Directory.EnumerateDirectories(_folder))
        {
            StartedServers.KillAll(data);
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    // The device runs on a fake clock; the hosting works on real sockets meanwhile.
    private static async Task RunUntilAsync(MenuDevice menu, Func<bool> done)
    {
        var deadline = DateTimeOffset.UtcNow + Patience;
        while (!done() && DateTimeOffset.UtcNow < deadline)
        {
            menu.Device.Run(0.05);
            await Task.Delay(20);
        }
    }

    private static async Task WaitUntilAsync(Func<Task<bool>> done)
    {
        var deadline = DateTimeOffset.UtcNow + Patience;
        while (!await done() && DateTimeOffset.UtcNow < deadline)
        {
            await Task.Delay(50);
        }
    }

    private static async Task<bool> AnswersAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            using var answer = await http.GetAsync("health");
            return answer.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    private static Uri FreeLoopbackAddress()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return new Uri($"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/");
    }

    private static int FreeUdpPort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Any, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
