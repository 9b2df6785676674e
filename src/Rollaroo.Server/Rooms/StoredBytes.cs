using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// What a room's cached events and properties count against its store: about what they take in memory. An entry
/// (a key and its value) counts twice its key's UTF-8 length and its value's size, plus 64 bytes; an event its
/// entries plus 128 bytes. A str is kept as UTF-16 and every object has a header, so this is no less than the heap
/// really holds for plain text and small values.
/// </summary>
internal static class StoredBytes
{
    public const int PerEntry = 64;
    public const int PerEvent = 128;

    public static long Of(string key, RoomValue value) =>
        PerEntry + 2L * (System.Text.Encoding.UTF8.GetByteCount(key) + value.Size);

    public static long Of(RoomEvent roomEvent)
    {
        var bytes = (long)PerEvent;
        foreach (var (key, value) in roomEvent.Content)
        {
            bytes += Of(key, value);
        }

        return bytes;
    }

    public static long Of(IReadOnlyDictionary<string, RoomValue> properties)
    {
        long bytes = 0;
        foreach (var (key, value) in properties)
        {
            bytes += Of(key, value);
        }

        return bytes;
    }

    /// <summary>How much a table grows (or, negative, shrinks) when the changes are merged into it (a null value removes its key).</summary>
    public static long Growth(IReadOnlyDictionary<string, RoomValue> table, IReadOnlyDictionary<string, RoomValue> changes)
    {
        long growth = 0;
        foreach (var (key, value) in changes)
        {
            if (table.TryGetValue(key, out var old))
            {
                growth -= Of(key, old);
            }

            if (!value.IsNull)
            {
                growth += Of(key, value);
            }
        }

        return growth;
    }
}
