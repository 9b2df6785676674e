using System.Security.Cryptography;
using System.Text;

namespace Rollaroo.Server.Auth;

/// <summary>A device's secret is kept only as a salted PBKDF2 hash and compared in constant time.</summary>
internal static class DeviceSecret
{
    public const int MinLength = 16;
    public const int MaxLength = 256;
    private const int Iterations = 10_000;

    /// <summary>
    /// What an account's id is bound to as a device: a hash no secret derives to (it is empty), so no guest signs
    /// in under an account's id.
    /// </summary>
    public static readonly StoredSecret ReservedForAccount = new(new byte[16], []);

    public static StoredSecret Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        return new StoredSecret(salt, Derive(secret, salt));
    }

    public static bool Matches(string secret, StoredSecret stored) =>
        CryptographicOperations.FixedTimeEquals(Derive(secret, stored.Salt), stored.Hash);

    private static byte[] Derive(string secret, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, Iterations, HashAlgorithmName.SHA256, 32);
}
