using System.Text.Json;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Frontend.SignIn;

/// <summary>
/// Signing in with an account of the game server: a name and a password typed into the sign-in panel, checked by
/// the server, which answers the user's id and a token. The token is kept in the settings so that the next start
/// signs the user in again; the password is never kept.
/// </summary>
public sealed class AccountSignIn(World world) : ISignInClient
{
    public const string SessionKey = SettingsKeys.SessionToken;
    public const string SessionUserKey = SettingsKeys.SessionUser;

    private SignInToken? _token;

    // Moves on at every sign-in and sign-out: an answer to a request of an earlier one changes nothing.
    private int _generation;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => _token is not null;

    public SignInToken? CurrentAccessToken => _token;

    public void Init(Action done)
    {
        var kept = world.Settings.GetString(SessionKey);
        var user = world.Settings.GetString(SessionUserKey);
        _token = kept.Length > 0 && user.Length > 0 ? new SignInToken(user, kept) : null;
        IsInitialized = true;
        done();
    }

    public void ActivateApp()
    {
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SignInResult> done)
    {
        var canvas = world.Find(GameScenes.CanvasName);
        var panel = canvas is null ? null : Panels.Open(world, canvas, ResourcePaths.SignIn, "SignIn");
        if (panel?.GetComponent<SignInPanel>() is not { } form)
        {
            done(SignInResult.Failed("the sign-in panel is missing"));
            return;
        }

        form.Begin(this, done);
    }

    /// <summary>Sends the typed name and password to the server: to sign in, or to make a new account.</summary>
    internal void Submit(string name, string password, bool create, Action<SignInResult> done)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name, ["password"] = password },
            Rollaroo.Rooms.ContractJson.Default.DictionaryStringString);
        Web.Send(world, new WebRequest(HttpMethod.Post, create ? "/auth/register" : "/auth/login", body), answer =>
        {
            if (!answer.IsSuccess)
            {
                done(SignInResult.Failed(Problem(answer, create)));
                return;
            }

            if (Session(answer) is not { } session)
            {
                done(SignInResult.Failed("the server's answer could not be read"));
                return;
            }

            Keep(session.Token);
            done(new SignInResult(null, false, JsonSerializer.Serialize(new Dictionary<string, string> { ["user_id"] = session.Token.UserId },
                Rollaroo.Rooms.ContractJson.Default.DictionaryStringString),
                new Dictionary<string, string> { ["user_id"] = session.Token.UserId, ["name"] = session.Name }));
        });
    }

    public void API(string path, Action<SignInResult> done)
    {
        if (_token is null)
        {
            done(SignInResult.Failed("not signed in"));
            return;
        }

        Web.Send(world, new WebRequest(HttpMethod.Get, "/graph" + path, Bearer: _token.TokenString), answer =>
        {
            if (!answer.IsSuccess)
            {
                done(SignInResult.Failed(Problem(answer, create: false)));
                return;
            }

            var values = new Dictionary<string, string>();
            try
            {
                using var document = JsonDocument.Parse(answer.Body);
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                {
                    foreach (var member in document.RootElement.EnumerateObject())
                    {
                        values[member.Name] = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString()! : member.Value.GetRawText();
                    }
                }
            }
            catch (JsonException)
            {
                done(SignInResult.Failed("the server's answer could not be read"));
                return;
            }

            done(new SignInResult(null, false, answer.Text, values));
        });
    }

    public void Refresh(Action<bool> done)
    {
        if (_token is not { } token)
        {
            done(false);
            return;
        }

        int generation = _generation;
        Web.Send(world, new WebRequest(HttpMethod.Post, "/auth/refresh", Bearer: token.TokenString), answer =>
        {
            if (generation != _generation)
            {
                return;
            }

            if (answer.IsSuccess && Session(answer) is { } session)
            {
                Keep(session.Token);
                done(true);
            }
            else if (answer.Status is 401 or 403)
            {
                Forget();
                done(false);
            }
            else
            {
                // No answer (the server is away): the kept sign-in stays for the next try.
                done(true);
            }
        });
    }

    public void LogOut()
    {
        if (_token is { } token)
        {
            Web.Send(world, new WebRequest(HttpMethod.Post, "/auth/logout", Bearer: token.TokenString), _ => { });
        }

        Forget();
    }

    private void Keep(SignInToken token)
    {
        _generation++;
        _token = token;
        world.Settings.SetString(SessionKey, token.TokenString);
        world.Settings.SetString(SessionUserKey, token.UserId);
        world.Settings.Save();
    }

    private void Forget()
    {
        _generation++;
        _token = null;
        world.Settings.DeleteKey(SessionKey);
        world.Settings.DeleteKey(SessionUserKey);
        world.Settings.Save();
    }

    private static (SignInToken Token, string Name)? Session(WebAnswer answer)
    {
        try
        {
            using var document = JsonDocument.Parse(answer.Body);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("userId", out var user) && user.ValueKind == JsonValueKind.String
                && root.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String)
            {
                var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                return (new SignInToken(user.GetString()!, token.GetString()!), name);
            }
        }
        catch (JsonException)
        {
        }

        return null;
    }

    // What the player is told when the server says no.
    private static string Problem(WebAnswer answer, bool create) => answer.Status switch
    {
        0 => "The game server cannot be reached",
        401 => create ? "Please sign in again" : "Wrong name or password",
        409 when JsonMembers.String(answer.Body, "error") is { Length: > 0 } error => char.ToUpperInvariant(error[0]) + error[1..],
        409 => "That name is taken",
        429 => "Too many tries: wait a while and try again",
        400 when JsonMembers.String(answer.Body, "error") is { Length: > 0 } error => char.ToUpperInvariant(error[0]) + error[1..],
        _ => "The server could not sign you in",
    };
}
