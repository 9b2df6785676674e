using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;

namespace Rollaroo.Bench.Rooms;

/// <summary>What one worker process measured.</summary>
internal sealed record WorkerResult(long Sent, long Received, long Failures, double Seconds, string Latencies);

/// <summary>
/// One worker of a load run, in its own process: it connects its share of the rooms (four clients
/// each, over WebSockets on loopback, to one node or round a cluster's), says "ready", waits for "go", then has every client raise
/// events (one a second, or as fast as its calls return) for a bounded time. Each event carries its
/// send time; a room's four clients live in one worker, so the receivers measure the latency on the
/// sender's own clock.
/// </summary>
internal static class LoadWorker
{
    public const int PlayersPerRoom = 4;
    private const int ConnectConcurrency = 100;
    private const long MaxEventsPerClient = 1_000_000;

    public static async Task<WorkerResult> RunAsync(string kind, IReadOnlyList<int> ports, string signingKey, int firstRoom, int rooms, int seconds, bool fullSpeed,
        Func<Task> ready)
    {
        var signer = new TokenSigner(signingKey, TimeProvider.System, TimeSpan.FromHours(1));
        // A room's clients go round the nodes, as a proxy that gives each new connection to the node with the fewest would send them.
        Uri Url(int i) => new($"http://127.0.0.1:{ports[(firstRoom * PlayersPerRoom + i) % ports.Count]}{HubNames.Path}");
        var count = rooms * PlayersPerRoom;
        var clients = new HubConnection[count];
        var histogram = new LatencyHistogram();
        var measuring = false;
        var measuredFrom = TimeSpan.Zero;
        long received = 0, sent = 0, failures = 0;
        for (var i = 0; i < count; i++)
        {
            var token = signer.Issue(User(i), TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds());
            var connection = new HubConnectionBuilder()
                .WithUrl(Url(i), o =>
                {
                    o.SkipNegotiation = true;
                    o.Transports = HttpTransportType.WebSockets;
                    o.AccessTokenProvider = () => Task.FromResult<string?>(token);
                })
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

        string User(int i) => $"user-{firstRoom}-{i}";

        // Seat 0 of each room makes it, then the other three join it.
        using var gate = new SemaphoreSlim(ConnectConcurrency);
        async Task ConnectAsync(int i)
        {
            await gate.WaitAsync();
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                var room = $"bench-{firstRoom + i / PlayersPerRoom}";
                await clients[i].StartAsync(timeout.Token);
                if (kind == "bare")
                {
                    await clients[i].InvokeAsync("Join", room, timeout.Token);
                }
                else
                {
                    await clients[i].InvokeAsync<Welcome>(HubNames.Connect, "bench", User(i) + "-1", "", timeout.Token);
                    await (i % PlayersPerRoom == 0
                        ? clients[i].InvokeAsync<RoomSnapshot>(HubNames.CreateRoom, room, RoomOptions.Code(PlayersPerRoom), timeout.Token)
                        : clients[i].InvokeAsync<RoomSnapshot>(HubNames.JoinRoom, room, timeout.Token));
                }
            }
            finally
            {
                gate.Release();
            }
        }

        await Task.WhenAll(Enumerable.Range(0, count).Where(i => i % PlayersPerRoom == 0).Select(ConnectAsync));
        await Task.WhenAll(Enumerable.Range(0, count).Where(i => i % PlayersPerRoom != 0).Select(ConnectAsync));
        await ready();

        // Every loop ends on its count or on the run's time, whichever comes first.
        var run = TimeSpan.FromSeconds(seconds);
        var clock = Stopwatch.StartNew();
        // The first seconds warm the code paths of both ends up; only receipts after them count.
        var warmUp = TimeSpan.FromSeconds(Math.Min(2, seconds / 4.0));
        _ = Task.Delay(warmUp).ContinueWith(_ =>
        {
            measuredFrom = clock.Elapsed;
            Volatile.Write(ref measuring, true);
        }, TaskScheduler.Default);
        var move = new byte[] { 6, 0, 0, 0 };
        async Task SendAsync(HubConnection client, int index)
        {
            using var stop = new CancellationTokenSource(run + TimeSpan.FromSeconds(10));
            // Clients start spread over the first second, and each one's timer starts with it, so the
            // sends stay spread the way players' moves are, not in one burst a second.
            PeriodicTimer? pace = null;
            if (!fullSpeed)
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
                    // Event 1 is the room's own dice, which a client may not raise: a move is another code.
                    await client.InvokeAsync(HubNames.RaiseEvent, (byte)3, content, false, stop.Token);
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
        await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask())).WaitAsync(TimeSpan.FromMinutes(2));
        return new WorkerResult(Interlocked.Read(ref sent), Interlocked.Read(ref received), Interlocked.Read(ref failures), elapsed, histogram.Save());
    }
}
