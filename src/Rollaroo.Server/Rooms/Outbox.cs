using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The notices waiting for one connection, sent one at a time in order. The queue and each send are
/// bounded: a connection that falls behind is disconnected instead of slowing its room.
/// </summary>
internal sealed class Outbox
{
    private readonly Channel<RoomNotice> _queue;
    private readonly string _connectionId;
    private readonly IClientProxy _client;
    private readonly Action _abort;
    private readonly TimeSpan _sendTimeout;
    private readonly ILogger _logger;
    private readonly Action? _posted;

    public Outbox(string connectionId, IClientProxy client, Action abort, RoomServiceOptions options, ILogger logger, Action? posted = null)
    {
        _posted = posted;
        _connectionId = connectionId;
        _client = client;
        _abort = abort;
        _sendTimeout = options.SendTimeout;
        _logger = logger;
        _queue = Channel.CreateBounded<RoomNotice>(new BoundedChannelOptions(options.OutboxCapacity)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        _ = PumpAsync();
    }

    public void Post(RoomNotice notice)
    {
        if (_queue.Writer.TryWrite(notice))
        {
            _posted?.Invoke();
        }
        else if (_queue.Writer.TryComplete())
        {
            RoomsLog.SlowClientDisconnected(_logger, _connectionId, "queue full");
            _abort();
        }
    }

    public void Complete() => _queue.Writer.TryComplete();

    private async Task PumpAsync()
    {
        var timeout = new CancellationTokenSource();
        try
        {
            await foreach (var notice in _queue.Reader.ReadAllAsync())
            {
                // One source serves many sends; one whose timer has already fired cannot be reset
                // and is replaced.
                if (!timeout.TryReset())
                {
                    timeout.Dispose();
                    timeout = new CancellationTokenSource();
                }

                timeout.CancelAfter(_sendTimeout);
                await _client.SendCoreAsync(notice.Method, notice.Arguments, timeout.Token);
            }
        }
        catch (OperationCanceledException)
        {
            _queue.Writer.TryComplete();
            RoomsLog.SlowClientDisconnected(_logger, _connectionId, "send timed out");
            _abort();
        }
        finally
        {
            timeout.Dispose();
        }
    }
}
