namespace Rollaroo.Game.Platform;

/// <summary>
/// The sign-in service the login screen uses: the game server's own accounts. Results arrive on the game's thread.
/// </summary>
public interface ISignInClient
{
    bool IsInitialized { get; }

    /// <summary>Sets the client up (reads a kept sign-in); <paramref name="done"/> runs when it is ready.</summary>
    void Init(Action done);

    /// <summary>Notes that the game came to the front.</summary>
    void ActivateApp();

    /// <summary>Whether a user is signed in on this device.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The signed-in user's access token, or null.</summary>
    SignInToken? CurrentAccessToken { get; }

    /// <summary>Asks the user to sign in (or make an account); the outcome goes to <paramref name="done"/>.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SignInResult> done);

    /// <summary>A GET on the profile service, such as "/me", as the signed-in user.</summary>
    void API(string path, Action<SignInResult> done);

    /// <summary>
    /// Renews the kept sign-in; false when the server no longer takes it (it is then forgotten). An answer that comes
    /// after the user signed out or in again is dropped.
    /// </summary>
    void Refresh(Action<bool> done);

    void LogOut();
}

/// <summary>The outcome of a sign-in or a profile query. Holds no token: it can be logged as it is.</summary>
public sealed record SignInResult(string? Error, bool Cancelled, string RawResult, IReadOnlyDictionary<string, string> ResultDictionary)
{
    public static SignInResult Failed(string error) => new(error, false, "", new Dictionary<string, string>());

    public static SignInResult WasCancelled { get; } = new(null, true, "", new Dictionary<string, string>());

    public override string ToString() =>
        Error is not null ? "error: " + Error : Cancelled ? "cancelled" : "ok " + RawResult;
}

/// <summary>A signed-in user's token. Its text form names the user and the permissions, never the token itself.</summary>
public sealed class SignInToken(string userId, string token)
{
    public string UserId { get; } = userId;

    /// <summary>The secret that proves the sign-in; sent to the server, never shown or logged.</summary>
    public string TokenString { get; } = token;

    public IReadOnlyList<string> Permissions { get; } = ["public_profile", "email"];

    public override string ToString() => $"{UserId} [{string.Join(", ", Permissions)}]";
}
