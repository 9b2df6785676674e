using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Primitives;
using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Limits;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.Records;

/// <summary>
/// /db/...: the REST shape of a realtime JSON database over the user records. GET /db/users/{id}.json answers a
/// record or null, PUT stores one (with ?auth= a token of that user), GET /db/users.json answers them all to the
/// holder of the admin token (<see cref="RecordOptions.AdminToken"/>) and to no one else.
/// </summary>
internal static class RecordEndpoints
{
    /// <summary>
    /// Has to stay a constant: Parse uses it in a constant pattern.
    /// </summary>
    public const string Collection = "users";

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The catch-all takes any depth of path, slashes included. A literal route such as
        // /db/leaderboard is more specific and wins over it, whatever the order of mapping.
        routes.MapGet("/db/{**path}", GetAsync);
        routes.MapPut("/db/{**path}", PutAsync).RequireRateLimiting(HttpLimits.RecordWrites);
    }

    private static async Task GetAsync(HttpContext context, string? path, IRecordStore store, IOptions<RecordOptions> options)
    {
        var cancellation = context.RequestAborted;
        // The order of the cases matters. A bad path also has a null Id, so the error case must
        // come first or "users.txt" would be taken for the whole collection; the cases after it
        // narrow down to an opened all-records read.
        switch (Address.Parse(path))
        {
            case { Error: { } error }:
                await Http.ErrorAsync(context, error.Status, error.Message);
                break;
            // A null or empty admin token closes this read for everyone, before any comparison;
            // OpensAll can thus count on a token being set.
            case { Id: null } when options.Value.AdminToken is not { Length: > 0 }:
                await Http.ErrorAsync(context, StatusCodes.Status403Forbidden,
                    "the all-records read is closed on this server; the leaderboard is at /db/leaderboard");
                break;
            // A missing or repeated ?auth= fails as a wrong one does. OpensAll compares SHA-256
            // hashes because FixedTimeEquals returns at once when lengths differ, and hashes are
            // equally long.
            case { Id: null } when !OpensAll(context.Request.Query["auth"], options.Value.AdminToken):
                await Http.ErrorAsync(context, StatusCodes.Status401Unauthorized, "the all-records read needs ?auth= with the admin token");
                break;
            case { Id: null }:
                var all = await store.GetAllAsync(cancellation);
                await Http.JsonAsync(context, StatusCodes.Status200OK, json =>
                {
                    json.WriteStartObject();
                    // One object keyed by id, in the order the store gives, which its contract
                    // sets as ordinal.
                    foreach (var (id, record) in all)
                    {
                        json.WritePropertyName(id);
                        record.WriteTo(json);
                    }

                    json.WriteEndObject();
                });
                break;
            case { Id: { } id }:
                var one = await store.GetAsync(id, cancellation);
                await Http.JsonAsync(context, StatusCodes.Status200OK, json =>
                {
                    // A missing record is a 200 with JSON null, not a 404.
                    if (one is null)
                    {
                        json.WriteNullValue();
                    }
                    else
                    {
                        one.WriteTo(json);
                    }
                });
                break;
        }
    }

    private static async Task PutAsync(HttpContext context, string? path, IRecordStore store, Sessions sessions)
    {
        var address = Address.Parse(path);
        if (address.Error is { } error)
        {
            await Http.ErrorAsync(context, error.Status, error.Message);
            return;
        }

        if (address.Id is not { } id)
        {
            await Http.ErrorAsync(context, StatusCodes.Status405MethodNotAllowed, "the whole collection cannot be written; PUT one record at /db/users/{id}.json");
            return;
        }

        var token = context.Request.Query["auth"];
        if (token.Count != 1 || string.IsNullOrEmpty(token[0]))
        {
            await Http.ErrorAsync(context, StatusCodes.Status401Unauthorized, "a write needs ?auth= with a token from /auth");
            return;
        }

        if (await sessions.VerifyAsync(token[0]!, context.RequestAborted) is not { } userId)
        {
            await Http.ErrorAsync(context, StatusCodes.Status401Unauthorized, "the token is not valid, has expired or was revoked");
            return;
        }

        if (!string.Equals(userId, id, StringComparison.Ordinal))
        {
            await Http.ErrorAsync(context, StatusCodes.Status403Forbidden, "the token belongs to another user");
            return;
        }

        if (await Http.ReadJsonBodyAsync(context, RecordOptions.MaxBodyBytes) is not { } body)
        {
            return;
        }

        if (!UserRecord.TryParse(body, out var record, out var problem))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, "not a record: " + problem);
            return;
        }

        // The counts are the server's own, written when a room's match ends: a client writes the names alone.
        if (!await store.PutNamesAsync(id, record!, context.RequestAborted))
        {
            var stored = await store.GetAsync(id, context.RequestAborted);
            await Http.ErrorAsync(context, StatusCodes.Status409Conflict, CountsRefusal(stored));
            return;
        }

        await Http.JsonAsync(context, StatusCodes.Status200OK, record!.WriteTo);
    }

    /// <summary>Why a write that changes the counts is refused, with the counts it must keep.</summary>
    public static string CountsRefusal(UserRecord? stored) =>
        $"the counts are written by the server: {nameof(UserRecord.TotalWinningHands)} and {nameof(UserRecord.TotalLoseHands)} must stay "
        + $"{stored?.TotalWinningHands ?? 0} and {stored?.TotalLoseHands ?? 0}" + (stored is null ? " in a new record" : " as stored");

    /// <summary>Whether the request's one ?auth= is the admin token; compared in time that tells nothing of either.</summary>
    private static bool OpensAll(StringValues given, string adminToken) =>
        given.Count == 1 && given[0] is { } token
        && CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(token)), SHA256.HashData(Encoding.UTF8.GetBytes(adminToken)));

    /// <summary>A path under /db: the collection (Id null) or one record, or why it is neither.</summary>
    private readonly record struct Address(string? Id, (int Status, string Message)? Error)
    {
        public static Address Parse(string? path)
        {
            path ??= "";
            if (!path.EndsWith(".json", StringComparison.Ordinal))
            {
                return new(null, (StatusCodes.Status404NotFound, "database paths end in .json"));
            }

            var bare = path[..^".json".Length];
            // "users.json" and "users/.json" are both the whole collection.
            if (bare is Collection or Collection + "/")
            {
                return new(null, null);
            }

            if (!bare.StartsWith(Collection + "/", StringComparison.Ordinal))
            {
                return new(null, (StatusCodes.Status404NotFound, $"no such path; records are under /db/{Collection}/"));
            }

            var id = bare[(Collection.Length + 1)..];
            return UserId.IsValid(id) ? new(id, null) : new(null, (StatusCodes.Status400BadRequest, "bad record id: " + UserId.Rule));
        }
    }
}
