using System.Globalization;

namespace Rollaroo.Server.Rooms;

/// <summary>A room grain's key: the game version and the room name, the version's length first so no name can pass for another.</summary>
internal static class RoomKey
{
    public static string Of(string version, string name) => $"{version.Length.ToString(CultureInfo.InvariantCulture)}:{version}{name}";

    public static (string Version, string Name) Parse(string key)
    {
        var colon = key.IndexOf(':', StringComparison.Ordinal);
        var length = int.Parse(key.AsSpan(0, colon), CultureInfo.InvariantCulture);
        return (key.Substring(colon + 1, length), key[(colon + 1 + length)..]);
    }
}
