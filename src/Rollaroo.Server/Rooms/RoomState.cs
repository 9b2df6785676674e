using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Results;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// Everything a room knows, as its grain stores it after each change: a room whose node is gone comes back from it on
/// another node, the same room to every player but those whose connections went with the node.
/// </summary>
[GenerateSerializer]
internal sealed class RoomState
{
    /// <summary>False once the room has closed (or before it was made).</summary>
    [Id(0)]
    public bool IsOpen { get; set; }

    [Id(1)]
    public RoomOptions Options { get; set; } = new();

    [Id(2)]
    public byte[] DiceSeed { get; set; } = [];

    [Id(3)]
    public int Draws { get; set; }

    [Id(4)]
    public bool DiceRevealed { get; set; }

    [Id(5)]
    public List<int> DiceAsked { get; set; } = [];

    [Id(6)]
    public int NextJoinNumber { get; set; }

    [Id(7)]
    public int Master { get; set; }

    [Id(8)]
    public DateTimeOffset? CloseAt { get; set; }

    [Id(9)]
    public Dictionary<string, RoomValue> Properties { get; set; } = [];

    [Id(10)]
    public List<RoomEvent> Cache { get; set; } = [];

    [Id(11)]
    public List<SeatState> Seats { get; set; } = [];

    [Id(12)]
    public MatchTallyState Match { get; set; } = new();

    /// <summary>The node the room was made through, told when it closes.</summary>
    [Id(13)]
    public INodeNotices? Maker { get; set; }

    /// <summary>The number of each member connection's last command done (<see cref="GrainCall"/>).</summary>
    [Id(14)]
    public Dictionary<string, long> Calls { get; set; } = [];

    /// <summary>The line the room's notices are numbered in (<see cref="NoticeChannel"/>), and the last number given.</summary>
    [Id(15)]
    public long NoticeLine { get; set; }

    [Id(16)]
    public long NoticeNumber { get; set; }

    /// <summary>The notices no node had taken yet, sent again when the room comes back.</summary>
    [Id(17)]
    public List<StoredNotice> Unsent { get; set; } = [];
}

/// <summary>A place in a stored room: the player's, and the connection playing it (none while it is held).</summary>
[GenerateSerializer]
internal sealed class SeatState
{
    [Id(0)]
    public int JoinNumber { get; set; }

    [Id(1)]
    public string UserId { get; set; } = "";

    [Id(2)]
    public string NickName { get; set; } = "";

    [Id(3)]
    public MemberAddress? Member { get; set; }

    [Id(4)]
    public DateTimeOffset? ReleaseAt { get; set; }

    [Id(5)]
    public string RecordId { get; set; } = "";

    [Id(6)]
    public Dictionary<string, RoomValue> Properties { get; set; } = [];
}
