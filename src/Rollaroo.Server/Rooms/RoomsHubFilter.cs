using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Around every call: the connection's throttle, the Connect-first rule, and refusals turned into the
/// error the caller sees ("CODE: explanation").
/// </summary>
internal sealed class RoomsHubFilter(RoomClock clock, IOptions<RoomServiceOptions> options, ILogger<RoomsHubFilter> logger) : IHubFilter
{
    private static readonly object ThrottleKey = new();

    public static CallThrottle ThrottleOf(HubCallerContext context) => (CallThrottle)context.Items[ThrottleKey]!;

    public Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next)
    {
        context.Context.Items[ThrottleKey] = new CallThrottle(clock.Time, options.Value);
        return next(context);
    }

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocation.Context;
        try
        {
            switch (ThrottleOf(context).Take())
            {
                case ThrottleVerdict.Refused:
                    throw new RoomFailure(RoomErrors.Throttled, "Too many calls; slow down.");
                case ThrottleVerdict.Disconnect:
                    RoomsLog.FloodDisconnected(logger, context.ConnectionId);
                    context.Abort();
                    throw new RoomFailure(RoomErrors.Throttled, "Too many calls; disconnected.");
            }

            if (invocation.HubMethodName != HubNames.Connect && Session.Of(context) is null)
            {
                throw new RoomFailure(RoomErrors.NotConnected, "Call Connect first.");
            }

            return await next(invocation);
        }
        catch (RoomFailure failure)
        {
            RoomsLog.CallRefused(logger, invocation.HubMethodName, context.ConnectionId, failure.Code);
            throw new HubException($"{failure.Code}: {failure.Message}");
        }
        catch (Exception exception) when (exception is not HubException and not OperationCanceledException)
        {
            // The hub's own fault, said once here: SignalR's dispatcher, which would also log every
            // refusal as an error, is kept quiet (see AddRoomService).
            RoomsLog.CallFailed(logger, invocation.HubMethodName, context.ConnectionId, exception);
            throw;
        }
    }
}
