/*
 * Checks both ways in which an Outbox gives up on a client: too many notices waiting, or one send
 * taking too long. The client here never finishes a send, and the abort callback completes the
 * task that the test waits for.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging.Abstractions;
using Rollaroo.Server.Rooms;

namespace Rollaroo.Server.Tests;

/// <summary>A connection that does not take its notices is cut off by its own queue; posting never waits.</summary>
public sealed class OutboxTests
{
    [Theory]
    [InlineData("queue full")]
    [InlineData("send too slow")]
    public async Task A_client_that_does_not_keep_up_is_disconnected(string fault)
    {
        var stuck = new StuckClient();
        var aborted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Each case puts the other limit out of reach: 2 places with an hour to send, or 100
        // places with 20 ms.
        var options = fault == "queue full"
            ? new RoomServiceOptions { OutboxCapacity = 2, SendTimeout = TimeSpan.FromHours(1) }
            : new RoomServiceOptions { OutboxCapacity = 100, SendTimeout = TimeSpan.FromMilliseconds(20) };
        var outbox = new Outbox("slow", stuck, () => aborted.TrySetResult(), options, NullLogger.Instance);

        outbox.Post(RoomNotice.PlayerLeft(1));
        // Once the first send hangs, notices 2 to 4 are one more than a queue of 2 can hold.
        await stuck.FirstSend.Task.WaitAsync(LiveServer.Patience);
        for (var i = 2; i <= 4; i++)
        {
            outbox.Post(RoomNotice.PlayerLeft(i));
        }

        await aborted.Task.WaitAsync(LiveServer.Patience);
        outbox.Complete();
    }

    private sealed class StuckClient : IClientProxy
    {
        /// <summary>
        /// Asynchronous continuations keep the test from running on inside the outbox's own send.
        /// </summary>
        public TaskCompletionSource FirstSend { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task SendCoreAsync(string method, object?[] args, CancellationToken cancellationToken = default)
        {
            FirstSend.TrySetResult();
            // Ends only by cancellation.
            return Task.Delay(Timeout.Infinite, cancellationToken);
        }
    }
}
