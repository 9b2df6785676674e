namespace Rollaroo.Rooms.Contract;

/// <summary>
/// The codes a refused call carries. The error text of a refused invocation contains
/// "HubException: CODE: explanation".
/// </summary>
public static class RoomErrors
{
    public const string NotConnected = "not-connected";
    public const string NotSignedIn = "not-signed-in";
    public const string NotYourId = "not-your-id";
    public const string AlreadyConnected = "already-connected";
    public const string BadArgument = "bad-argument";
    public const string BadRoomName = "bad-room-name";
    public const string BadOptions = "bad-options";
    public const string RoomNotFound = "room-not-found";
    public const string RoomExists = "room-exists";
    public const string RoomFull = "room-full";
    public const string NoRandomRoom = "no-random-room";
    public const string NotInRoom = "not-in-room";
    public const string NoMatch = "no-match";
    public const string AlreadyInRoom = "already-in-room";
    public const string NoPlaceHeld = "no-place-held";
    public const string ContentTooLarge = "content-too-large";
    public const string TooManyProperties = "too-many-properties";
    public const string ValueTooLarge = "value-too-large";
    public const string CacheFull = "cache-full";
    public const string TooManyRooms = "too-many-rooms";
    public const string MasterOnly = "master-only";
    public const string NotYourKey = "not-your-key";
    public const string Throttled = "throttled";

    /// <summary>
    /// Never sent by the server: the client's own code for an answer or notification it cannot use (a snapshot
    /// without options, a missing table, a player missing from its own room).
    /// </summary>
    public const string BadAnswer = "bad-answer";
}
