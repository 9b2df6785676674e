using Microsoft.AspNetCore.SignalR;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Around every call of a hub method: the Connect-first rule, and refusals turned into the error the caller sees
/// ("CODE: explanation"). The call budget is kept below, by <see cref="ConnectionGuard"/>, for every message.
/// </summary>
internal sealed class RoomsHubFilter(ILogger<RoomsHubFilter> logger) : IHubFilter
{
    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var context = invocation.Context;
        try
        {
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
