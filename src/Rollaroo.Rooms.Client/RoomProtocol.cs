namespace Rollaroo.Rooms;

/// <summary>The SignalR protocol a <see cref="RoomClient"/> speaks; the game uses MessagePack.</summary>
public enum RoomProtocol
{
    MessagePack,
    Json,
}
