using Rollaroo.Rooms;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Tests;

/// <summary>What a device was told, in the order it was told.</summary>
internal abstract record Notice;

internal sealed record Joined(RoomSnapshot Room) : Notice;

internal sealed record Entered(PlayerInfo Player) : Notice;

internal sealed record Activity(int JoinNumber, bool IsInactive) : Notice;

internal sealed record Left(int JoinNumber) : Notice;

internal sealed record Master(int JoinNumber) : Notice;

internal sealed record PlayerProperties(int JoinNumber, IReadOnlyDictionary<string, RoomValue> Changed) : Notice;

internal sealed record RoomProperties(IReadOnlyDictionary<string, RoomValue> Changed) : Notice;

internal sealed record Event(RoomEvent Raised) : Notice;

internal sealed record Removed(string Reason) : Notice;

internal sealed record Disconnected : Notice;

internal sealed record Recorded(IReadOnlyList<int> Order) : Notice;

/// <summary>One client of the hub with the log of its notices and waits on them, each bounded in time.</summary>
internal sealed class Device : IAsyncDisposable
{
    /// <summary>
    /// Guards the three lists below, which client callbacks and the test may touch at the same
    /// time.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<Notice> _log = [];
    private readonly List<(Func<Notice, bool> Match, TaskCompletionSource<Notice> Done)> _waiters = [];
    private readonly List<Exception> _failures = [];

    public Device(RoomClient client)
    {
        Client = client;
        client.Joined += room => Record(new Joined(room));
        client.PlayerEntered += player => Record(new Entered(player));
        client.PlayerActivityChanged += (number, inactive) => Record(new Activity(number, inactive));
        client.PlayerLeft += number => Record(new Left(number));
        client.MasterChanged += number => Record(new Master(number));
        client.PlayerPropertiesChanged += (number, changed) => Record(new PlayerProperties(number, changed));
        client.RoomPropertiesChanged += changed => Record(new RoomProperties(changed));
        client.EventReceived += raised => Record(new Event(raised));
        client.RemovedFromRoom += reason => Record(new Removed(reason));
        client.Disconnected += _ => Record(new Disconnected());
        client.ResultRecorded += order => Record(new Recorded(order));
        client.CallbackFailed += failure =>
        {
            lock (_gate)
            {
                _failures.Add(failure);
            }
        };
    }

    public RoomClient Client { get; }

    /// <summary>
    /// Returns a copy, so a test can enumerate it while notices keep arriving. Reading it also
    /// asserts that no callback has failed.
    /// </summary>
    public IReadOnlyList<Notice> Log
    {
        get
        {
            lock (_gate)
            {
                Assert.Empty(_failures);
                return [.. _log];
            }
        }
    }

    public IEnumerable<T> All<T>() where T : Notice => Log.OfType<T>();

    /// <summary>The first notice of that kind and match, told already or still to come.</summary>
    public async Task<T> WaitForAsync<T>(Func<T, bool>? match = null) where T : Notice
    {
        // Keeps the waiting test from resuming inside TrySetResult, where it would hold up the
        // client's callback.
        TaskCompletionSource<Notice> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        bool Matches(Notice notice) => notice is T typed && (match is null || match(typed));
        // The search and the registration share one lock. Otherwise a notice recorded between them
        // would be missed by both, and the wait would time out.
        lock (_gate)
        {
            // The oldest match wins and stays in the log, so a second wait for the same thing
            // returns the same notice at once. To await a later one, the match must tell them
            // apart.
            if (_log.FirstOrDefault(Matches) is { } told)
            {
                return (T)told;
            }

            _waiters.Add((Matches, done));
        }

        try
        {
            return (T)await done.Task.WaitAsync(LiveServer.Patience);
        }
        catch (TimeoutException)
        {
            // Reading Log here also brings up a failed callback, which then replaces the timeout
            // as the reported error.
            throw new TimeoutException($"No {typeof(T).Name} came; the device was told: {string.Join(", ", Log)}");
        }
    }

    /// <summary>The event with that code from that sender; everything the sender's connection sent before it has arrived too.</summary>
    public Task<Event> EventAsync(byte code, int sender) => WaitForAsync<Event>(e => e.Raised.Code == code && e.Raised.Sender == sender);

    public async Task<RoomSnapshot> CreateAsync(string? name, RoomOptions options) =>
        await Client.CreateRoomAsync(name, options).WaitAsync(LiveServer.Patience);

    public async Task<RoomSnapshot> JoinAsync(string name) => await Client.JoinRoomAsync(name).WaitAsync(LiveServer.Patience);

    /// <summary>
    /// Keys must be distinct, since ToDictionary throws on a duplicate. With no pairs the content
    /// is an empty dictionary.
    /// </summary>
    public Task RaiseAsync(byte code, bool cached = false, params (string Key, RoomValue Value)[] content) =>
        Client.RaiseEventAsync(code, content.ToDictionary(pair => pair.Key, pair => pair.Value), cached).WaitAsync(LiveServer.Patience);

    /// <summary>The call is refused with that code.</summary>
    public static async Task<RoomException> RefusedAsync(string code, Task call)
    {
        // Needs exactly a RoomException, so a call that succeeds or times out fails the test.
        var refusal = await Assert.ThrowsAsync<RoomException>(() => call.WaitAsync(LiveServer.Patience));
        Assert.Equal(code, refusal.Code);
        return refusal;
    }

    /// <summary>Drops the connection the way a lost network does: the server holds the place.</summary>
    public Task DropAsync() => Client.DisposeAsync().AsTask().WaitAsync(LiveServer.Patience);

    public ValueTask DisposeAsync() => Client.DisposeAsync();

    private void Record(Notice notice)
    {
        List<TaskCompletionSource<Notice>> done = [];
        lock (_gate)
        {
            _log.Add(notice);
            // Copied with ToList because the loop removes from _waiters. One notice can complete
            // several waiters.
            foreach (var waiter in _waiters.Where(w => w.Match(notice)).ToList())
            {
                _waiters.Remove(waiter);
                done.Add(waiter.Done);
            }
        }

        // Waiters are completed after the lock is released, so no waiting code is set going while
        // the lists are held.
        foreach (var waiter in done)
        {
            waiter.TrySetResult(notice);
        }
    }
}
