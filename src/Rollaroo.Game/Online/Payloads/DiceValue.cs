namespace Rollaroo.Game.Online.Payloads;

/// <summary>The die value of a roll, as the dice event carries it: one 32-bit integer.</summary>
public sealed record DiceValue(int Roll)
{
    public byte[] Serialize() => new PayloadWriter().WriteInt32(Roll).ToArray();

    public static DiceValue Deserialize(byte[] data)
    {
        var reader = new PayloadReader(data);
        var value = new DiceValue(reader.ReadInt32());
        return value;
    }
}
