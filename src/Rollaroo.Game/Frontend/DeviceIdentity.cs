using System.Globalization;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The device's unique identifier as the records know it: the identifier kept in the settings, and for a second
/// window on the same machine (which shares the settings) that identifier and "-" and the window's number.
/// </summary>
public static class DeviceIdentity
{
    public static string Of(World world)
    {
        var id = world.Settings.DeviceId;
        return world.Services.Get<DeviceInstance>() is { Number: > 1 } instance
            ? id + "-" + instance.Number.ToString(CultureInfo.InvariantCulture)
            : id;
    }
}
