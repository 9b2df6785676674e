using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>A client that floods is refused, then cut off; the others' rooms go on.</summary>
public sealed class FloodTests
{
    [Fact]
    public async Task A_flooding_client_is_throttled_then_disconnected_while_another_room_keeps_playing()
    {
        // Room time stands still, so the bucket never refills: 10 messages (the client's first ping, Connect, the
        // room and 7 events), then 5 refusals, then the cut.
        await using var server = await LiveServer.StartAsync("Rooms:CallBurst=10", "Rooms:RefusedCallsBeforeDisconnect=5");
        var flooder = await server.ConnectAsync("flooder");
        var partner = await server.ConnectAsync("partner");
        var calm = await server.ConnectAsync("calm");
        var calmPartner = await server.ConnectAsync("calm-partner");
        await flooder.CreateAsync("1010101-2", RoomOptions.Code(2));
        await partner.JoinAsync("1010101-2");
        await calm.CreateAsync("2020202-2", RoomOptions.Code(2));
        await calmPartner.JoinAsync("2020202-2");

        var (accepted, refused) = (0, 0);
        for (var i = 0; i < 100 && flooder.Client.IsConnected; i++)
        {
            try
            {
                await flooder.RaiseAsync(5, cached: true, ("n", RoomValue.Of(i)));
                accepted++;
            }
            catch (RoomException refusal) when (refusal.Code == RoomErrors.Throttled)
            {
                refused++;
            }
            catch (Exception cut) when (!flooder.Client.IsConnected || cut is System.Net.WebSockets.WebSocketException or IOException)
            {
                // The server's cut can fail a call before the client has noticed its connection is gone.
                break;
            }
        }

        await flooder.WaitForAsync<Disconnected>();
        Assert.Equal(7, accepted);
        Assert.InRange(refused, 1, 6);
        await partner.WaitForAsync<Activity>(a => a is { JoinNumber: 1, IsInactive: true });
        Assert.Equal(Enumerable.Range(0, 7), partner.All<Event>().Select(e => e.Raised.Content["n"].Int!.Value));
        Assert.Contains("FloodDisconnected", server.Log.Events);

        await calm.RaiseAsync(3);
        await calmPartner.EventAsync(3, sender: 1);
    }
}
