using Microsoft.AspNetCore.SignalR;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Who a hub connection is: the user of the token it was opened with, as SignalR clients send one (the header
/// "Authorization: Bearer TOKEN", or "?access_token=TOKEN" where a browser's WebSocket cannot send headers). The
/// token comes from /auth/guest or an account's login and is checked as every endpoint checks it.
/// </summary>
internal sealed class HubIdentity(Sessions sessions)
{
    public async Task<string> UserOfAsync(HubCallerContext context)
    {
        var request = context.GetHttpContext()?.Request;
        var token = request is null ? null : BearerToken.From(request, orQuery: true);
        if (token is null)
        {
            throw new RoomFailure(RoomErrors.NotSignedIn,
                "Connect needs a token from /auth/guest or /auth/login, as 'Authorization: Bearer TOKEN' or '?access_token=TOKEN'.");
        }

        return await UserOfTokenAsync(token, context.ConnectionAborted);
    }

    /// <summary>The user of a token, checked as every endpoint checks it.</summary>
    public async Task<string> UserOfTokenAsync(string token, CancellationToken cancellation) =>
        await sessions.VerifyAsync(token, cancellation)
            ?? throw new RoomFailure(RoomErrors.NotSignedIn, "The token is not valid, has expired or was revoked; sign in again.");
}
