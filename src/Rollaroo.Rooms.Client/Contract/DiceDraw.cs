using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Rollaroo.Rooms.Contract;

/// <summary>
/// How the room draws a die, so that anybody who learns the room's seed can draw every roll again: the face comes from
/// HMAC-SHA256 keyed with the seed over the room's name, the roll's index in the room, the kind asked for and the
/// roller's nonce (<see cref="Message"/>), read a byte at a time with no modulo bias (<see cref="Face(ReadOnlySpan{byte}, string, int, DieKind, ReadOnlySpan{byte})"/>).
/// docs/protocol.md gives the layout and a worked example.
/// </summary>
public static class DiceDraw
{
    public const int SeedBytes = 32;
    public const int MinNonceBytes = 8;
    public const int MaxNonceBytes = 32;
    public const int MaxRoomNameBytes = 64;

    // Each kind's outcomes, each slot equally likely: a byte below the largest multiple of the slot count picks one.
    private static readonly int[][] Slots =
    [
        [1, 2, 3, 4, 5, 6],
        [2, 4, 6],
        [1, 3, 5],
        [1, 1, 1, 1, 1, 1, 1, 2, 2, 2],
        [6, 6, 6, 6, 6, 6, 6, 5, 5, 5],
        [6],
    ];

    /// <summary>The kind's outcomes, each equally likely (a face counted as often as its share in ten, for Low and High).</summary>
    public static IReadOnlyList<int> Outcomes(DieKind kind) => Slots[(int)kind];

    public static bool IsKnown(DieKind kind) => kind is >= DieKind.Plain and <= DieKind.Six;

    /// <summary>The hash published before the first roll: SHA-256 of the seed.</summary>
    public static byte[] SeedHash(ReadOnlySpan<byte> seed) => SHA256.HashData(seed);

    /// <summary>
    /// The bytes the HMAC runs over: the room name's UTF-8 length (one byte) and the name, the roll index (4 bytes, big
    /// endian), the kind (one byte), the nonce's length (one byte) and the nonce.
    /// </summary>
    public static byte[] Message(string room, int index, DieKind kind, ReadOnlySpan<byte> nonce)
    {
        Span<byte> buffer = stackalloc byte[MessageCapacity];
        return buffer[..Write(buffer, room, index, kind, nonce)].ToArray();
    }

    /// <summary>The face the room draws for these inputs.</summary>
    public static int Face(ReadOnlySpan<byte> seed, string room, int index, DieKind kind, ReadOnlySpan<byte> nonce)
    {
        Span<byte> message = stackalloc byte[MessageCapacity];
        int length = Write(message, room, index, kind, nonce);
        Span<byte> block = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(seed, message[..length], block);
        var slots = Slots[(int)kind];
        int accepted = 256 - 256 % slots.Length;
        while (true)
        {
            foreach (var b in block)
            {
                if (b < accepted)
                {
                    return slots[b % slots.Length];
                }
            }

            // Every byte of the block was over the line (about once in 10^57 draws): the next block is the HMAC of this one.
            HMACSHA256.HashData(seed, block, block);
        }
    }

    private const int MessageCapacity = 1 + MaxRoomNameBytes + 4 + 1 + 1 + MaxNonceBytes;

    private static int Write(Span<byte> buffer, string room, int index, DieKind kind, ReadOnlySpan<byte> nonce)
    {
        if (!IsKnown(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such kind of roll.");
        }

        if (nonce.Length is < MinNonceBytes or > MaxNonceBytes)
        {
            throw new ArgumentOutOfRangeException(nameof(nonce), nonce.Length, $"A nonce is {MinNonceBytes} to {MaxNonceBytes} bytes.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(index);
        int nameLength = Encoding.UTF8.GetByteCount(room);
        if (nameLength is 0 or > MaxRoomNameBytes)
        {
            throw new ArgumentOutOfRangeException(nameof(room), room, $"A room name is 1 to {MaxRoomNameBytes} bytes.");
        }

        int at = 0;
        buffer[at++] = (byte)nameLength;
        at += Encoding.UTF8.GetBytes(room, buffer[at..]);
        BinaryPrimitives.WriteInt32BigEndian(buffer[at..], index);
        at += 4;
        buffer[at++] = (byte)kind;
        buffer[at++] = (byte)nonce.Length;
        nonce.CopyTo(buffer[at..]);
        return at + nonce.Length;
    }
}
