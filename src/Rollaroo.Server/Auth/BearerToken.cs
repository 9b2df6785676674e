using Rollaroo.Server.Web;

namespace Rollaroo.Server.Auth;

/// <summary>The token a request carries: "Authorization: Bearer TOKEN", or where allowed "?access_token=TOKEN".</summary>
internal static class BearerToken
{
    private const string Scheme = "Bearer ";

    /// <summary>The token, or null when the request carries none (or more than one, or another scheme).</summary>
    public static string? From(HttpRequest request, bool orQuery = false)
    {
        var header = request.Headers.Authorization;
        if (header.Count > 1)
        {
            return null;
        }

        if (header.Count == 1)
        {
            var value = header[0] ?? "";
            return value.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) && value[Scheme.Length..].Trim() is { Length: > 0 } token
                ? token
                : null;
        }

        return orQuery && request.Query["access_token"] is { Count: 1 } query && !string.IsNullOrEmpty(query[0]) ? query[0] : null;
    }

    /// <summary>The 401 of a request without a token that is good now.</summary>
    public static Task RefuseAsync(HttpContext context, bool hadToken)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Http.ErrorAsync(context, StatusCodes.Status401Unauthorized, hadToken
            ? "the token is not valid, has expired or was revoked"
            : "this needs a header \"Authorization: Bearer TOKEN\" with a token from /auth");
    }
}
