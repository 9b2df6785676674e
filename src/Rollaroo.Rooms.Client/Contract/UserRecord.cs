using System.Text;
using System.Text.Json;

namespace Rollaroo.Rooms.Contract;

/// <summary>
/// One user's record as the server's records database keeps it and the game reads and writes it: name, identity,
/// kind of login and the matches won and lost. Its JSON form is a contract (docs/records.md): these member names,
/// in this order, and the login kinds "FB" and "Guest".
/// </summary>
public sealed record UserRecord(string UserName, string AccessToken, string LoginType, int TotalWinningHands, int TotalLoseHands)
{
    public const string SocialLogin = "FB";
    public const string GuestLogin = "Guest";

    /// <summary>The longest name a record keeps: a nick name's length on the rooms hub.</summary>
    public const int MaxUserNameLength = 64;

    /// <summary>The longest identity a record keeps: the longest id of a record (or of a guest's device).</summary>
    public const int MaxAccessTokenLength = 128;

    private static readonly string[] Members = [nameof(UserName), nameof(AccessToken), nameof(LoginType), nameof(TotalWinningHands), nameof(TotalLoseHands)];

    /// <summary>Writes the record's JSON form: one object, its members always in the record's order.</summary>
    public void WriteTo(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString(nameof(UserName), UserName);
        json.WriteString(nameof(AccessToken), AccessToken);
        json.WriteString(nameof(LoginType), LoginType);
        json.WriteNumber(nameof(TotalWinningHands), TotalWinningHands);
        json.WriteNumber(nameof(TotalLoseHands), TotalLoseHands);
        json.WriteEndObject();
    }

    /// <summary>The record's JSON form as text.</summary>
    public string ToJson()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            WriteTo(json);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// A record read leniently, as the game reads the database's answers: a member that is missing or of another type
    /// reads as empty or 0, an extra one is passed over. Anything but an object is not a record (null).
    /// </summary>
    public static UserRecord? ReadLeniently(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }

        return new UserRecord(Text(element, nameof(UserName)), Text(element, nameof(AccessToken)), Text(element, nameof(LoginType)),
            Number(element, nameof(TotalWinningHands)), Number(element, nameof(TotalLoseHands)));

        static string Text(JsonElement record, string name) =>
            record.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

        static int Number(JsonElement record, string name) =>
            record.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) ? number : 0;
    }

    /// <summary>The record in an answer's text read leniently (<see cref="ReadLeniently(JsonElement)"/>); null when it is not JSON.</summary>
    public static UserRecord? ReadLeniently(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return ReadLeniently(document.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads a record from its JSON form, as the server takes a write. Strict: exactly the five members (in any order, each once), the three
    /// strings as strings, the two totals as non-negative 32-bit integers, the login kind "FB" or "Guest".
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out UserRecord? record, out string error)
    {
        record = null;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException)
        {
            error = "the body is not valid JSON";
            return false;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "a record is a JSON object";
                return false;
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in root.EnumerateObject())
            {
                if (Array.IndexOf(Members, member.Name) < 0)
                {
                    error = $"unknown member \"{Clip(member.Name)}\"; a record has {string.Join(", ", Members)}";
                    return false;
                }

                if (!seen.Add(member.Name))
                {
                    error = $"member {member.Name} appears twice";
                    return false;
                }
            }

            var missing = Members.FirstOrDefault(name => !seen.Contains(name));
            if (missing is not null)
            {
                error = $"member {missing} is missing";
                return false;
            }

            if (!TryString(root, nameof(UserName), out var userName, out error)
                || !TryString(root, nameof(AccessToken), out var accessToken, out error)
                || !TryString(root, nameof(LoginType), out var loginType, out error)
                || !TryTotal(root, nameof(TotalWinningHands), out var won, out error)
                || !TryTotal(root, nameof(TotalLoseHands), out var lost, out error))
            {
                return false;
            }

            if (userName.Length > MaxUserNameLength || accessToken.Length > MaxAccessTokenLength)
            {
                error = $"{nameof(UserName)} is at most {MaxUserNameLength} characters and {nameof(AccessToken)} at most {MaxAccessTokenLength}";
                return false;
            }

            if (loginType is not (SocialLogin or GuestLogin))
            {
                error = $"{nameof(LoginType)} is \"{SocialLogin}\" or \"{GuestLogin}\"";
                return false;
            }

            record = new UserRecord(userName, accessToken, loginType, won, lost);
            error = "";
            return true;
        }
    }

    private static bool TryString(JsonElement root, string name, out string value, out string error)
    {
        var element = root.GetProperty(name);
        if (element.ValueKind != JsonValueKind.String)
        {
            value = "";
            error = $"{name} is a JSON string";
            return false;
        }

        value = element.GetString()!;
        error = "";
        return true;
    }

    private static bool TryTotal(JsonElement root, string name, out int value, out string error)
    {
        var element = root.GetProperty(name);
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out value) || value < 0)
        {
            value = 0;
            error = $"{name} is a whole number from 0 to {int.MaxValue}";
            return false;
        }

        error = "";
        return true;
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
