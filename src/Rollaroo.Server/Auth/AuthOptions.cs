namespace Rollaroo.Server.Auth;

/// <summary>Settings of the "Auth" section.</summary>
public sealed class AuthOptions
{
    public const string Section = "Auth";

    /// <summary>The fewest PBKDF2 iterations a password hash may use.</summary>
    public const int MinimumPasswordIterations = 1000;

    /// <summary>
    /// The key that signs tokens, at least 32 characters. When not set, one is generated on first start and kept
    /// in the data folder (<see cref="TokenSigner.KeyFileName"/>); servers sharing one database share this setting.
    /// </summary>
    public string? SigningKey { get; set; }

    /// <summary>How long an issued token is good for.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>
    /// PBKDF2-SHA256 iterations of a new account's password hash. Each account keeps the count it was hashed with,
    /// so raising this later leaves existing passwords working.
    /// </summary>
    public int PasswordIterations { get; set; } = 100_000;
}
