namespace Rollaroo.Server.Auth;

/// <summary>The ids of users, and so of their records: a guest's device id or an account's id, 1 to 128 letters, digits, '-' or '_'.</summary>
public static class UserId
{
    public const int MaxLength = Rollaroo.Rooms.Contract.UserRecord.MaxAccessTokenLength;

    public const string Rule = "an id is 1 to 128 characters of letters, digits, '-' and '_'";

    public static bool IsValid(string? id) =>
        id is { Length: > 0 and <= MaxLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
