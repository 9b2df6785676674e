using System.Security.Cryptography;
using System.Text;

namespace Rollaroo.Server.Auth;

/// <summary>A password is kept only as a salted PBKDF2-SHA256 hash, and compared in constant time.</summary>
internal static class Password
{
    public const int MinLength = 8;
    public const int MaxLength = 128;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>Whether the password's length, in Unicode characters, is within the rule.</summary>
    public static bool HasValidLength(string password)
    {
        var length = 0;
        foreach (var _ in password.EnumerateRunes())
        {
            if (++length > MaxLength)
            {
                return false;
            }
        }

        return length >= MinLength;
    }

    public static StoredPassword Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new StoredPassword(salt, Derive(password, salt, iterations), iterations);
    }

    public static bool Matches(string password, StoredPassword stored) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, stored.Salt, stored.Iterations), stored.Hash);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
