using System.Buffers.Binary;
using System.Text;

namespace Rollaroo.Online.Tests.PageClient;

/// <summary>The byte layouts of docs/match.md: 32-bit little-endian integers, and strings as a 7-bit variable length and UTF-8.</summary>
internal static class PageBytes
{
    public static byte[] Int32s(IEnumerable<int> numbers)
    {
        var bytes = new List<byte>();
        foreach (var number in numbers)
        {
            AddInt32(bytes, number);
        }

        return [.. bytes];
    }

    /// <summary>A roll's move: the die value.</summary>
    public static byte[] Roll(int value) => Int32s([value]);

    /// <summary>A choice's move: "Token_" and the token's number, then its place before the move.</summary>
    public static byte[] Choice(int number, int place)
    {
        var name = Encoding.UTF8.GetBytes("Token_" + number);
        var bytes = new List<byte>();
        uint length = (uint)name.Length;
        while (length >= 0x80)
        {
            bytes.Add((byte)(length | 0x80));
            length >>= 7;
        }

        bytes.Add((byte)length);
        bytes.AddRange(name);
        AddInt32(bytes, place);
        return [.. bytes];
    }

    /// <summary>The die value of a roll's move, or null when it holds fewer than four bytes.</summary>
    public static int? ReadRoll(byte[] move) => move.Length >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(move) : null;

    /// <summary>The token number (1 to 4) of a choice's move; 0 for a name that is no token's, null for bytes that do not decode.</summary>
    public static int? ReadChoice(byte[] move)
    {
        int length = 0, at = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (at >= move.Length || shift > 28)
            {
                return null;
            }

            byte part = move[at++];
            length |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                break;
            }
        }

        if (length < 0 || move.Length - at < length + 4)
        {
            return null;
        }

        string name;
        try
        {
            name = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(move, at, length);
        }
        catch (DecoderFallbackException)
        {
            return null;
        }

        return name is "Token_1" or "Token_2" or "Token_3" or "Token_4" ? name[^1] - '0' : 0;
    }

    /// <summary>The room property "Board" as its 32-bit integers.</summary>
    public static int[] ReadInt32s(byte[] bytes) =>
        [.. Enumerable.Range(0, bytes.Length / 4).Select(i => BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i * 4)))];

    private static void AddInt32(List<byte> bytes, int value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        bytes.AddRange(buffer.ToArray());
    }
}
