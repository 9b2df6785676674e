using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>
/// What a hostile client tried on the hub, each in small (with limits small enough to reach in a test): every attack
/// ends in its documented refusal, and afterwards an honest pair of players still meets and plays.
/// </summary>
public sealed class HostileClientTests
{
    /// <summary>
    /// Another loopback address, which the server sees as a different client. It is needed once the
    /// default address has used up its connections.
    /// </summary>
    private static readonly IPAddress SecondMachine = IPAddress.Parse("127.0.0.2");

    [Theory]
    [InlineData("connections until the address's limit")]
    [InlineData("rooms each filling its cache with big events")]
    [InlineData("another user's window")]
    [InlineData("a flood of missing methods, bad arguments and pings")]
    [InlineData("a socket that says nothing")]
    [InlineData("a player's turn, another's seat number, another's finish key")]
    [InlineData("a value of an unknown type")]
    public async Task An_attack_ends_in_its_refusal_and_honest_players_still_play(string attack)
    {
        var (settings, run) = Attacks[attack];
        await using var server = await LiveServer.StartAsync(settings);

        var honestFrom = await run(server);

        var host = await server.ConnectAsync("honest-host", from: honestFrom);
        var guest = await server.ConnectAsync("honest-guest", from: honestFrom);
        var room = await host.CreateAsync(null, RoomOptions.Code(2));
        await guest.JoinAsync(room.Name);
        await host.Client.SetRoomPropertiesAsync(new Dictionary<string, RoomValue> { ["Turn"] = RoomValue.Of(1) }).WaitAsync(LiveServer.Patience);
        await host.RaiseAsync(5, cached: true, ("turn", RoomValue.Of(1)), ("move", RoomValue.Of(new byte[] { 6, 0, 0, 0 })));
        await guest.EventAsync(5, sender: 1);
        await guest.WaitForAsync<RoomProperties>(p => p.Changed.ContainsKey("Turn"));
    }

    // Each attack: the server's settings, and the attack itself, which answers where honest players connect from.
    private static readonly Dictionary<string, (string[] Settings, Func<LiveServer, Task<IPAddress?>> Run)> Attacks = new()
    {
        ["connections until the address's limit"] = (["Rooms:MaxConnectionsPerAddress=4"], OpenUntilRefusedAsync),
        ["rooms each filling its cache with big events"] = (
            ["Rooms:MaxStoredBytesPerRoom=40000", "Rooms:MaxRoomsPerConnection=2", "Rooms:MaxStoredBytes=1000000"], FillCachesAsync),
        ["another user's window"] = ([], ImpersonateAsync),
        ["a flood of missing methods, bad arguments and pings"] = (["Rooms:CallBurst=10", "Rooms:RefusedCallsBeforeDisconnect=5"], FloodAsync),
        ["a socket that says nothing"] = ([], StaySilentAsync),
        ["a player's turn, another's seat number, another's finish key"] = ([], TakeTheMastersKeysAsync),
        ["a value of an unknown type"] = ([], SendUnknownValuesAsync),
    };

    /// <summary>One address opens connections until it is refused (429); the server is no fuller for it, another machine still gets in.</summary>
    private static async Task<IPAddress?> OpenUntilRefusedAsync(LiveServer server)
    {
        var token = await server.TokenAsync("hoarder");
        var held = new List<HubConnection>();
        HttpRequestException? refusal = null;
        // The bound of 10 ends the loop even if no refusal ever comes; the count below would then
        // fail. With a limit of 4, the fifth attempt is the one refused.
        for (var i = 0; i < 10 && refusal is null; i++)
        {
            // Started but never sent a Connect call: an open connection alone already takes up one
            // of the address's places.
            var connection = new HubConnectionBuilder()
                .WithUrl(new Uri(server.Address, "rooms"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token)).AddJsonProtocol().Build();
            try
            {
                await connection.StartAsync().WaitAsync(LiveServer.Patience);
                held.Add(connection);
            }
            catch (HttpRequestException refused)
            {
                refusal = refused;
                // Only the refused connection is disposed. The held ones stay open on purpose, so
                // the address is still full for the checks below and for the honest pair.
                await connection.DisposeAsync();
            }
        }

        Assert.Equal(4, held.Count);
        Assert.Equal(HttpStatusCode.TooManyRequests, refusal?.StatusCode);
        using var http = new HttpClient();
        // Negotiates by hand, because the exception above gives the status but not the text of the
        // answer.
        using var answer = await http.PostAsync(new Uri(server.Address, "rooms/negotiate?negotiateVersion=1"), null).WaitAsync(LiveServer.Patience);
        Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
        Assert.Contains("this address holds its most connections (4)", await answer.Content.ReadAsStringAsync());
        // Still 4 after two refusals, so a refused attempt does not keep a place in the budget.
        Assert.Equal(4, server.Services.GetRequiredService<ConnectionBudget>().Open);
        // The default address is still full here, so honest players have to come from elsewhere.
        return SecondMachine;
    }

    /// <summary>
    /// Connections each alone in rooms of their own, caching 4 KiB events as fast as they may: each room stops at its
    /// store's most, each connection at its most rooms, and the server's store holds no more than they add up to.
    /// </summary>
    private static async Task<IPAddress?> FillCachesAsync(LiveServer server)
    {
        var big = RoomValue.Of(new byte[4096]);
        foreach (var name in new[] { "filler-a", "filler-b", "filler-c" })
        {
            var filler = await server.ConnectAsync(name);
            for (var room = 0; room < 2; room++)
            {
                await filler.CreateAsync(null, RoomOptions.Code(2));
                var cached = 0;
                while (cached < 100)
                {
                    try
                    {
                        await filler.RaiseAsync(5, cached: true, ("move", big));
                        cached++;
                    }
                    catch (RoomException full) when (full.Code == RoomErrors.CacheFull)
                    {
                        break;
                    }
                }

                // An event counts 128 + 64 + 2 * (4 + 4096) = 8392 bytes: four fit in 40000.
                Assert.Equal(4, cached);
                await filler.Client.LeaveRoomAsync(willComeBack: true).WaitAsync(LiveServer.Patience);
            }

            await Device.RefusedAsync(RoomErrors.TooManyRooms, filler.CreateAsync(null, RoomOptions.Code(2)));
        }

        Assert.Equal(3 * 2 * 4 * 8392, server.Services.GetRequiredService<StoreBudget>().Used);
        return null;
    }

    /// <summary>Ids are public; connecting as another user's window, with or without a token of one's own, is refused.</summary>
    private static async Task<IPAddress?> ImpersonateAsync(LiveServer server)
    {
        var victim = await server.ConnectAsync("victim");
        var partner = await server.ConnectAsync("partner");
        var room = await victim.CreateAsync(null, RoomOptions.Random(2));
        await partner.JoinAsync(room.Name);

        // Has a valid token of its own but has not called Connect yet, so the refusals below
        // concern the claimed id and not a missing sign-in.
        var withOwnToken = server.Unconnected("attacker");
        await Device.RefusedAsync(RoomErrors.NotYourId, withOwnToken.Client.ConnectAsync("0.5", "victim-1", "victim"));
        // The bare user id is refused just like the window id above.
        await Device.RefusedAsync(RoomErrors.NotYourId, withOwnToken.Client.ConnectAsync("0.5", "victim", "victim"));
        // Without a token there is no user to compare the id with, so the expected code is
        // NotSignedIn and not NotYourId.
        var withoutToken = server.Unconnected(() => Task.FromResult<string?>(null));
        await Device.RefusedAsync(RoomErrors.NotSignedIn, withoutToken.Client.ConnectAsync("0.5", "victim-1", "victim"));
        // Written by hand to begin with the other user's id. It must count as no sign-in at all,
        // so the code is again NotSignedIn.
        var forged = server.Unconnected(() => Task.FromResult<string?>("victim.1798057531407.1898662331.AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA"));
        await Device.RefusedAsync(RoomErrors.NotSignedIn, forged.Client.ConnectAsync("0.5", "victim-1", "victim"));
        // Knowing the room's name does not help: after its refused Connect calls, this client
        // still counts as not connected.
        await Device.RefusedAsync(RoomErrors.NotConnected, withOwnToken.Client.RejoinRoomAsync(room.Name));

        await victim.RaiseAsync(2);
        await partner.EventAsync(2, sender: 1);
        // No Removed was logged, so the attempts did not push the real window out of its place.
        Assert.Empty(victim.All<Removed>());
        return null;
    }

    /// <summary>
    /// Calls of a method that does not exist, calls whose arguments do not bind and bare pings all take from the call
    /// budget: past it they are refused "throttled", and past the refusals allowed the connection is closed.
    /// </summary>
    private static async Task<IPAddress?> FloodAsync(LiveServer server)
    {
        foreach (var (method, arguments) in new (string, object?[])[]
        {
            (HubNames.GetServerTime, []),
            ("NoSuchMethod", []),
            (HubNames.RaiseEvent, ["one", 2, "three"]),
        })
        {
            await using var flooder = await RawClientAsync(server, "flooder");
            var closed = new TaskCompletionSource();
            flooder.Closed += _ =>
            {
                closed.TrySetResult();
                return Task.CompletedTask;
            };
            await flooder.InvokeAsync<JsonElement>(HubNames.Connect, "0.5", "flooder-1", "Flood").WaitAsync(LiveServer.Patience);
            var (answered, throttled) = (0, 0);
            for (var i = 0; i < 100 && flooder.State == HubConnectionState.Connected; i++)
            {
                try
                {
                    await flooder.InvokeCoreAsync(method, arguments).WaitAsync(LiveServer.Patience);
                    answered++;
                }
                catch (HubException refused) when (refused.Message.Contains("HubException: throttled: ", StringComparison.Ordinal))
                {
                    throttled++;
                }
                catch (HubException)
                {
                    answered++;
                }
                catch (Exception cut) when (flooder.State != HubConnectionState.Connected || cut is System.Net.WebSockets.WebSocketException or IOException)
                {
                    // The server's cut can fail a call before the client has noticed its connection is gone.
                    break;
                }
            }

            await closed.Task.WaitAsync(LiveServer.Patience);
            // The client's first ping and Connect took 2 of the 10.
            Assert.Equal(8, answered);
            Assert.InRange(throttled, 1, 6);
        }

        await using var pinger = await RawHubSocket.OpenAsync(server, await server.TokenAsync("pinger"));
        // The server cuts the socket somewhere in the sixteen; a ping sent after the cut fails to send.
        for (var i = 0; i < 16 && await pinger.TrySendAsync("""{"type":6}"""); i++)
        {
        }

        await pinger.ClosedAsync();
        Assert.Contains("FloodDisconnected", server.Log.Events);
        return null;
    }

    /// <summary>
    /// A socket that completes the handshake and then says nothing is closed once the time to call Connect is over;
    /// one that connected and then fell silent is closed after the client time-out and no longer counted online.
    /// </summary>
    private static async Task<IPAddress?> StaySilentAsync(LiveServer server)
    {
        var watcher = await server.ConnectAsync("watcher");
        // Completes the handshake only. It differs from the next socket in never calling Connect,
        // which puts it under the shorter time limit.
        await using var mute = await RawHubSocket.OpenAsync(server, await server.TokenAsync("mute"));
        await using var silent = await RawHubSocket.OpenAsync(server, await server.TokenAsync("silent"));
        // An invocation of Connect written by hand. Nothing sends pings for this socket
        // afterwards, so it really does fall silent.
        await silent.SendAsync("""{"type":1,"invocationId":"1","target":"Connect","arguments":["0.5","silent-1","Silent"]}""");
        // Two online are the watcher and this one; the mute socket is not counted, as it never
        // called Connect.
        Assert.Contains("\"playersOnline\":2", await silent.ReceiveAsync());

        // Moves the server's connection clock by hand, so no real time has to pass. Ten seconds
        // end the mute socket but not the silent one, which has called Connect.
        server.ConnectionTime.Advance(TimeSpan.FromSeconds(10));
        await mute.ClosedAsync();
        // Still two, since the closed socket had never been counted. The call is also the
        // watcher's sign of life before the clock moves on.
        Assert.Equal(2, await watcher.Client.GetPlayersOnlineAsync().WaitAsync(LiveServer.Patience));

        // The watcher said something meanwhile; the silent one did not.
        server.ConnectionTime.Advance(TimeSpan.FromSeconds(20));
        // With the 10 seconds before, 30 seconds have passed since this socket last said
        // something.
        await silent.ClosedAsync();
        var online = server.Services.GetRequiredService<OnlineCount>();
        // The client can see its socket close before the server has lowered the count, so the
        // count is polled and not read once.
        await WaitUntilAsync(() => online.Of("0.5") == 1, "the silent connection is no longer online");
        Assert.Equal(1, await watcher.Client.GetPlayersOnlineAsync().WaitAsync(LiveServer.Patience));
        Assert.Contains("IdleDisconnected", server.Log.Events);
        return null;
    }

    /// <summary>Only the master starts turns; a seat number is the player's own, once; a finish key is its own player's.</summary>
    private static async Task<IPAddress?> TakeTheMastersKeysAsync(LiveServer server)
    {
        var master = await server.ConnectAsync("master");
        var player = await server.ConnectAsync("player");
        var room = await master.CreateAsync(null, RoomOptions.Random(2));
        await player.JoinAsync(room.Name);

        await Device.RefusedAsync(RoomErrors.MasterOnly, player.Client.SetRoomPropertiesAsync(Table(("Turn", RoomValue.Of(7)))));
        // A null is refused with the same code: the rule goes by the key, whatever the value.
        await Device.RefusedAsync(RoomErrors.MasterOnly, player.Client.SetRoomPropertiesAsync(Table(("TStart", RoomValue.Null))));
        // Refused although nobody has a number yet: the player joined second, so seat 1 is not its
        // own.
        await Device.RefusedAsync(RoomErrors.NotYourKey, player.Client.SetPlayerPropertiesAsync(Table(("PlayerNumber", RoomValue.Of(1)))));
        // The digit at the end of the key is a seat number. FToA1 belongs to seat 1, while FToA2
        // is accepted below once this player has published a 2.
        await Device.RefusedAsync(RoomErrors.NotYourKey, player.Client.SetRoomPropertiesAsync(Table(("FToA1", RoomValue.Of(1)))));

        await master.Client.SetPlayerPropertiesAsync(Table(("PlayerNumber", RoomValue.Of(1)))).WaitAsync(LiveServer.Patience);
        await player.Client.SetPlayerPropertiesAsync(Table(("PlayerNumber", RoomValue.Of(2)))).WaitAsync(LiveServer.Patience);
        // A published number is final: it can be neither changed to another nor, in the next call,
        // cleared with null.
        await Device.RefusedAsync(RoomErrors.NotYourKey, player.Client.SetPlayerPropertiesAsync(Table(("PlayerNumber", RoomValue.Of(1)))));
        await Device.RefusedAsync(RoomErrors.NotYourKey, player.Client.SetPlayerPropertiesAsync(Table(("PlayerNumber", RoomValue.Null))));
        await master.Client.SetRoomPropertiesAsync(Table(("Turn", RoomValue.Of(1)), ("TStart", RoomValue.Of(5L)))).WaitAsync(LiveServer.Patience);
        await player.Client.SetRoomPropertiesAsync(Table(("FToA2", RoomValue.Of(1)))).WaitAsync(LiveServer.Patience);

        // Refused writes must have left no trace in the master's log, so both accepted changes are
        // awaited before it is read.
        await master.WaitForAsync<RoomProperties>(p => p.Changed.ContainsKey("FToA2"));
        await master.WaitForAsync<PlayerProperties>(p => p.JoinNumber == 2);
        var seen = master.Log.OfType<RoomProperties>().SelectMany(p => p.Changed.Keys).ToList();
        // Exactly the accepted keys, in order. A refused write that had still been sent out, such
        // as Turn = 7, would add a key here.
        Assert.Equal(["Turn", "TStart", "FToA2"], seen);
        // Single also fails if a second change of this player was sent out, for example by the
        // refused null.
        Assert.Equal(RoomValue.Of(2), master.All<PlayerProperties>().Single(p => p.JoinNumber == 2).Changed["PlayerNumber"]);
        return null;
    }

    /// <summary>A value with a member the contract does not know is refused in both protocols, and deletes nothing.</summary>
    private static async Task<IPAddress?> SendUnknownValuesAsync(LiveServer server)
    {
        var owner = await server.ConnectAsync("owner");
        var room = await owner.CreateAsync(null, RoomOptions.Code(4));
        await owner.Client.SetRoomPropertiesAsync(Table(("Info", RoomValue.Of("kept")))).WaitAsync(LiveServer.Patience);

        await using var json = await RawClientAsync(server, "json-player");
        await json.InvokeAsync<JsonElement>(HubNames.Connect, "0.5", "json-player-1", "Json").WaitAsync(LiveServer.Patience);
        await json.InvokeAsync<JsonElement>(HubNames.JoinRoom, room.Name).WaitAsync(LiveServer.Patience);
        var fromJson = await Assert.ThrowsAsync<HubException>(() => json.InvokeAsync(HubNames.SetRoomProperties,
            JsonDocument.Parse("""{"Info":{"float":1.5}}""").RootElement).WaitAsync(LiveServer.Patience));
        Assert.Contains("HubException: bad-argument: The value of 'Info' has a member 'float'", fromJson.Message);

        var messagePackToken = await server.TokenAsync("raw-player");
        await using var messagePack = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Address, "rooms"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(messagePackToken)).AddMessagePackProtocol().Build();
        await messagePack.StartAsync().WaitAsync(LiveServer.Patience);
        await messagePack.InvokeAsync<object>(HubNames.Connect, "0.5", "raw-player-1", "Raw").WaitAsync(LiveServer.Patience);
        await messagePack.InvokeAsync<object>(HubNames.JoinRoom, room.Name).WaitAsync(LiveServer.Patience);
        var fromMessagePack = await Assert.ThrowsAsync<HubException>(() => messagePack.InvokeAsync(HubNames.RaiseEvent, 5,
            new Dictionary<string, object> { ["turn"] = new Dictionary<string, object> { ["float"] = 1.5 } }, true).WaitAsync(LiveServer.Patience));
        Assert.Contains("HubException: bad-argument: The value of 'turn' has a member 'float'", fromMessagePack.Message);

        var late = await server.ConnectAsync("late");
        var seen = await late.JoinAsync(room.Name);
        Assert.Equal(RoomValue.Of("kept"), seen.Properties["Info"]);
        Assert.Empty(seen.CachedEvents);
        return null;
    }

    /// <summary>
    /// A key given twice makes ToDictionary throw, so a mistyped table fails the test before
    /// anything is sent.
    /// </summary>
    private static Dictionary<string, RoomValue> Table(params (string Key, RoomValue Value)[] entries) =>
        entries.ToDictionary(entry => entry.Key, entry => entry.Value);

    /// <summary>A plain JSON client of the hub with a token of the user, started, not connected.</summary>
    private static async Task<HubConnection> RawClientAsync(LiveServer server, string user)
    {
        var token = await server.TokenAsync(user);
        var connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server.Address, "rooms"), o => o.AccessTokenProvider = () => Task.FromResult<string?>(token)).AddJsonProtocol().Build();
        await connection.StartAsync().WaitAsync(LiveServer.Patience);
        return connection;
    }

    /// <summary>
    /// Polls, for conditions that offer nothing to await. The condition is tested before the time
    /// limit, so one that already holds returns at once.
    /// </summary>
    private static async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        // Serves only as a clock. It is not passed to the delay, so running out of time ends in
        // the failure message and not in a cancellation exception.
        using var patience = new CancellationTokenSource(LiveServer.Patience);
        while (!condition())
        {
            if (patience.IsCancellationRequested)
            {
                Assert.Fail("timed out waiting until " + what);
            }

            await Task.Delay(5);
        }
    }
}
