namespace Rollaroo.Game.Online.Payloads;

/// <summary>A tapped token, as the token event carries it: its name and its path index on the sender's board.</summary>
public sealed record Token(string TokenName, int TokenIndex)
{
    public byte[] Serialize() => new PayloadWriter().WriteString(TokenName).WriteInt32(TokenIndex).ToArray();

    public static Token Deserialize(byte[] data)
    {
        var reader = new PayloadReader(data);
        var token = new Token(reader.ReadString(), reader.ReadInt32());
        return token;
    }
}
