using Microsoft.Extensions.Options;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// The door of the hub's address: a request for a new connection (a negotiation, or a WebSocket opened without
/// one) is answered 503 when the server holds its most connections, 429 when its address holds its most or opens
/// them too fast, each with <c>{"error": "..."}</c>, before SignalR makes anything for it. Requests of a
/// connection already made (its transport, its polls) go through.
/// </summary>
internal static class HubAdmission
{
    public static async Task InvokeAsync(HttpContext context, Func<Task> next)
    {
        var request = context.Request;
        if (!request.Path.StartsWithSegments(HubNames.Path, out var rest) || !IsNewConnection(request, rest))
        {
            await next();
            return;
        }

        var services = context.RequestServices;
        var limits = services.GetRequiredService<IOptions<RoomServiceOptions>>().Value;
        var verdict = services.GetRequiredService<ConnectionBudget>().TryAttempt(context.Connection.RemoteIpAddress);
        if (verdict == ConnectionVerdict.Admitted)
        {
            await next();
            return;
        }

        RoomsLog.ConnectionRefused(services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(HubAdmission).FullName!),
            ConnectionBudget.KeyOf(context.Connection.RemoteIpAddress), verdict.ToString());
        var (status, retryAfter, message) = verdict switch
        {
            ConnectionVerdict.ServerFull => (StatusCodes.Status503ServiceUnavailable, 10,
                $"the server holds its most connections ({limits.MaxConnections}); try again later"),
            ConnectionVerdict.AddressFull => (StatusCodes.Status429TooManyRequests, 10,
                $"this address holds its most connections ({limits.MaxConnectionsPerAddress}); close one first"),
            _ => (StatusCodes.Status429TooManyRequests, 1, "this address opens new connections too fast; try again in a moment"),
        };
        context.Response.Headers.RetryAfter = retryAfter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        await Http.ErrorAsync(context, status, message);
    }

    // A negotiation, or the hub's own address without a connection's id (a WebSocket that skips negotiation).
    private static bool IsNewConnection(HttpRequest request, PathString rest) =>
        rest.Equals("/negotiate", StringComparison.OrdinalIgnoreCase) || ((!rest.HasValue || rest == "/") && !request.Query.ContainsKey("id"));
}
