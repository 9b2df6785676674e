using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// A room's dice: the seed drawn when the room is made (its hash is a room property from the start), the count of
/// draws, and who has asked for the seed to be revealed. The room knows no rules: it draws for any of its players who
/// asks, in its one order, and tells everybody. Used under the room's lock.
/// </summary>
internal sealed class RoomDice(byte[] seed)
{
    private readonly HashSet<int> _asked = [];

    public byte[] SeedHash { get; } = DiceDraw.SeedHash(seed);

    public int Draws { get; private set; }

    public bool IsRevealed { get; private set; }

    /// <summary>The dice event's content for the next draw: the roller's own content and the draw; counts it once the room keeps it.</summary>
    public Dictionary<string, RoomValue> Draw(string room, DieKind kind, byte[] nonce, Dictionary<string, RoomValue> content)
    {
        if (IsRevealed)
        {
            throw new RoomFailure(RoomErrors.DiceRevealed, "This room's dice seed is revealed: it draws no more.");
        }

        foreach (var key in content.Keys)
        {
            if (DiceNames.EventKeys.Contains(key))
            {
                throw new RoomFailure(RoomErrors.BadArgument, $"'{key}' is the server's key of the dice event.");
            }
        }

        var face = DiceDraw.Face(seed, room, Draws, kind, nonce);
        return new Dictionary<string, RoomValue>(content, StringComparer.Ordinal)
        {
            [DiceNames.RollKey] = RoomValue.Of(face),
            [DiceNames.IndexKey] = RoomValue.Of(Draws),
            [DiceNames.KindKey] = RoomValue.Of((int)kind),
            [DiceNames.NonceKey] = RoomValue.Of(nonce),
        };
    }

    public IReadOnlyCollection<int> Asked => _asked;

    public byte[] Seed => seed;

    /// <summary>Takes back the draws and asks a stored room had made.</summary>
    public void Restore(int draws, bool revealed, IEnumerable<int> asked)
    {
        Draws = draws;
        IsRevealed = revealed;
        _asked.UnionWith(asked);
    }

    /// <summary>The draw went out: the next one has the next index.</summary>
    public void Drawn() => Draws++;

    /// <summary>A player asks for the seed; true when every active player has now asked (and it is to be revealed).</summary>
    public bool Ask(int joinNumber, IEnumerable<int> activePlayers)
    {
        _asked.Add(joinNumber);
        return Due(activePlayers);
    }

    /// <summary>Whether the seed is to be revealed now: somebody asked, and every active player has.</summary>
    public bool Due(IEnumerable<int> activePlayers) => !IsRevealed && _asked.Count > 0 && activePlayers.All(_asked.Contains);

    /// <summary>The room property that reveals the seed; no draw follows it.</summary>
    public Dictionary<string, RoomValue> Reveal()
    {
        IsRevealed = true;
        return new Dictionary<string, RoomValue>(StringComparer.Ordinal) { [DiceNames.SeedKey] = RoomValue.Of(seed) };
    }
}
