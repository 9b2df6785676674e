using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Bench.Rooms;

internal sealed record LoadSettings(int Rooms, int Seconds, bool FullSpeed);

internal sealed record LoadResult(string Server, string Mode, int Connections, double EventsPerSecond, double P50, double P99,
    long PeakMemory, long MemoryPerConnection, long Sent, long Received, long Failures);

/// <summary>
/// One run against one server: rooms of four clients over WebSockets on loopback, then every client
/// raising events (one a second, or as fast as its calls return) for a bounded time, each event
/// carrying its send time so the receivers measure the latency.
/// </summary>
internal static class LoadRun
{
    private const int PlayersPerRoom = 4;
    private const int ConnectConcurrency = 200;
    private const long MaxEventsPerClient = 1_000_000;

    public static async Task<LoadResult> RunAsync(string kind, LoadSettings settings)
    {
        await using var server = await ServerProcess.StartAsync(kind);
        var idle = server.Memory().Now;
        var url = new Uri($"http://127.0.0.1:{server.Port}/rooms");
        var count = settings.Rooms * PlayersPerRoom;
        var clients = new HubConnection[count];
        var histogram = new LatencyHistogram();
        var measuring = false;
        var measuredFrom = TimeSpan.Zero;
        long received = 0, sent = 0, failures = 0;

        // Seat 0 of each room makes it first, then the other three join.
        using var gate = new SemaphoreSlim(ConnectConcurrency);
        async Task ConnectAsync(int i)
        {
            await gate.WaitAsync();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                var room = $"bench-{i / PlayersPerRoom}";
                await clients[i].StartAsync(timeout.Token);
                if (kind == "bare")
                {
                    await clients[i].InvokeAsync("Join", room, timeout.Token);
                }
                else
                {
                    await clients[i].InvokeAsync<Welcome>(HubNames.Connect, "bench", $"user-{i}", "", timeout.Token);
                    if (i % PlayersPerRoom == 0)
                    {
                        await clients[i].InvokeAsync<RoomSnapshot>(HubNames.CreateRoom, room, RoomOptions.Code(PlayersPerRoom), timeout.Token);
                    }
                    else
                    {
                        await clients[i].InvokeAsync<RoomSnapshot>(HubNames.JoinRoom, room, timeout.Token);
                    }
                }
            }
            finally
            {
                gate.Release();
            }
        }

        for (var i = 0; i < count; i++)
        {
            var connection = new HubConnectionBuilder()
                .WithUrl(url, o => { o.SkipNegotiation = true; o.Transports = HttpTransportType.WebSockets; })
                .AddMessagePackProtocol()
                .Build();
            connection.ServerTimeout = TimeSpan.FromMinutes(2);
            connection.On<RoomEvent>(HubNames.EventReceived, e =>
            {
                if (Volatile.Read(ref measuring) && e.Content.TryGetValue("t", out var at) && at.Long is { } timestamp)
                {
                    histogram.Add(Stopwatch.GetElapsedTime(timestamp));
                    Interlocked.Increment(ref received);
                }
            });
            clients[i] = connection;
        }

        await Task.WhenAll(Enumerable.Range(0, count).Where(i => i % PlayersPerRoom == 0).Select(ConnectAsync));
        await Task.WhenAll(Enumerable.Range(0, count).Where(i => i % PlayersPerRoom != 0).Select(ConnectAsync));
        var held = server.Memory().Now;

        // Every client sends for the run's seconds; a loop ends on its count or its time, whichever comes first.
        var run = TimeSpan.FromSeconds(settings.Seconds);
        var clock = Stopwatch.StartNew();
        // The first seconds warm the code paths of both ends up; only receipts after them count.
        var warmUp = TimeSpan.FromSeconds(Math.Min(2, settings.Seconds / 4.0));
        _ = Task.Delay(warmUp).ContinueWith(_ =>
        {
            Volatile.Write(ref measuring, true);
            measuredFrom = clock.Elapsed;
        }, TaskScheduler.Default);
        var move = new byte[] { 6, 0, 0, 0 };
        async Task SendAsync(HubConnection client, int index)
        {
            using var stop = new CancellationTokenSource(run + TimeSpan.FromSeconds(10));
            // Clients start spread over the first second, and the timer starts with the client, so the
            // sends stay spread the way players' moves are, not in one burst a second.
            PeriodicTimer? pace = null;
            if (!settings.FullSpeed)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(index * 997 % 1000));
                pace = new PeriodicTimer(TimeSpan.FromSeconds(1));
            }

            for (long n = 0; n < MaxEventsPerClient && clock.Elapsed < run; n++)
            {
                var content = new Dictionary<string, RoomValue>
                {
                    ["t"] = RoomValue.Of(Stopwatch.GetTimestamp()),
                    ["turn"] = RoomValue.Of((int)n),
                    ["move"] = RoomValue.Of(move),
                };
                try
                {
                    await client.InvokeAsync(HubNames.RaiseEvent, (byte)1, content, false, stop.Token);
                    Interlocked.Increment(ref sent);
                }
                catch (Exception) when (!stop.IsCancellationRequested)
                {
                    Interlocked.Increment(ref failures);
                }

                if (pace is not null && !await pace.WaitForNextTickAsync(stop.Token))
                {
                    break;
                }
            }

            pace?.Dispose();
        }

        await Task.WhenAll(clients.Select(SendAsync)).WaitAsync(run + TimeSpan.FromSeconds(30));
        await Task.Delay(TimeSpan.FromMilliseconds(500));
        Volatile.Write(ref measuring, false);
        var elapsed = (clock.Elapsed - measuredFrom).TotalSeconds;
        var memory = server.Memory();
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask())).WaitAsync(TimeSpan.FromMinutes(2));

        return new LoadResult(kind, settings.FullSpeed ? "full speed" : "1 event/s", count, Interlocked.Read(ref received) / elapsed,
            histogram.PercentileMilliseconds(50), histogram.PercentileMilliseconds(99), memory.Peak, (held - idle) / count,
            Interlocked.Read(ref sent), Interlocked.Read(ref received), Interlocked.Read(ref failures));
    }
}
