namespace Rollaroo.Server.Auth;

/// <summary>
/// Where accounts, guests' device secrets and sign-outs live; the record stores keep them next to the records.
/// Account ids and guests' device ids share one space: an id is never both.
/// </summary>
public interface IAccountStore
{
    /// <summary>
    /// Creates the account atomically: <see cref="AccountCreation.NameTaken"/> when an account has the same
    /// <see cref="Account.NameKey"/>, <see cref="AccountCreation.IdTaken"/> when the id is an account's, a guest
    /// device's or a record's already; nothing is stored then.
    /// </summary>
    Task<AccountCreation> CreateAccountAsync(Account account, CancellationToken cancellation);

    /// <summary>The account whose name folds to <paramref name="nameKey"/>, or null.</summary>
    Task<Account?> FindAccountByNameAsync(string nameKey, CancellationToken cancellation);

    /// <summary>Every account's id, name and key, for rekeying them (<see cref="AccountKeys"/>).</summary>
    Task<IReadOnlyList<AccountKey>> GetAccountKeysAsync(CancellationToken cancellation);

    /// <summary>
    /// Gives the account <paramref name="newKey"/> in place of <paramref name="oldKey"/>, atomically, unless another
    /// account has that key (or the account's key is no longer the old one); true when it did.
    /// </summary>
    Task<bool> RekeyAccountAsync(string id, string oldKey, string newKey, CancellationToken cancellation);

    /// <summary>The account with the id, or null (a guest's id, or no one's).</summary>
    Task<Account?> GetAccountAsync(string id, CancellationToken cancellation);

    /// <summary>
    /// The issue instant (Unix milliseconds) a token of the user needs at least to be honoured; 0 when the user never
    /// signed out.
    /// </summary>
    Task<long> GetTokensValidFromAsync(string userId, CancellationToken cancellation);

    /// <summary>
    /// Raises the user's <see cref="GetTokensValidFromAsync"/> atomically to above both <paramref name="nowMs"/> and
    /// its present value, so every token issued so far is refused from now on.
    /// </summary>
    Task RevokeTokensAsync(string userId, long nowMs, CancellationToken cancellation);

    /// <summary>
    /// Binds <paramref name="candidate"/> to the device when it has no secret yet, atomically, and answers the
    /// secret the device is bound to from now on (the candidate, or the one an earlier call bound).
    /// </summary>
    Task<StoredSecret> BindDeviceAsync(string deviceId, StoredSecret candidate, CancellationToken cancellation);
}

/// <summary>An account as kept: its id, its name as given, the name's case-folded form and the password's hash.</summary>
public sealed record Account(string Id, string Name, string NameKey, StoredPassword Password);

/// <summary>An account's id, name as given and key.</summary>
public sealed record AccountKey(string Id, string Name, string NameKey);

/// <summary>A password as kept: a salt, the PBKDF2-SHA256 hash and the iterations it was made with.</summary>
public sealed record StoredPassword(byte[] Salt, byte[] Hash, int Iterations);

/// <summary>A device's secret as kept: a salt and a slow hash of the secret, never the secret itself.</summary>
public sealed record StoredSecret(byte[] Salt, byte[] Hash);

public enum AccountCreation
{
    Created,
    NameTaken,
    IdTaken,
}
