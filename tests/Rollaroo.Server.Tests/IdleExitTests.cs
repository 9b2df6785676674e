using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>
/// A server started with Rooms:ExitWhenIdle goes by itself once no connection and no room is left for that long;
/// one without it never does.
/// </summary>
public sealed class IdleExitTests
{
    private static readonly TimeSpan Idle = TimeSpan.FromMinutes(1);

    [Fact]
    public async Task A_connection_or_a_held_place_keeps_the_server_and_it_exits_once_idle_for_the_setting()
    {
        await using var server = await LiveServer.StartAsync("Rooms:ExitWhenIdle=00:01:00");
        var stopping = server.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
        var connections = server.Services.GetRequiredService<ConnectionBudget>();
        var rooms = server.Services.GetRequiredService<RoomDirectory>();

        var ann = await server.ConnectAsync("ann");
        server.Time.Advance(5 * Idle);
        Assert.False(stopping.IsCancellationRequested, "a connection is left");

        // The room stays five minutes after Ann drops, holding her place, with no connection at all.
        await ann.CreateAsync("1234567-2", new RoomOptions { MaxPlayers = 2, PlayerTtlMs = 300_000, EmptyRoomTtlMs = 300_000 });
        await ann.DropAsync();
        await WaitUntilAsync(() => connections.Open == 0, "the drop is seen");
        server.Time.Advance(TimeSpan.FromMinutes(4));
        Assert.False(stopping.IsCancellationRequested, "a place is held");
        Assert.Equal(1, rooms.Count);

        server.Time.Advance(TimeSpan.FromMinutes(1.5));
        await WaitUntilAsync(() => rooms.Count == 0, "the place and its room are given up");
        Assert.False(stopping.IsCancellationRequested, "idle for less than the setting");

        server.Time.Advance(Idle * 1.3);
        Assert.True(stopping.IsCancellationRequested, "idle for the setting");
        Assert.Contains("ExitingWhenIdle", server.Log.Events);
    }

    [Fact]
    public async Task Without_the_setting_an_idle_server_keeps_running()
    {
        await using var server = await LiveServer.StartAsync();
        var stopping = server.Services.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;

        server.Time.Advance(TimeSpan.FromDays(2));

        Assert.False(stopping.IsCancellationRequested);
    }

    [Fact]
    public async Task The_server_process_ends_by_itself_when_idle()
    {
        using var data = new TempFolder();
        var lines = new List<string>();
        await using var server = await ChildServer.StartAsync(data.Path, ["Rooms:ExitWhenIdle=00:00:01"], line =>
        {
            lock (lines)
            {
                lines.Add(line);
            }
        });

        await server.WaitForExitAsync(LiveServer.Patience);

        lock (lines)
        {
            Assert.Contains(lines, line => line.Contains("No connection and no room for 00:00:01: the server exits", StringComparison.Ordinal));
        }
    }

    private static async Task WaitUntilAsync(Func<bool> condition, string what)
    {
        using var patience = new CancellationTokenSource(LiveServer.Patience);
        while (!condition())
        {
            Assert.False(patience.IsCancellationRequested, "timed out waiting until " + what);
            await Task.Delay(5);
        }
    }
}
