using System.Security.Cryptography;
using Rollaroo.Engine.Storage;

namespace Rollaroo.Game.Platform;

/// <summary>
/// The secret only this device knows, made once and kept in its settings beside its identifier: with it the device
/// signs in to the game server as a guest (its records, and who it is in the rooms).
/// </summary>
public static class DeviceSecret
{
    public const string Key = "DeviceSecret";

    public static string Of(Settings settings)
    {
        var secret = settings.GetOrMake(Key, Make);
        if (secret.Length < 16)
        {
            secret = Make();
            settings.SetString(Key, secret);
        }

        return secret;
    }

    private static string Make() => Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
}
