using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Platform;

/// <summary>
/// The realtime room service as the game uses it. Calls are made on the world's thread and return at
/// once; what comes of them (a join, a refusal, a drop) arrives as one of the events, also on the
/// world's thread, at the start of a frame. <see cref="Room"/> is the room as this device knows it,
/// kept up to date before each event fires.
/// </summary>
public interface IRoomService
{
    bool IsConnected { get; }

    /// <summary>A connection attempt is under way.</summary>
    bool IsConnecting { get; }

    /// <summary>The room this device plays in, or null.</summary>
    RoomView? Room { get; }

    /// <summary>Connections of this game's version, as last counted by the server.</summary>
    int PlayersOnline { get; }

    /// <summary>The server's clock in milliseconds since 1970, as well as this device can tell it.</summary>
    long ServerTime { get; }

    /// <summary>Connects (or reconnects after a drop) as <paramref name="userId"/>; only clients of one version meet.</summary>
    void Connect(string version, string userId, string nickName);

    /// <summary>Connects again with what the last <see cref="Connect"/> said.</summary>
    void Reconnect();

    /// <summary>Closes the connection as a drop would: a room holds this player's place for its time to live.</summary>
    void Disconnect();

    void SetNickName(string nickName);

    /// <summary>Joins an open visible room of the options' size, or makes one with them; never two where one would do.</summary>
    void JoinOrCreateRandomRoom(RoomOptions options);

    void CreateRoom(string? name, RoomOptions options);

    void JoinRoom(string name);

    /// <summary>Takes back the place this player holds in a room.</summary>
    void RejoinRoom(string name);

    /// <summary>Leaves the room: for good, or keeping the place for the room's player time to live.</summary>
    void LeaveRoom(bool willComeBack);

    /// <summary>Sets properties of this device's player; a null value removes a key.</summary>
    void SetPlayerProperties(IReadOnlyDictionary<string, RoomValue> properties);

    void SetRoomProperties(IReadOnlyDictionary<string, RoomValue> properties);

    /// <summary>Sends an event to the others of the room, reliably and in order; cached for later joiners when asked.</summary>
    void RaiseEvent(byte code, IReadOnlyDictionary<string, RoomValue> content, bool addToCache);

    /// <summary>
    /// Sends an event to everybody in the room, this device too: every device, the sender included, gets
    /// it through <see cref="EventReceived"/> in the one order the room received it.
    /// </summary>
    void RaiseEventToAll(byte code, IReadOnlyDictionary<string, RoomValue> content, bool addToCache);

    /// <summary>
    /// The record this device's online results count in, on this connection and every later one: the record of
    /// <paramref name="recordToken"/>'s user (an account's, or a second window's own guest; the server checks the token),
    /// or with null the one the device signed in to the rooms as.
    /// </summary>
    void PlayAs(string? recordToken);

    /// <summary>Tells the server the room's finishing order, by join number, the winner first; the server counts the results.</summary>
    void ReportResult(IReadOnlyList<int> order);

    /// <summary>Asks the server for the count of players online; <see cref="PlayersOnline"/> follows.</summary>
    void RefreshPlayersOnline();

    event Action? Connected;

    /// <summary>A connection attempt failed; the text says why.</summary>
    event Action<string>? ConnectFailed;

    /// <summary>The connection was lost (or closed); the room is gone with it.</summary>
    event Action? Disconnected;

    event Action? JoinedRoom;

    /// <summary>Creating a room was refused: code and text.</summary>
    event Action<string, string>? CreateRoomFailed;

    /// <summary>Joining a room (by name, again, or at random) was refused: code and text.</summary>
    event Action<string, string>? JoinRoomFailed;

    /// <summary>This device is out of its room: it left, or another window of the same player took its place.</summary>
    event Action? LeftRoom;

    event Action<RoomMember>? PlayerEntered;

    /// <summary>A player dropped with the place held, or came back; read <see cref="RoomMember.IsInactive"/>.</summary>
    event Action<RoomMember>? PlayerActivityChanged;

    /// <summary>A player is gone for good; the member is as it was last known.</summary>
    event Action<RoomMember>? PlayerLeft;

    event Action<RoomMember, IReadOnlyDictionary<string, RoomValue>>? PlayerPropertiesChanged;

    event Action<IReadOnlyDictionary<string, RoomValue>>? RoomPropertiesChanged;

    event Action<RoomEvent>? EventReceived;

    event Action<RoomMember>? MasterChanged;

    /// <summary>The room's result is agreed and counted in the records on the server: the finishing order by join number.</summary>
    event Action<IReadOnlyList<int>>? ResultRecorded;
}
