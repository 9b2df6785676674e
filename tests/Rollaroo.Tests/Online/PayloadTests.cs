/*
 * Pins the byte layout of the online payloads by comparing encoded data with literal bytes and by
 * decoding it back. Numbers take four bytes, low byte first, and strings carry a length prefix.
 * Broken input must raise PayloadException.
 */
using Rollaroo.Game.Online.Payloads;

namespace Rollaroo.Tests.Online;

/// <summary>The byte forms every device of a room must agree on.</summary>
public sealed class PayloadTests
{
    [Fact]
    public void The_two_examples_encode_byte_for_byte_and_decode_back()
    {
        Assert.Equal([0x06, 0x00, 0x00, 0x00], new DiceValue(6).Serialize());
        // One length byte, the seven bytes of the name, then 14 in four bytes.
        byte[] token = [0x07, 0x54, 0x6F, 0x6B, 0x65, 0x6E, 0x5F, 0x33, 0x0E, 0x00, 0x00, 0x00];
        Assert.Equal(token, new Token("Token_3", 14).Serialize());
        Assert.Equal(new Token("Token_3", 14), Token.Deserialize(token));
        Assert.Equal(new DiceValue(-2), DiceValue.Deserialize(new DiceValue(-2).Serialize()));
        Assert.Equal([0x00, 0x01, 0x00, 0x00, 0x00], new Token("", 1).Serialize());
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("Ünïcødé ✓ 🎲", 1)]
    [InlineData(null, 127)]
    [InlineData(null, 128)]
    [InlineData(null, 300)]
    [InlineData(null, 20000)]
    public void Strings_carry_their_UTF8_byte_count_in_seven_bit_groups(string? text, int bytes)
    {
        // A null text becomes a run of letters of the given size; 127 and 128 sit on either side
        // of the change from one prefix byte to two.
        text ??= new string('a', bytes);
        int count = System.Text.Encoding.UTF8.GetByteCount(text);
        var user = new UserInformation(text, "device-1", "Guest", 3, 4);
        var data = user.Serialize();

        int prefix = count < 0x80 ? 1 : count < 0x4000 ? 2 : 3;
        // The low seven bits come first, with the top bit set when more follow: 300 gives 44 + 128
        // = 172.
        Assert.Equal(count & 0x7F | (prefix > 1 ? 0x80 : 0), data[0]);
        // After the first string come "device-1" (1 + 8), "Guest" (1 + 5) and two four-byte
        // numbers.
        Assert.Equal(prefix + count + 1 + 8 + 1 + 5 + 8, data.Length);
        Assert.Equal(user, UserInformation.Deserialize(data));
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x06, 0x00, 0x00 })]
    [InlineData(new byte[] { 0x07, 0x54, 0x6F })]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    [InlineData(new byte[] { 0x02, 0xC3, 0x28, 0x00, 0x00, 0x00, 0x00 })]
    public void A_payload_that_ends_early_or_lies_fails_cleanly(byte[] data)
    {
        Assert.Throws<PayloadException>(() => Token.Deserialize(data));
        // DiceValue reads no string, so only rows shorter than its four bytes must fail here.
        if (data.Length < 4)
        {
            Assert.Throws<PayloadException>(() => DiceValue.Deserialize(data));
        }
    }
}
