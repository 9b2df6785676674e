using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Rollaroo.Server.Limits;
using Rollaroo.Server.Web;

namespace Rollaroo.Server.Auth;

/// <summary>
/// Accounts with a name and a password. POST /auth/register and /auth/login take {"name", "password"} and answer
/// {"userId", "name", "token"}; /auth/refresh swaps a good token for a fresh one, /auth/logout revokes every token
/// of the user issued so far. The last two take the token as "Authorization: Bearer TOKEN".
/// </summary>
internal static class AccountEndpoints
{
    /// <summary>
    /// Used by both failing branches of login, so an unknown name and a wrong password read the
    /// same to the caller.
    /// </summary>
    public const string WrongNameOrPassword = "wrong name or password";

    private const int MaxBodyBytes = 4 * 1024;

    /// <summary>Ids are drawn from 9 * 10^14; running out of tries here means the generator is broken.</summary>
    private const int IdAttempts = 16;

    public static void Map(IEndpointRouteBuilder routes)
    {
        // This limit applies to the route as a whole and comes on top of the per-name attempts
        // taken inside the handler.
        routes.MapPost("/auth/register", RegisterAsync).RequireRateLimiting(HttpLimits.Registrations);
        routes.MapPost("/auth/login", LoginAsync).RequireRateLimiting(HttpLimits.Logins);
        routes.MapPost("/auth/refresh", RefreshAsync);
        routes.MapPost("/auth/logout", LogoutAsync);
    }

    private static async Task RegisterAsync(
        HttpContext context, IAccountStore accounts, Sessions sessions, AccountIds ids, NameAttempts attempts, IOptions<AuthOptions> options,
        ILoggerFactory logs)
    {
        var cancellation = context.RequestAborted;
        // A null result does not match the tuple pattern, so this branch means the refusal is
        // already written.
        if (await ReadCredentialsAsync(context) is not (var given, var password))
        {
            return;
        }

        // The name is what gets stored and shown; the key is what uniqueness and lookups go by.
        if (!AccountName.TryRead(given, out var name, out var key, out var problem))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, "bad name: " + problem);
            return;
        }

        if (!Password.HasValidLength(password))
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, $"a password is {Password.MinLength} to {Password.MaxLength} characters");
            return;
        }

        // Taken before the hash below, so a refused attempt costs no hashing. The lease is held
        // until the handler ends.
        using var attempt = attempts.Try(key);
        if (!attempt.IsAcquired)
        {
            await TooManyRequests.RefuseAsync(context, attempt, NameAttempts.What);
            return;
        }

        // Hashed once outside the loop because the work grows with the iterations and a retry
        // changes only the id.
        var stored = Password.Hash(password, options.Value.PasswordIterations);
        for (var attemptedId = 0; attemptedId < IdAttempts; attemptedId++)
        {
            var id = ids.Next();
            // The store's answer settles whether id and name are free. Nothing is looked up
            // beforehand, so a name taken by a simultaneous registration still ends in NameTaken.
            switch (await accounts.CreateAccountAsync(new Account(id, name, key, stored), cancellation))
            {
                case AccountCreation.Created:
                    AuthLog.Registered(logs.CreateLogger(typeof(AccountEndpoints).FullName!), id);
                    await AnswerAsync(context, id, name, await sessions.IssueAsync(id, cancellation));
                    return;
                case AccountCreation.NameTaken:
                    // Looked up only to word the refusal. The account may be gone by now, and null
                    // then gets the plain message; a different spelling with the same key gets the
                    // look-alike message.
                    var taken = await accounts.FindAccountByNameAsync(key, cancellation);
                    await Http.ErrorAsync(context, StatusCodes.Status409Conflict, taken is null || AccountName.AreSame(taken.Name, name)
                        ? "this name is taken"
                        : $"this name looks like \"{taken.Name}\", which is taken");
                    return;
                case AccountCreation.IdTaken:
                    // Only a taken id goes round again, with a new id and the same name, key and
                    // hash.
                    continue;
            }
        }

        throw new InvalidOperationException($"No free account id in {IdAttempts} tries");
    }

    private static async Task LoginAsync(
        HttpContext context, IAccountStore accounts, Sessions sessions, NameAttempts attempts, IOptions<AuthOptions> options, ILoggerFactory logs)
    {
        var cancellation = context.RequestAborted;
        if (await ReadCredentialsAsync(context) is not (var given, var password))
        {
            return;
        }

        // Registration's name and length rules are not applied here; a name that fits no account
        // simply ends in the 401 below.
        var key = AccountName.KeyOf(given);
        using var attempt = attempts.Try(key);
        if (!attempt.IsAcquired)
        {
            await TooManyRequests.RefuseAsync(context, attempt, NameAttempts.What);
            return;
        }

        // The name as spelled first (an account from before skeleton keys that kept its own), then by its key.
        var olderKey = AccountName.OlderKey(given);
        // The order matters for two look-alike accounts where one holds the present key and the
        // other kept its older one: searching by key first would find the wrong account for the
        // second owner. When both keys are equal, one lookup is enough.
        var account = (olderKey == key ? null : await accounts.FindAccountByNameAsync(olderKey, cancellation))
            ?? await accounts.FindAccountByNameAsync(key, cancellation);
        if (account is null)
        {
            // As slow as a wrong password, so the time taken does not tell which names exist.
            Password.Matches(password, Unknown(options.Value.PasswordIterations));
            await Http.ErrorAsync(context, StatusCodes.Status401Unauthorized, WrongNameOrPassword);
            return;
        }

        if (!Password.Matches(password, account.Password))
        {
            AuthLog.WrongPassword(logs.CreateLogger(typeof(AccountEndpoints).FullName!), account.Id);
            await Http.ErrorAsync(context, StatusCodes.Status401Unauthorized, WrongNameOrPassword);
            return;
        }

        // Answers with the stored spelling of the name, which may differ from the one typed.
        await AnswerAsync(context, account.Id, account.Name, await sessions.IssueAsync(account.Id, cancellation));
    }

    private static async Task RefreshAsync(HttpContext context, IAccountStore accounts, Sessions sessions)
    {
        var cancellation = context.RequestAborted;
        var token = BearerToken.From(context.Request);
        if (token is null || await sessions.VerifyAsync(token, cancellation) is not { } userId)
        {
            // The flag separates a token that failed verification (true) from a request where none
            // was read (false).
            await BearerToken.RefuseAsync(context, token is not null);
            return;
        }

        // A guest's token names a device, which has no account and so no name.
        var account = await accounts.GetAccountAsync(userId, cancellation);
        await AnswerAsync(context, userId, account?.Name ?? "", await sessions.IssueAsync(userId, cancellation));
    }

    private static async Task LogoutAsync(HttpContext context, Sessions sessions, ILoggerFactory logs)
    {
        var cancellation = context.RequestAborted;
        var token = BearerToken.From(context.Request);
        if (token is null || await sessions.VerifyAsync(token, cancellation) is not { } userId)
        {
            await BearerToken.RefuseAsync(context, token is not null);
            return;
        }

        await sessions.RevokeAsync(userId, cancellation);
        AuthLog.SignedOut(logs.CreateLogger(typeof(AccountEndpoints).FullName!), userId);
        context.Response.StatusCode = StatusCodes.Status204NoContent;
    }

    private static Task AnswerAsync(HttpContext context, string userId, string name, string token) =>
        Http.JsonAsync(context, StatusCodes.Status200OK, json =>
        {
            json.WriteStartObject();
            json.WriteString("userId", userId);
            json.WriteString("name", name);
            json.WriteString("token", token);
            json.WriteEndObject();
        });

    /// <summary>The body's name and password; null once a 400 saying what is wrong has been answered.</summary>
    private static async Task<(string Name, string Password)?> ReadCredentialsAsync(HttpContext context)
    {
        if (await Http.ReadJsonBodyAsync(context, MaxBodyBytes) is not { } body)
        {
            return null;
        }

        try
        {
            // Nesting deeper than 4 throws JsonException and so gets the invalid JSON answer; the
            // expected body needs a depth of 1.
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            var root = document.RootElement;
            // The object check comes first because TryGetProperty throws on other kinds, such as
            // the array [1]. Further members are ignored, and empty strings pass on to the
            // callers.
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String
                && root.TryGetProperty("password", out var password) && password.ValueKind == JsonValueKind.String)
            {
                // GetString makes separate strings, so they stay usable after the document is
                // disposed.
                return (name.GetString()!, password.GetString()!);
            }
        }
        catch (JsonException)
        {
            await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, "the body is not valid JSON");
            return null;
        }

        await Http.ErrorAsync(context, StatusCodes.Status400BadRequest, "the body is {\"name\": string, \"password\": string}");
        return null;
    }

    /// <summary>A stored password no password matches (its hash is all zeros), hashed with the given iterations.</summary>
    private static StoredPassword Unknown(int iterations) => new(UnknownSalt, new byte[32], iterations);

    /// <summary>
    /// Drawn once per process and shared by all logins with an unknown name.
    /// </summary>
    private static readonly byte[] UnknownSalt = RandomNumberGenerator.GetBytes(16);
}
