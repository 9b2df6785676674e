using System.Net;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;
using Rollaroo.Testing.Processes;

namespace Rollaroo.Server.Tests;

/// <summary>
/// Nodes behind one public address: the repository's HAProxy configuration in front of two server processes forwards
/// the hub's WebSockets and the HTTP calls, spreads new connections over the nodes, and once a node is killed sends
/// them all to the other. The nodes count their limits per player, by the address the proxy forwards.
/// </summary>
public sealed class ProxyTests
{
    // Every node of one cluster signs and checks tokens with the same key.
    private const string SigningKey = "the key every node of this test shares, long enough";

    [HaproxyFact]
    public async Task A_hub_client_plays_through_the_proxy_over_websockets_and_new_connections_avoid_a_killed_node()
    {
        using var data = new TempFolder();
        await using var first = await StartNodeAsync(data, "first");
        await using var second = await StartNodeAsync(data, "second");
        await using var proxy = await HaproxyProcess.StartAsync(File.ReadAllText(Path.Combine(RepositoryRoot(), "deploy", "haproxy.cfg")),
            [first.Address, second.Address], data.Path);
        using var http = new HttpClient { BaseAddress = proxy.Address, Timeout = LiveServer.Patience };
        var clients = new List<Device>();
        try
        {
            // The HTTP calls pass: the remote settings, the health check, a guest's sign-in.
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("config.json")).StatusCode);
            Assert.Equal("ok", (await http.GetFromJsonAsync<Dictionary<string, object>>("health"))!["status"].ToString());

            // A client that may only use WebSockets joins a room and gets every event it raises, in order.
            var player = await ConnectAsync(proxy, http, "player-1", clients);
            await player.CreateAsync("through-the-proxy", new RoomOptions { MaxPlayers = 2 });
            var (killed, left) = await RoomsAsync(first) == 1 ? (first, second) : (second, first);
            for (int turn = 1; turn <= 3; turn++)
            {
                await player.Client.RaiseEventToAllAsync(4, new Dictionary<string, RoomValue> { ["turn"] = RoomValue.Of(turn) }, addToCache: true)
                    .WaitAsync(LiveServer.Patience);
            }

            await player.WaitForAsync<Event>(e => e.Raised.Content["turn"].Int == 3);
            Assert.Equal([1, 2, 3], player.All<Event>().Select(e => e.Raised.Content["turn"].Int));

            // The next connection goes to the node that holds none.
            var other = await ConnectAsync(proxy, http, "player-2", clients);
            await other.CreateAsync("on-the-other-node", new RoomOptions { MaxPlayers = 2 });
            Assert.Equal((1, 1), (await RoomsAsync(first), await RoomsAsync(second)));

            // The first player's node killed at once, as a crash: the new connections all reach the node left, whatever
            // the health checks know yet.
            killed.Kill();
            for (int i = 3; i <= 5; i++)
            {
                var late = await ConnectAsync(proxy, http, $"player-{i}", clients);
                await late.CreateAsync($"room-{i}", new RoomOptions { MaxPlayers = 2 });
            }

            Assert.Equal(4, await RoomsAsync(left));
            await player.WaitForAsync<Disconnected>();
        }
        catch (Exception failure) when (failure is not Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException("Through HAProxy: " + failure.Message + "\nHAProxy wrote:\n" + proxy.Output, failure);
        }
        finally
        {
            foreach (var client in clients)
            {
                await client.DisposeAsync();
            }
        }
    }

    [Theory]
    [InlineData(true, "10.1.1.1", "10.1.1.2", HttpStatusCode.OK)]
    [InlineData(true, "10.1.1.1", "10.1.1.1", HttpStatusCode.TooManyRequests)]
    [InlineData(false, "10.1.1.1", "10.1.1.2", HttpStatusCode.TooManyRequests)]
    public async Task The_limits_count_the_address_a_known_proxy_forwards_and_no_one_elses(bool known, string firstFrom, string secondFrom, HttpStatusCode second)
    {
        await using var server = await LiveServer.StartAsync([
            "RateLimits:GuestSignIns:Permits=1", .. known ? ["Proxy:KnownProxies=127.0.0.1"] : Array.Empty<string>()]);
        using var http = new HttpClient { BaseAddress = server.Address };

        Assert.Equal(HttpStatusCode.OK, await SignInAsync(http, "device-a", firstFrom));
        Assert.Equal(second, await SignInAsync(http, "device-b", secondFrom));
    }

    private static async Task<HttpStatusCode> SignInAsync(HttpClient http, string deviceId, string from)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "auth/guest")
        {
            Content = JsonContent.Create(new { deviceId, secret = "a-secret-of-enough-length" }),
        };
        request.Headers.Add("X-Forwarded-For", from);
        using var answer = await http.SendAsync(request).WaitAsync(LiveServer.Patience);
        return answer.StatusCode;
    }

    private static Task<ServerProcess> StartNodeAsync(TempFolder data, string name) =>
        ChildServer.StartAsync(Path.Combine(data.Path, name), ["Auth:SigningKey=" + SigningKey, "Proxy:KnownProxies=127.0.0.1"]);

    private static async Task<Device> ConnectAsync(HaproxyProcess proxy, HttpClient http, string deviceId, List<Device> clients)
    {
        var token = await GuestSignIn.TokenAsync(http, proxy.Address, deviceId, "a-secret-of-enough-length").WaitAsync(LiveServer.Patience);
        var device = new Device(new RoomClient(proxy.Address, () => Task.FromResult<string?>(token), configure: builder =>
            builder.Services.Configure<HttpConnectionOptions>(options => options.Transports = HttpTransportType.WebSockets)));
        clients.Add(device);
        await device.Client.ConnectAsync("0.5", deviceId + "-1", "nick-" + deviceId).WaitAsync(LiveServer.Patience);
        return device;
    }

    private static async Task<int> RoomsAsync(ServerProcess node)
    {
        using var http = new HttpClient { BaseAddress = node.Address, Timeout = LiveServer.Patience };
        return int.Parse((await http.GetFromJsonAsync<Dictionary<string, object>>("health"))!["rooms"].ToString()!, System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Rollaroo.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("No Rollaroo.slnx above " + AppContext.BaseDirectory);
    }
}
