using Orleans.Concurrency;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>A notification for one member: the client method to call and its arguments. Never changed once made.</summary>
[GenerateSerializer]
[Immutable]
internal sealed record RoomNotice([property: Id(0)] string Method, [property: Id(1)] object?[] Arguments)
{
    public static RoomNotice PlayerEntered(PlayerInfo player) => new(HubNames.PlayerEntered, [player]);

    public static RoomNotice PlayerActivityChanged(int joinNumber, bool isInactive) =>
        new(HubNames.PlayerActivityChanged, [joinNumber, isInactive]);

    public static RoomNotice PlayerLeft(int joinNumber) => new(HubNames.PlayerLeft, [joinNumber]);

    public static RoomNotice MasterChanged(int joinNumber) => new(HubNames.MasterChanged, [joinNumber]);

    public static RoomNotice PlayerPropertiesChanged(int joinNumber, Dictionary<string, RoomValue> changed) =>
        new(HubNames.PlayerPropertiesChanged, [joinNumber, changed]);

    public static RoomNotice RoomPropertiesChanged(Dictionary<string, RoomValue> changed) =>
        new(HubNames.RoomPropertiesChanged, [changed]);

    public static RoomNotice EventReceived(RoomEvent roomEvent) => new(HubNames.EventReceived, [roomEvent]);

    public static RoomNotice ResultRecorded(int[] order) => new(HubNames.ResultRecorded, [order]);

    public static RoomNotice RemovedFromRoom(string reason) => new(HubNames.RemovedFromRoom, [reason]);
}
