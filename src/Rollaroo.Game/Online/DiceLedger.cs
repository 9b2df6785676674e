using System.Globalization;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Online;

/// <summary>One draw of the room as its dice event told it: index, roller (join number), kind, nonce and face.</summary>
public sealed record RoomDraw(int Index, int Sender, DieKind Kind, byte[] Nonce, int Roll);

/// <summary>What the check of the revealed seed found: every draw matches, or the first that does not and why.</summary>
public sealed record DiceCheck(bool Verified, string Text)
{
    public const string VerifiedText = "Dice verified";
}

/// <summary>
/// Every draw of the room this device heard of, by index, and the seed's hash as the room published it before the
/// match began. Once the room reveals its seed, every draw is made again from it and compared.
/// </summary>
public sealed class DiceLedger
{
    private readonly SortedDictionary<int, RoomDraw> _draws = [];

    /// <summary>The room's name, part of every draw's inputs.</summary>
    public string Room { get; private set; } = "";

    /// <summary>The seed's hash as first seen; later changes of it are not taken.</summary>
    public byte[]? SeedHash { get; private set; }

    public IReadOnlyCollection<RoomDraw> Draws => _draws.Values;

    /// <summary>A new match in <paramref name="room"/>, whose seed's hash is <paramref name="seedHash"/>.</summary>
    public void Begin(string room, byte[]? seedHash)
    {
        _draws.Clear();
        Room = room;
        SeedHash = seedHash;
    }

    /// <summary>Takes the hash if none was known (a device that came back into a match it had not seen begin).</summary>
    public void KnowHash(string room, byte[]? seedHash)
    {
        if (SeedHash is null)
        {
            Room = room;
            SeedHash = seedHash;
        }
    }

    /// <summary>Notes a draw; one heard again (the room's cache after a return) is the same draw, and kept once.</summary>
    public void Add(RoomDraw draw) => _draws.TryAdd(draw.Index, draw);

    /// <summary>Draws every roll again from the revealed seed: the first roll missing or different is named.</summary>
    public DiceCheck Check(byte[] seed)
    {
        if (SeedHash is null)
        {
            return new DiceCheck(false, "Dice not checked: the room published no seed hash");
        }

        if (!DiceDraw.SeedHash(seed).AsSpan().SequenceEqual(SeedHash))
        {
            return new DiceCheck(false, "Dice not verified: the seed does not match its hash");
        }

        int expected = 0;
        foreach (var draw in _draws.Values)
        {
            if (draw.Index != expected)
            {
                return new DiceCheck(false, $"Dice not verified: roll {Number(expected)} is missing");
            }

            if (!DiceDraw.IsKnown(draw.Kind) || draw.Nonce.Length is < DiceDraw.MinNonceBytes or > DiceDraw.MaxNonceBytes
                || DiceDraw.Face(seed, Room, draw.Index, draw.Kind, draw.Nonce) != draw.Roll)
            {
                return new DiceCheck(false, $"Dice not verified: roll {Number(draw.Index)} does not match");
            }

            expected++;
        }

        return new DiceCheck(true, DiceCheck.VerifiedText);
    }

    // Rolls are numbered for people from 1.
    private static string Number(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);
}
