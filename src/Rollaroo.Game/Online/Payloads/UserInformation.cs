namespace Rollaroo.Game.Online.Payloads;

/// <summary>A user's record: name, account or device id, how they log in, matches won and lost.</summary>
public sealed record UserInformation(string UserName, string AccessToken, string LoginType, int TotalWinningHands, int TotalLoseHands)
{
    public byte[] Serialize() => new PayloadWriter()
        .WriteString(UserName).WriteString(AccessToken).WriteString(LoginType)
        .WriteInt32(TotalWinningHands).WriteInt32(TotalLoseHands).ToArray();

    public static UserInformation Desserialize(byte[] data)
    {
        var reader = new PayloadReader(data);
        var user = new UserInformation(reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32());
        return user;
    }
}
