namespace Rollaroo.Server.Auth;

/// <summary>
/// Issues and checks tokens against each user's "valid from" instant in the store, so signing out refuses every
/// token issued until then, on every server sharing the store.
/// </summary>
/// <remarks>
/// Instants are Unix milliseconds. A token is honoured when it was issued at or after the user's valid-from; a sign-out
/// moves valid-from above both now and its old value, and a token is never stamped earlier than valid-from. So a token
/// from before a sign-out is refused even within the same millisecond, and one issued after it is honoured.
/// </remarks>
public sealed class Sessions(TokenSigner signer, IAccountStore store, AuthClock clock)
{
    public async Task<string> IssueAsync(string userId, CancellationToken cancellation)
    {
        var validFrom = await store.GetTokensValidFromAsync(userId, cancellation);
        return signer.Issue(userId, Math.Max(clock.Time.GetUtcNow().ToUnixTimeMilliseconds(), validFrom));
    }

    /// <summary>The user a token names, or null when it is malformed, forged, expired or revoked.</summary>
    public async Task<string?> VerifyAsync(string token, CancellationToken cancellation)
    {
        if (signer.Verify(token) is not { } claim)
        {
            return null;
        }

        var validFrom = await store.GetTokensValidFromAsync(claim.UserId, cancellation);
        return claim.IssuedMs >= validFrom ? claim.UserId : null;
    }

    /// <summary>Refuses every token of the user issued up to now.</summary>
    public Task RevokeAsync(string userId, CancellationToken cancellation) =>
        store.RevokeTokensAsync(userId, clock.Time.GetUtcNow().ToUnixTimeMilliseconds(), cancellation);
}
