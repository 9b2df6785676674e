using System.Globalization;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http.Extensions;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.Graph;

/// <summary>
/// /graph/...: the profile side of sign-in. GET /graph/me answers the signed-in account's id and name; GET
/// /graph/{id}/picture answers any id's picture, as a PNG or, with redirect=false, as JSON saying where it is.
/// </summary>
internal static class GraphEndpoints
{
    /// <summary>
    /// Bounds the work of one request: at 4 bytes a pixel, a 1024x1024 surface takes 4 MiB.
    /// </summary>
    public const int MaxSide = 1024;

    /// <summary>
    /// 86400 seconds are 24 hours. Shared caches may keep the answer because it depends on the
    /// request's URL and not on who asks.
    /// </summary>
    private const string CacheForADay = "public, max-age=86400";

    /// <summary>The sizes a picture's type names, when no width or height is given.</summary>
    private static readonly Dictionary<string, int> Types = new(StringComparer.Ordinal)
    {
        ["small"] = 50,
        ["normal"] = 100,
        ["large"] = 200,
        ["square"] = 50,
    };

    /// <summary>Where an id's picture is, relative to the server: "/graph/{id}/picture".</summary>
    public static string PicturePath(string id) => $"/graph/{id}/picture";

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/graph/me", MeAsync);
        routes.MapGet("/graph/{id}/picture", PictureAsync);
    }

    private static async Task MeAsync(HttpContext context, Sessions sessions, IAccountStore accounts)
    {
        var cancellation = context.RequestAborted;
        // The query's token counts only when there is no Authorization header; a header with
        // another scheme yields null even if access_token is present.
        var token = BearerToken.From(context.Request, orQuery: true);
        if (token is null || await sessions.VerifyAsync(token, cancellation) is not { } userId)
        {
            await BearerToken.RefuseAsync(context, token is not null);
            return;
        }

        // Guests' tokens pass VerifyAsync too, since /auth/guest issues them for device ids, so a
        // valid token does not yet mean there is an account.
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

    private static async Task PictureAsync(HttpContext context, string id)
    {
        if (!UserId.IsValid(id))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, "bad id: " + UserId.Rule);
            return;
        }

        if (!TryReadPictureQuery(context.Request.Query, out var width, out var height, out var redirect, out var problem))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, problem);
            return;
        }

        context.Response.Headers.CacheControl = CacheForADay;
        if (redirect)
        {
            var png = Avatar.Png(id, width, height);
            context.Response.StatusCode = StatusCodes.Status200OK;
            context.Response.ContentType = "image/png";
            context.Response.ContentLength = png.Length;
            await context.Response.Body.WriteAsync(png, context.RequestAborted);
            return;
        }

        var request = context.Request;
        var url = UriHelper.BuildAbsolute(request.Scheme, request.Host, request.PathBase, PicturePath(id),
            new QueryString($"?width={Text(width)}&height={Text(height)}"));
        await Http.JsonAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteStartObject();
            json.WriteStartObject("data");
            json.WriteString("url", url);
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
            json.WriteEndObject();
            json.WriteEndObject();
        }, JavaScriptEncoder.UnsafeRelaxedJsonEscaping);
    }

    /// <summary>
    /// The picture's size and whether to answer the PNG itself, or false with what is wrong. Width and height win
    /// over type (either alone makes a square); without all three the picture is 50x50. Unknown parameters are ignored.
    /// </summary>
    private static bool TryReadPictureQuery(IQueryCollection query, out int width, out int height, out bool redirect, out string problem)
    {
        width = height = 0;
        redirect = true;
        // Repeats are refused first because turning several values into one string joins them with
        // commas: width=10&width=20 would read as "10,20".
        foreach (var key in (string[])["width", "height", "type", "redirect"])
        {
            if (query.TryGetValue(key, out var values) && values.Count > 1)
            {
                problem = key + " is given more than once";
                return false;
            }
        }

        string? widthText = query["width"], heightText = query["height"], type = query["type"], redirectText = query["redirect"];
        int? widthAsked = null, heightAsked = null;
        // An absent parameter leaves its size null, to be filled in below, while one that is
        // present but unreadable, "width=" included, is an error.
        if ((widthText is not null && (widthAsked = Side(widthText)) is null) || (heightText is not null && (heightAsked = Side(heightText)) is null))
        {
            problem = $"width and height are whole numbers from 1 to {MaxSide}";
            return false;
        }

        // The type is checked even when a width or height will override it, so width=80&type=huge
        // is refused. Names match by exact case: "Large" is unknown.
        if (!Types.TryGetValue(type ?? "square", out var typed))
        {
            problem = "type is " + string.Join(", ", Types.Keys);
            return false;
        }

        switch (redirectText?.ToLowerInvariant())
        {
            case null or "true" or "1":
                break;
            case "false" or "0":
                redirect = false;
                break;
            default:
                problem = "redirect is true or false";
                return false;
        }

        // A missing side copies the other before the type is considered: width=300 gives 300x300,
        // and type=large&height=80 gives 80x80.
        width = widthAsked ?? heightAsked ?? typed;
        height = heightAsked ?? widthAsked ?? typed;
        problem = "";
        return true;
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+50", " 50" and "1.5" give null, as do 0, 1025 and
    /// numbers too big for an int.
    /// </summary>
    private static int? Side(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var side) && side is >= 1 and <= MaxSide ? side : null;

    private static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);
}
