using Rollaroo.Server.Auth;

namespace Rollaroo.Server.Graph;

/// <summary>
/// /graph/...: the profile side of sign-in. GET /graph/me answers the signed-in account's id and name.
/// </summary>
internal static class GraphEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/graph/me", MeAsync);
    }

    private static async Task MeAsync(HttpContext context, Sessions sessions, IAccountStore accounts)
    {
        var cancellation = context.RequestAborted;
        var token = BearerToken.From(context.Request, orQuery: true);
        if (token is null || await sessions.VerifyAsync(token, cancellation) is not { } userId)
        {
            await BearerToken.RefuseAsync(context, token is not null);
            return;
        }

        if (await accounts.GetAccountAsync(userId, cancellation) is not { } account)
        {
            await Http.ErrorAsync(context, StatusCodes.Status404NotFound, "a guest has no profile; register an account for one");
            return;
        }

        await Http.JsonAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteStartObject();
            json.WriteString("id", account.Id);
            json.WriteString("name", account.Name);
            json.WriteEndObject();
        });
    }
}
