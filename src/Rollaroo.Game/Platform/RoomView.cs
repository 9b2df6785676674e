using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Platform;

/// <summary>A room as one device knows it: its players by join number, its properties and its master.</summary>
public sealed class RoomView
{
    private readonly SortedDictionary<int, RoomMember> _players = [];

    internal RoomView(RoomSnapshot snapshot)
    {
        Name = snapshot.Name;
        MaxPlayers = snapshot.Options.MaxPlayers;
        PlayerTimeToLive = TimeSpan.FromMilliseconds(snapshot.Options.PlayerTtlMs);
        LocalJoinNumber = snapshot.JoinNumber;
        MasterJoinNumber = snapshot.MasterJoinNumber;
        foreach (var player in snapshot.Players)
        {
            Put(player);
        }

        foreach (var (key, value) in snapshot.Properties)
        {
            Properties[key] = value;
        }
    }

    public string Name { get; }

    public int MaxPlayers { get; }

    /// <summary>How long the room holds the place of a player whose connection dropped.</summary>
    public TimeSpan PlayerTimeToLive { get; }

    /// <summary>Players holding a place, the inactive ones too.</summary>
    public int PlayerCount => _players.Count;

    public int LocalJoinNumber { get; }

    public int MasterJoinNumber { get; internal set; }

    public bool IsMaster => MasterJoinNumber == LocalJoinNumber;

    /// <summary>Every player holding a place, by join number.</summary>
    public IEnumerable<RoomMember> Players => _players.Values;

    public RoomMember? LocalPlayer => Player(LocalJoinNumber);

    /// <summary>The players other than this device's, by join number.</summary>
    public IEnumerable<RoomMember> Others => _players.Values.Where(p => p.JoinNumber != LocalJoinNumber);

    public Dictionary<string, RoomValue> Properties { get; } = [];

    public RoomMember? Player(int joinNumber) => _players.GetValueOrDefault(joinNumber);

    /// <summary>A 32-bit room property, or the default when absent or of another type.</summary>
    public int IntProperty(string key, int fallback = 0) =>
        Properties.TryGetValue(key, out var value) && value.Int is { } number ? number : fallback;

    internal RoomMember Put(PlayerInfo info)
    {
        var member = new RoomMember(info.JoinNumber, info.UserId, info.NickName, info.JoinNumber == LocalJoinNumber)
        {
            IsInactive = info.IsInactive,
        };
        foreach (var (key, value) in info.Properties)
        {
            member.Properties[key] = value;
        }

        _players[info.JoinNumber] = member;
        return member;
    }

    internal RoomMember? Remove(int joinNumber) => _players.Remove(joinNumber, out var member) ? member : null;

    internal static void Merge(Dictionary<string, RoomValue> into, IReadOnlyDictionary<string, RoomValue> changed)
    {
        foreach (var (key, value) in changed)
        {
            if (value is null || value.IsNull)
            {
                into.Remove(key);
            }
            else
            {
                into[key] = value;
            }
        }
    }
}

/// <summary>One player of a room.</summary>
public sealed class RoomMember(int joinNumber, string userId, string nickName, bool isLocal)
{
    public int JoinNumber { get; } = joinNumber;

    public string UserId { get; } = userId;

    public string NickName { get; } = nickName;

    public bool IsLocal { get; } = isLocal;

    /// <summary>Dropped with the place still held.</summary>
    public bool IsInactive { get; internal set; }

    public Dictionary<string, RoomValue> Properties { get; } = [];

    /// <summary>A 32-bit property, or null when absent or of another type.</summary>
    public int? IntProperty(string key) => Properties.TryGetValue(key, out var value) ? value.Int : null;

    public string? StringProperty(string key) => Properties.TryGetValue(key, out var value) ? value.Str : null;

    public override string ToString() => $"{JoinNumber}:{NickName}";
}
