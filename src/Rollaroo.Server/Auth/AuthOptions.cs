namespace Rollaroo.Server.Auth;

/// <summary>Settings of the "Auth" section.</summary>
public sealed class AuthOptions
{
    public const string Section = "Auth";

    /// <summary>
    /// The key that signs tokens, at least 32 characters. When not set, one is generated on first start and kept
    /// in the data folder (<see cref="TokenSigner.KeyFileName"/>); servers sharing one database share this setting.
    /// </summary>
    public string? SigningKey { get; set; }

    /// <summary>How long an issued token is good for.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(7);
}
