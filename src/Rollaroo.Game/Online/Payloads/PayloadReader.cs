/*
 * Turns integers and strings into bytes and back for the room's event payloads. The writer appends
 * each value to a growing list and returns itself so calls chain; the reader walks the same bytes
 * with one position that each successful read moves past its value. Nothing in the bytes marks a
 * field's type or name, so reads must follow the exact order and types of the writes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Rollaroo.Game.Online.Payloads;

/// <summary>
/// Reads the payloads' byte form: 32-bit little-endian integers and strings as a 7-bit variable
/// length byte count and UTF-8 bytes. A payload that ends early or says more than it holds throws
/// <see cref="PayloadException"/>.
/// </summary>
internal ref struct PayloadReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _position;

    public int ReadInt32()
    {
        if (_data.Length - _position < 4)
        {
            throw new PayloadException($"the payload ends at byte {_position} inside a 4-byte integer");
        }

        int value = BinaryPrimitives.ReadInt32LittleEndian(_data[_position..]);
        _position += 4;
        return value;
    }

    public string ReadString()
    {
        int length = ReadLength();
        // Subtracting from the data's length, not adding to the position, keeps a huge claimed
        // length from overflowing the check.
        if (_data.Length - _position < length)
        {
            throw new PayloadException($"a string of {length} bytes at byte {_position} runs past the payload's end");
        }

        try
        {
            // Strict decoding throws on malformed bytes, where the default would put replacement
            // characters in the text.
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(_data.Slice(_position, length));
            _position += length;
            return text;
        }
        catch (DecoderFallbackException)
        {
            throw new PayloadException($"the string at byte {_position} is not UTF-8");
        }
    }

    private int ReadLength()
    {
        int length = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (_position >= _data.Length)
            {
                throw new PayloadException($"the payload ends at byte {_position} inside a string's length");
            }

            byte part = _data[_position++];
            // Low seven bits come first: 0xAC 0x02 gives 44 + (2 << 7) = 300.
            length |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                // The fifth byte is shifted by 28, so its bit 3 lands on the sign bit and can make
                // the length negative.
                return length >= 0 ? length : throw new PayloadException("a string's length is negative");
            }
        }

        throw new PayloadException("a string's length runs over five bytes");
    }
}

/// <summary>Writes the payloads' byte form.</summary>
internal sealed class PayloadWriter
{
    private readonly List<byte> _bytes = [];

    public PayloadWriter WriteInt32(int value)
    {
        Span<byte> buffer = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        foreach (var b in buffer)
        {
            _bytes.Add(b);
        }

        return this;
    }

    public PayloadWriter WriteString(string value)
    {
        var text = Encoding.UTF8.GetBytes(value);
        uint length = (uint)text.Length;
        while (length >= 0x80)
        {
            // The high bit says another byte follows; the cast keeps the low eight bits, so 300
            // writes 0xAC, then 0x02.
            _bytes.Add((byte)(length | 0x80));
            length >>= 7;
        }

        _bytes.Add((byte)length);
        _bytes.AddRange(text);
        return this;
    }

    public byte[] ToArray() => [.. _bytes];
}

/// <summary>A payload that does not decode.</summary>
public sealed class PayloadException(string message) : Exception(message);
