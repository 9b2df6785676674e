using Rollaroo.Rooms.Contract;

namespace Rollaroo.Rooms;

/// <summary>
/// What the client checks of the server's answers before anyone sees them: each check names the first thing that
/// makes the answer unusable, or answers null. A server that sends nulls where the contract has objects, or a room
/// the joining player is not in, is wrong; the client says so instead of handing its listeners a broken room.
/// </summary>
internal static class Answers
{
    public static string? Of(Welcome? welcome) => welcome is null ? "no welcome" : null;

    public static string? Of(RoomSnapshot? snapshot)
    {
        if (snapshot is null)
        {
            return "no room";
        }

        if (string.IsNullOrEmpty(snapshot.Name))
        {
            return "the room has no name";
        }

        if (snapshot.Options is not { MaxPlayers: >= 2 and <= 4 })
        {
            return snapshot.Options is null ? "the room has no options" : "the room's size is not 2 to 4";
        }

        if (snapshot.Players is null)
        {
            return "the room has no player list";
        }

        foreach (var player in snapshot.Players)
        {
            if (Of(player) is { } problem)
            {
                return problem;
            }
        }

        if (!snapshot.Players.Any(player => player.JoinNumber == snapshot.JoinNumber))
        {
            return "the joining player is not among the room's players";
        }

        if (snapshot.CachedEvents is null)
        {
            return "the room has no event list";
        }

        foreach (var cached in snapshot.CachedEvents)
        {
            if (Of(cached) is { } problem)
            {
                return problem;
            }
        }

        return Of(snapshot.Properties, "the room's properties");
    }

    public static string? Of(PlayerInfo? player)
    {
        if (player is null)
        {
            return "a player is missing";
        }

        if (player.JoinNumber < 1)
        {
            return "a player's join number is below 1";
        }

        return player.UserId is null || player.NickName is null ? "a player has no id or name" : Of(player.Properties, "a player's properties");
    }

    public static string? Of(RoomEvent? roomEvent) =>
        roomEvent is null ? "an event is missing" : Of(roomEvent.Content, "an event's content");

    /// <summary>A table: present, every key a string (a null value is a removal, which is fine).</summary>
    public static string? Of(Dictionary<string, RoomValue>? table, string what) =>
        table is null ? what + " are missing" : table.Keys.Any(string.IsNullOrEmpty) ? what + " have an empty key" : null;

    /// <summary>The refusal a call ends in when its answer cannot be used.</summary>
    public static RoomException Unusable(string method, string problem) =>
        new(RoomErrors.BadAnswer, $"The server's answer to {method} cannot be used: {problem}.");
}
