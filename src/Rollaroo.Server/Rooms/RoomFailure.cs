namespace Rollaroo.Server.Rooms;

/// <summary>A refused call: the code from <see cref="Rollaroo.Rooms.Contract.RoomErrors"/> and why. It crosses nodes as it is.</summary>
[GenerateSerializer]
internal sealed class RoomFailure(string code, string message) : Exception(message)
{
    [Id(0)]
    public string Code { get; private set; } = code;
}
