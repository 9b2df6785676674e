using System.Text.Json.Serialization;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Rooms;

/// <summary>
/// The JSON of the hub's calls and notices and of the small request bodies, written at build time: a game compiled
/// ahead of time has no reflection to serialize with.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(Welcome))]
[JsonSerializable(typeof(RoomSnapshot))]
[JsonSerializable(typeof(RoomOptions))]
[JsonSerializable(typeof(PlayerInfo))]
[JsonSerializable(typeof(RoomEvent))]
[JsonSerializable(typeof(Dictionary<string, RoomValue>))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(byte[]))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(string))]
public sealed partial class ContractJson : JsonSerializerContext;
