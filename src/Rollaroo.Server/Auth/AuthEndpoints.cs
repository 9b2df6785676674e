using System.Text.Json;
using Rollaroo.Server.Limits;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.Auth;

/// <summary>
/// POST /auth/guest {"deviceId", "secret"}: the first call binds the secret to the device, later calls must give
/// the same one. Answers {"userId": deviceId, "token"}; the token signs the record writes of that user.
/// </summary>
internal static class AuthEndpoints
{
    private const int MaxBodyBytes = 4 * 1024;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/auth/guest", GuestAsync).RequireRateLimiting(HttpLimits.GuestSignIns);
    }

    private static async Task GuestAsync(HttpContext context, IAccountStore store, Sessions sessions)
    {
        if (await Http.ReadJsonBodyAsync(context, MaxBodyBytes) is not { } body)
        {
            return;
        }

        if (!TryParse(body, out var deviceId, out var secret, out var problem))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, problem);
            return;
        }

        var bound = await store.BindDeviceAsync(deviceId, DeviceSecret.Hash(secret), context.RequestAborted);
        if (!DeviceSecret.Matches(secret, bound))
        {
            await Http.ErrorAsync(context, StatusCodes.Status403Forbidden, bound.Hash.Length == 0
                ? "this id is an account's; sign in with its name and password"
                : "this device id is bound to another secret");
            return;
        }

        var token = await sessions.IssueAsync(deviceId, context.RequestAborted);
        await Http.JsonAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteStartObject();
            json.WriteString("userId", deviceId);
            json.WriteString("token", token);
            json.WriteEndObject();
        });
    }

    private static bool TryParse(byte[] body, out string deviceId, out string secret, out string problem)
    {
        deviceId = secret = "";
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("deviceId", out var device) || device.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("secret", out var kept) || kept.ValueKind != JsonValueKind.String)
            {
                problem = "the body is {\"deviceId\": string, \"secret\": string}";
                return false;
            }

            deviceId = device.GetString()!;
            secret = kept.GetString()!;
        }
        catch (JsonException)
        {
            problem = "the body is not valid JSON";
            return false;
        }

        if (!UserId.IsValid(deviceId))
        {
            problem = "bad deviceId: " + UserId.Rule;
            return false;
        }

        if (secret.Length is < DeviceSecret.MinLength or > DeviceSecret.MaxLength)
        {
            problem = $"the secret is {DeviceSecret.MinLength} to {DeviceSecret.MaxLength} characters";
            return false;
        }

        problem = "";
        return true;
    }
}
