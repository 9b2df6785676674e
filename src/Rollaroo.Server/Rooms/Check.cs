using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>The checks of what a client sends, before anything is changed. Each failure says what is wrong.</summary>
internal static class Check
{
    public const int MaxNameLength = 64;
    public const int MaxKeyLength = 64;

    /// <summary>
    /// Accepts '!' to '~' only, so control characters and non-ASCII letters fail as spaces do; null
    /// fails the length pattern.
    /// </summary>
    public static string Version(string? version) =>
        version is { Length: > 0 and <= 32 } && version.All(c => c > ' ' && c < 127)
            ? version
            : throw new RoomFailure(RoomErrors.BadArgument, "The version is 1 to 32 printable characters without spaces.");

    /// <summary>
    /// The id a place is held for: the signed-in user's id, '-' and the number of the user's window (1 to 999), such
    /// as "3f2a9c-1". The user comes from the token, so nobody connects as another user's window.
    /// </summary>
    public static string SeatId(string? seatId, string user)
    {
        // The '-' is part of the prefix: for user "3f2a9c", "3f2a9c-12" leaves "12". Null or
        // another user's id leaves "", which the length test below refuses.
        var window = seatId is not null && seatId.StartsWith(user + "-", StringComparison.Ordinal) ? seatId[(user.Length + 1)..] : "";
        // No leading zero, so "0" and "01" fail and each window has just one spelling. In
        // "3f2a9c-1-2" the rest is "1-2", which fails on its '-'.
        return window is { Length: >= 1 and <= 3 } && window[0] != '0' && window.All(char.IsAsciiDigit)
            ? seatId!
            : throw new RoomFailure(RoomErrors.NotYourId, $"The user id is the signed-in user's id and a window number, such as '{user}-1'.");
    }

    /// <summary>
    /// Null is accepted and becomes "", so callers get a string in every case.
    /// </summary>
    public static string NickName(string? nickName) =>
        nickName is null ? "" : nickName.Length <= 64 && !nickName.Any(char.IsControl)
            ? nickName
            : throw new RoomFailure(RoomErrors.BadArgument, "The nick name is at most 64 characters, no control characters.");

    public static string RoomName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new RoomFailure(RoomErrors.BadRoomName, "The room name is empty.");
        }

        if (name.Length > MaxNameLength)
        {
            throw new RoomFailure(RoomErrors.BadRoomName, $"The room name is longer than {MaxNameLength} characters.");
        }

        // The letters and digits are ASCII only: "room-1.a" passes, "café" does not.
        if (!name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
        {
            throw new RoomFailure(RoomErrors.BadRoomName, "The room name may hold only letters, digits, '-', '_' and '.'.");
        }

        return name;
    }

    public static int MaxPlayers(int maxPlayers) =>
        maxPlayers is >= 2 and <= 4
            ? maxPlayers
            : throw new RoomFailure(RoomErrors.BadOptions, $"A room takes 2 to 4 players, not {maxPlayers}.");

    public static RoomOptions Options(RoomOptions? options, RoomServiceOptions limits)
    {
        if (options is null)
        {
            throw new RoomFailure(RoomErrors.BadOptions, "The room options are missing.");
        }

        // Called only for its exception; the number it returns is the one passed in.
        MaxPlayers(options.MaxPlayers);
        // Both ends are allowed: 0 and MaxTimeToLiveMs itself pass.
        if (options.PlayerTtlMs < 0 || options.PlayerTtlMs > limits.MaxTimeToLiveMs ||
            options.EmptyRoomTtlMs < 0 || options.EmptyRoomTtlMs > limits.MaxTimeToLiveMs)
        {
            throw new RoomFailure(RoomErrors.BadOptions, $"Times to live are 0 to {limits.MaxTimeToLiveMs} ms.");
        }

        return options;
    }

    /// <summary>Property changes: a null value removes the key.</summary>
    public static Dictionary<string, RoomValue> Properties(Dictionary<string, RoomValue?>? properties, RoomServiceOptions limits)
    {
        var checkedProperties = Table(properties, "properties");
        // Removals count too, since Table keeps a null value as an entry. The limit is on this one
        // change; what is already stored is not looked at here.
        if (checkedProperties.Count > limits.MaxProperties)
        {
            throw new RoomFailure(RoomErrors.TooManyProperties, $"At most {limits.MaxProperties} properties are allowed.");
        }

        foreach (var (key, value) in checkedProperties)
        {
            // Value is not null here, because Table has put RoomValue.Null in place of nulls.
            if (value.Size > limits.MaxValueBytes)
            {
                throw new RoomFailure(RoomErrors.ValueTooLarge, $"The value of '{key}' is over {limits.MaxValueBytes} bytes.");
            }
        }

        return checkedProperties;
    }

    public static DieKind DieKind(int kind) =>
        DiceDraw.IsKnown((DieKind)kind) ? (DieKind)kind : throw new RoomFailure(RoomErrors.BadArgument, $"No kind of roll numbered {kind}.");

    public static byte[] Nonce(byte[]? nonce) =>
        nonce is { Length: >= DiceDraw.MinNonceBytes and <= DiceDraw.MaxNonceBytes }
            ? nonce
            : throw new RoomFailure(RoomErrors.BadArgument, $"A roll's nonce is {DiceDraw.MinNonceBytes} to {DiceDraw.MaxNonceBytes} bytes.");

    public static Dictionary<string, RoomValue> Content(Dictionary<string, RoomValue?>? content, RoomServiceOptions limits)
    {
        var checkedContent = Table(content, "content");
        // Keys count by their UTF-8 bytes, so the key "é" adds 2 here but only 1 towards
        // MaxKeyLength.
        var size = checkedContent.Sum(pair => System.Text.Encoding.UTF8.GetByteCount(pair.Key) + pair.Value.Size);
        if (size > limits.MaxContentBytes)
        {
            throw new RoomFailure(RoomErrors.ContentTooLarge, $"The event's content is {size} bytes, over {limits.MaxContentBytes}.");
        }

        return checkedContent;
    }

    private static Dictionary<string, RoomValue> Table(Dictionary<string, RoomValue?>? table, string what)
    {
        if (table is null)
        {
            throw new RoomFailure(RoomErrors.BadArgument, $"The {what} are missing.");
        }

        // A new dictionary leaves the client's untouched and compares keys ordinally, whatever
        // comparer that one had: "Hp" and "hp" are two keys.
        var result = new Dictionary<string, RoomValue>(table.Count, StringComparer.Ordinal);
        foreach (var (key, value) in table)
        {
            if (key.Length is 0 or > MaxKeyLength)
            {
                throw new RoomFailure(RoomErrors.BadArgument, $"Keys are 1 to {MaxKeyLength} characters.");
            }

            // Comes before the IsWellFormed test, so a value failing both is reported by its
            // unknown member's name. A null value passes both tests.
            if (value?.UnknownMember is { } unknown)
            {
                throw new RoomFailure(RoomErrors.BadArgument, $"The value of '{key}' has a member '{unknown}'; a value is one of int, long, str and bytes.");
            }

            if (value is { IsWellFormed: false })
            {
                throw new RoomFailure(RoomErrors.BadArgument, $"The value of '{key}' sets more than one of int, long, str and bytes.");
            }

            result[key] = value ?? RoomValue.Null;
        }

        return result;
    }
}
