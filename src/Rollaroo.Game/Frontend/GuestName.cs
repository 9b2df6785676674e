using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The name a guest plays under: the one the player picked in Settings, kept in the settings file, or else the end of
/// the device's identifier. Opponents see it on the guest's seat.
/// </summary>
public static class GuestName
{
    public const string Key = SettingsKeys.GuestName;

    /// <summary>The longest name a guest may pick.</summary>
    public const int MaxLength = 14;

    /// <summary>The guest's name on this device: the picked one, or the end of <paramref name="deviceId"/>.</summary>
    public static string Of(World world, string deviceId)
    {
        var picked = world.Settings.GetString(Key).Trim();
        if (picked.Length > 0)
        {
            return picked;
        }

        return deviceId.Length > LoginManager.GuestNameLength ? deviceId[^LoginManager.GuestNameLength..] : deviceId;
    }

    /// <summary>Keeps the picked name (an empty one goes back to the identifier's end) and answers the name the guest now has.</summary>
    public static string Pick(World world, string name)
    {
        var kept = name.Trim();
        if (kept.Length > MaxLength)
        {
            kept = kept[..MaxLength];
        }

        world.Settings.SetString(Key, kept);
        world.Settings.Save();
        return Of(world, DeviceIdentity.Of(world));
    }
}
