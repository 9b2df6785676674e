using System.Runtime.ExceptionServices;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// One hub connection's budgets below the hub's methods. It holds the connection's place in the
/// <see cref="ConnectionBudget"/>; every message the connection sends, whatever it is (a call of any method, one
/// that does not exist or whose arguments do not bind, a ping), passes <see cref="Admit"/> and takes from the call
/// budget; and a connection that has not called Connect within <see cref="RoomServiceOptions.ConnectTimeout"/>, or
/// then sends nothing for <see cref="RoomServiceOptions.ClientTimeout"/>, is closed.
/// </summary>
/// <remarks>
/// SignalR parses a connection's messages in the asynchronous flow that runs the connection, so the guard of the
/// connection being parsed is <see cref="Current"/>, set by <see cref="Middleware"/> around the hub.
/// </remarks>
internal sealed class ConnectionGuard : IDisposable
{
    private static readonly AsyncLocal<ConnectionGuard?> CurrentGuard = new();
    private static readonly object Key = new();

    private readonly ConnectionContext _connection;
    private readonly TimeProvider _time;
    private readonly RoomServiceOptions _limits;
    private readonly CallThrottle _throttle;
    private readonly ILogger _logger;
    private readonly ITimer _deadline;
    private long _lastHeard;
    private volatile bool _connected;
    private int _closed;

    private ConnectionGuard(ConnectionContext connection, TimeProvider connectionTime, TimeProvider roomTime, RoomServiceOptions limits, ILogger logger)
    {
        _connection = connection;
        _time = connectionTime;
        _limits = limits;
        _logger = logger;
        _throttle = new CallThrottle(roomTime, limits);
        _lastHeard = connectionTime.GetTimestamp();
        _deadline = connectionTime.CreateTimer(static state => ((ConnectionGuard)state!).OnDeadline(), this, limits.ConnectTimeout, Timeout.InfiniteTimeSpan);
    }

    /// <summary>The guard of the connection whose messages are being parsed, or null outside a hub connection.</summary>
    public static ConnectionGuard? Current => CurrentGuard.Value;

    public static ConnectionGuard? Of(HubCallerContext context) => context.Items.TryGetValue(Key, out var guard) ? (ConnectionGuard?)guard : null;

    /// <summary>Around the hub: a place in the budget for the connection's life, and its guard.</summary>
    public static Func<ConnectionDelegate, ConnectionDelegate> Middleware(IServiceProvider services) => next => async connection =>
    {
        var budget = services.GetRequiredService<ConnectionBudget>();
        var logger = services.GetRequiredService<ILogger<ConnectionGuard>>();
        var remote = connection.GetHttpContext()?.Connection.RemoteIpAddress;
        if (!budget.TryOpen(remote))
        {
            RoomsLog.ConnectionRefused(logger, ConnectionBudget.KeyOf(remote), "full at its start");
            connection.Abort();
            return;
        }

        try
        {
            using var guard = new ConnectionGuard(connection, services.GetRequiredService<ConnectionClock>().Time,
                services.GetRequiredService<RoomClock>().Time, services.GetRequiredService<IOptions<RoomServiceOptions>>().Value, logger);
            connection.Items[Key] = guard;
            CurrentGuard.Value = guard;
            await next(connection);
        }
        finally
        {
            budget.Close(remote);
        }
    };

    /// <summary>
    /// Counts a message against the call budget. A call refused is answered "throttled" instead of running (a call
    /// that wants no answer is dropped); past the refusals allowed the connection is closed.
    /// </summary>
    public HubMessage Admit(HubMessage message)
    {
        Volatile.Write(ref _lastHeard, _time.GetTimestamp());
        switch (_throttle.Take())
        {
            case ThrottleVerdict.Allowed:
                return message;
            case ThrottleVerdict.Refused:
                return Refuse(message, "Too many calls; slow down.");
            default:
                if (Interlocked.Exchange(ref _closed, 1) == 0)
                {
                    RoomsLog.FloodDisconnected(_logger, _connection.ConnectionId);
                    _connection.Abort();
                }

                return Refuse(message, "Too many calls; disconnected.");
        }
    }

    /// <summary>Connect succeeded: from now on only silence closes the connection.</summary>
    public void Connected()
    {
        _connected = true;
        _deadline.Change(_limits.ClientTimeout, Timeout.InfiniteTimeSpan);
    }

    public void Dispose() => _deadline.Dispose();

    // A call that waits for an answer is answered with the refusal; anything else is dropped.
    private static HubMessage Refuse(HubMessage message, string why) => message switch
    {
        HubMethodInvocationMessage { InvocationId: { } id } call => Refusal(id, call.Target, why),
        InvocationBindingFailureMessage { InvocationId: { } id } unbound => Refusal(id, unbound.Target, why),
        _ => PingMessage.Instance,
    };

    private static InvocationBindingFailureMessage Refusal(string invocationId, string target, string why) =>
        new(invocationId, target, ExceptionDispatchInfo.Capture(new HubException($"{RoomErrors.Throttled}: {why}")));

    private void OnDeadline()
    {
        if (Volatile.Read(ref _closed) == 1)
        {
            return;
        }

        if (!_connected)
        {
            Close("it did not call Connect in time");
            return;
        }

        var silent = _time.GetElapsedTime(Volatile.Read(ref _lastHeard));
        if (silent >= _limits.ClientTimeout)
        {
            Close("it sent nothing for too long");
            return;
        }

        _deadline.Change(_limits.ClientTimeout - silent, Timeout.InfiniteTimeSpan);
    }

    private void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0)
        {
            RoomsLog.IdleDisconnected(_logger, _connection.ConnectionId, reason);
            _connection.Abort();
        }
    }
}
