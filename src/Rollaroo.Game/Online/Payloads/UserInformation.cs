using System.Text.Json;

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

    /// <summary>The record as the database keeps it: one object, its five members in this order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString(nameof(UserName), UserName);
            json.WriteString(nameof(AccessToken), AccessToken);
            json.WriteString(nameof(LoginType), LoginType);
            json.WriteNumber(nameof(TotalWinningHands), TotalWinningHands);
            json.WriteNumber(nameof(TotalLoseHands), TotalLoseHands);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The record in a database answer, or null when the answer is not one (null, bad JSON, not an object).</summary>
    public static UserInformation? FromJson(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return FromJson(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A record read leniently: a member that is missing or of another type reads as empty or 0, an extra one is
    /// passed over. Anything but an object is not a record.
    /// </summary>
    public static UserInformation? FromJson(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        return new UserInformation(Text(element, nameof(UserName)), Text(element, nameof(AccessToken)), Text(element, nameof(LoginType)),
            Number(element, nameof(TotalWinningHands)), Number(element, nameof(TotalLoseHands)));
    }

    private static string Text(JsonElement record, string name) =>
        record.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    private static int Number(JsonElement record, string name) =>
        record.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : 0;
}
