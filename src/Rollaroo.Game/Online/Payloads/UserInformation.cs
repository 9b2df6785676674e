using System.Text.Json;
using Rollaroo.Rooms.Contract;

namespace Rollaroo.Game.Online.Payloads;

/// <summary>A user's record: name, account or device id, how they log in, matches won and lost.</summary>
public sealed record UserInformation(string UserName, string AccessToken, string LoginType, int TotalWinningHands, int TotalLoseHands)
{
    public byte[] Serialize() => new PayloadWriter()
        .WriteString(UserName).WriteString(AccessToken).WriteString(LoginType)
        .WriteInt32(TotalWinningHands).WriteInt32(TotalLoseHands).ToArray();

    public static UserInformation Deserialize(byte[] data)
    {
        var reader = new PayloadReader(data);
        var user = new UserInformation(reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32());
        return user;
    }

    /// <summary>The record as the database keeps it (the one JSON shape of <see cref="UserRecord"/>).</summary>
    public string ToJson() => ToRecord().ToJson();

    /// <summary>The record in a database answer, or null when the answer is not one (null, bad JSON, not an object).</summary>
    public static UserInformation? FromJson(string text) => From(UserRecord.ReadLeniently(text));

    /// <summary>A record read leniently (<see cref="UserRecord.ReadLeniently(JsonElement)"/>); anything but an object is not a record.</summary>
    public static UserInformation? FromJson(JsonElement element) => From(UserRecord.ReadLeniently(element));

    public UserRecord ToRecord() => new(UserName, AccessToken, LoginType, TotalWinningHands, TotalLoseHands);

    private static UserInformation? From(UserRecord? record) => record is null
        ? null
        : new UserInformation(record.UserName, record.AccessToken, record.LoginType, record.TotalWinningHands, record.TotalLoseHands);
}
