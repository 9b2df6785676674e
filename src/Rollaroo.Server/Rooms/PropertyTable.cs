using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>Properties of a player or a room: changes are merged whole or not at all.</summary>
internal static class PropertyTable
{
    /// <summary>Refuses the changes (a null value removes its key) when the table would then hold more than <paramref name="limit"/>.</summary>
    public static void CheckCount(Dictionary<string, RoomValue> target, Dictionary<string, RoomValue> changes, int limit, string owner)
    {
        var count = target.Count;
        foreach (var (key, value) in changes)
        {
            var exists = target.ContainsKey(key);
            count += value.IsNull ? (exists ? -1 : 0) : (exists ? 0 : 1);
        }

        if (count > limit)
        {
            throw new RoomFailure(RoomErrors.TooManyProperties, $"A {owner} holds at most {limit} properties.");
        }
    }

    /// <summary>Applies checked changes: a null value removes its key.</summary>
    public static void Apply(Dictionary<string, RoomValue> target, Dictionary<string, RoomValue> changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value.IsNull)
            {
                target.Remove(key);
            }
            else
            {
                target[key] = value;
            }
        }
    }
}
