using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rollaroo.Server.Auth;

/// <summary>
/// Tokens naming a user: "{userId}.{issued, Unix milliseconds}.{expiry, Unix seconds}.{HMAC-SHA256 of the three,
/// base64url}". The user id has no '.', so the parts split unambiguously. The signer keeps no list of tokens; the
/// issue instant lets <see cref="Sessions"/> refuse every token of a user issued before the user signed out.
/// </summary>
public sealed class TokenSigner
{
    public const string KeyFileName = "signing-key";
    private const int MinimumKeyLength = 32;

    private readonly byte[] _key;
    private readonly TimeProvider _time;
    private readonly TimeSpan _lifetime;

    public TokenSigner(string key, TimeProvider time, TimeSpan lifetime)
    {
        if (key.Length < MinimumKeyLength)
        {
            throw new InvalidOperationException($"{AuthOptions.Section}:{nameof(AuthOptions.SigningKey)} needs at least {MinimumKeyLength} characters");
        }

        _key = Encoding.UTF8.GetBytes(key);
        _time = time;
        _lifetime = lifetime;
    }

    /// <summary>A token of the user, stamped as issued at <paramref name="issuedMs"/> and good for the lifetime from now.</summary>
    public string Issue(string userId, long issuedMs)
    {
        var issued = issuedMs.ToString(CultureInfo.InvariantCulture);
        var expires = _time.GetUtcNow().Add(_lifetime).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return $"{userId}.{issued}.{expires}.{Sign(userId, issued, expires)}";
    }

    /// <summary>Who a token names and when it was issued, or null when it is malformed, forged or expired.</summary>
    public TokenClaim? Verify(string token)
    {
        var parts = token.Split('.');
        if (parts.Length != 4 || !UserId.IsValid(parts[0])
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var issued)
            || !long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var expires))
        {
            return null;
        }

        var expected = Encoding.ASCII.GetBytes(Sign(parts[0], parts[1], parts[2]));
        var given = Encoding.UTF8.GetBytes(parts[3]);
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
        {
            return null;
        }

        return _time.GetUtcNow().ToUnixTimeSeconds() < expires ? new TokenClaim(parts[0], issued) : null;
    }

    /// <summary>The configured key, else the one kept in the data folder, generated there on first use.</summary>
    public static string LoadKey(string? configured, string dataDirectory)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            return configured;
        }

        var path = Path.Combine(dataDirectory, KeyFileName);
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(dataDirectory);
            var fresh = Path.Combine(dataDirectory, KeyFileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
            File.WriteAllText(fresh, Convert.ToBase64String(RandomNumberGenerator.GetBytes(48)));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(fresh, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            try
            {
                File.Move(fresh, path, overwrite: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another server on the same folder made one first; use that.
                File.Delete(fresh);
            }
        }

        return File.ReadAllText(path).Trim();
    }

    private string Sign(string userId, string issued, string expires)
    {
        var mac = HMACSHA256.HashData(_key, Encoding.UTF8.GetBytes("rollaroo-token\n" + userId + "\n" + issued + "\n" + expires));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}

/// <summary>What a genuine, unexpired token says: its user and its issue instant in Unix milliseconds.</summary>
public readonly record struct TokenClaim(string UserId, long IssuedMs);
