namespace Rollaroo.Rooms.Contract;

/// <summary>The hub's address, its methods and the notifications it sends, as named on the wire.</summary>
public static class HubNames
{
    public const string Path = "/rooms";

    public const string Connect = "Connect";
    public const string SetNickName = "SetNickName";
    public const string CreateRoom = "CreateRoom";
    public const string JoinRoom = "JoinRoom";
    public const string RejoinRoom = "RejoinRoom";
    public const string JoinRandomRoom = "JoinRandomRoom";
    public const string JoinOrCreateRandomRoom = "JoinOrCreateRandomRoom";
    public const string LeaveRoom = "LeaveRoom";
    public const string SetPlayerProperties = "SetPlayerProperties";
    public const string SetRoomProperties = "SetRoomProperties";
    public const string RaiseEvent = "RaiseEvent";
    public const string RaiseEventToAll = "RaiseEventToAll";
    public const string GetServerTime = "GetServerTime";
    public const string GetPlayersOnline = "GetPlayersOnline";
    public const string PlayAs = "PlayAs";
    public const string ReportResult = "ReportResult";

    public const string PlayerEntered = "PlayerEntered";
    public const string PlayerActivityChanged = "PlayerActivityChanged";
    public const string PlayerLeft = "PlayerLeft";
    public const string MasterChanged = "MasterChanged";
    public const string PlayerPropertiesChanged = "PlayerPropertiesChanged";
    public const string RoomPropertiesChanged = "RoomPropertiesChanged";
    public const string EventReceived = "EventReceived";
    public const string RemovedFromRoom = "RemovedFromRoom";
    public const string ResultRecorded = "ResultRecorded";
}
