/*
 * Holds the sign-in's log messages, whose bodies the LoggerMessage source generator writes,
 * filling a placeholder such as {UserId} from the parameter of that name, so the two must be
 * renamed together.
 */
namespace Rollaroo.Server.Auth;

/// <summary>The sign-in's log lines. They name users by id only; tokens, secrets and passwords never appear.</summary>
internal static partial class AuthLog
{
    [LoggerMessage(101, LogLevel.Information, "Account {UserId} registered")]
    public static partial void Registered(ILogger logger, string userId);

    [LoggerMessage(102, LogLevel.Information, "User {UserId} signed out; their earlier tokens are refused")]
    public static partial void SignedOut(ILogger logger, string userId);

    /// <summary>
    /// At Debug, a minimum level of Information leaves these lines out.
    /// </summary>
    [LoggerMessage(103, LogLevel.Debug, "A sign-in to account {UserId} was refused: wrong password")]
    public static partial void WrongPassword(ILogger logger, string userId);

    [LoggerMessage(104, LogLevel.Information, "{Rekeyed} accounts got their names' new keys; {Kept} keep their old ones, their new keys being another account's")]
    public static partial void AccountsRekeyed(ILogger logger, int rekeyed, int kept);
}
