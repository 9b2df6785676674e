using System.Globalization;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Http.Extensions;
using Microsoft.Extensions.Primitives;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Records;

namespace Rollaroo.Server.Graph;

/// <summary>
/// /graph/...: the profile side of sign-in. GET /graph/me answers the signed-in account's id and name; GET
/// /graph/{id}/picture answers any id's picture, as a PNG or, with redirect=false, as JSON saying where it is.
/// </summary>
internal static class GraphEndpoints
{
    public const int MaxSide = 1024;

    private const string CacheForADay = "public, max-age=86400";

    /// <summary>The sizes a picture's type names, when no width or height is given.</summary>
    private static readonly Dictionary<string, int> Types = new(StringComparer.Ordinal)
    {
        ["small"] = 50,
        ["normal"] = 100,
        ["large"] = 200,
        ["square"] = 50,
    };

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/graph/me", MeAsync);
        routes.MapGet("/graph/{id}/picture", PictureAsync);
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

    private static async Task PictureAsync(HttpContext context, string id)
    {
        if (!RecordId.IsValid(id))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, "bad id: " + RecordId.Rule);
            return;
        }

        if (ReadPictureQuery(context.Request.Query) is not { } query)
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest,
                $"width and height are whole numbers from 1 to {MaxSide}, type is one of {string.Join(", ", Types.Keys)}, redirect is true or false, each given once");
            return;
        }

        var (width, height, redirect) = query;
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
        var url = UriHelper.BuildAbsolute(request.Scheme, request.Host, request.PathBase, $"/graph/{id}/picture",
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
    /// The picture's size and whether to answer the PNG itself, or null when a known parameter is bad. Width and
    /// height win over type (either alone makes a square); without all three the picture is 50x50. Unknown
    /// parameters are ignored.
    /// </summary>
    private static (int Width, int Height, bool Redirect)? ReadPictureQuery(IQueryCollection query)
    {
        if (!TryOne(query, "width", out var widthText) || !TryOne(query, "height", out var heightText)
            || !TryOne(query, "type", out var type) || !TryOne(query, "redirect", out var redirectText))
        {
            return null;
        }

        int? width = null, height = null;
        if ((widthText is not null && (width = Side(widthText)) is null) || (heightText is not null && (height = Side(heightText)) is null))
        {
            return null;
        }

        var typed = Types.GetValueOrDefault(type ?? "square");
        if (typed == 0)
        {
            return null;
        }

        bool redirect;
        switch (redirectText?.ToLowerInvariant())
        {
            case null or "true" or "1":
                redirect = true;
                break;
            case "false" or "0":
                redirect = false;
                break;
            default:
                return null;
        }

        return (width ?? height ?? typed, height ?? width ?? typed, redirect);
    }

    /// <summary>The parameter's one value (null when absent); false when it is given more than once.</summary>
    private static bool TryOne(IQueryCollection query, string key, out string? value)
    {
        var values = query.TryGetValue(key, out var found) ? found : StringValues.Empty;
        value = values.Count == 1 ? values[0] : null;
        return values.Count <= 1;
    }

    private static int? Side(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var side) && side is >= 1 and <= MaxSide ? side : null;

    private static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);
}
