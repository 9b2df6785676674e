namespace Rollaroo.Server.Rooms;

/// <summary>What a lobby knows, as its grain stores it after each change: a lobby whose node is gone comes back with its rooms.</summary>
[GenerateSerializer]
internal sealed class LobbyState
{
    /// <summary>The listed rooms, oldest first.</summary>
    [Id(0)]
    public List<string> Rooms { get; set; } = [];

    [Id(1)]
    public List<string> Full { get; set; } = [];

    /// <summary>The number of each room's last word on its places.</summary>
    [Id(2)]
    public Dictionary<string, long> Heard { get; set; } = [];
}
