namespace Rollaroo.Server.Rooms;

/// <summary>A refused call: the code from <see cref="Rollaroo.Rooms.Contract.RoomErrors"/> and why.</summary>
internal sealed class RoomFailure(string code, string message) : Exception(message)
{
    public string Code { get; } = code;
}
