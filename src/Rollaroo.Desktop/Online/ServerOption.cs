using Microsoft.Extensions.Logging;
using Rollaroo.Desktop.UserInput;
using Rollaroo.Game.Platform;

namespace Rollaroo.Desktop.Online;

/// <summary>The <c>--server</c> option: which room server the game uses, and whether it may start one itself.</summary>
internal static class ServerOption
{
    /// <summary>The address as the game uses it (its path ending in '/'), or null when it is not an absolute http or https address.</summary>
    public static Uri? Parse(string text) => ServerAddress.Parse(text);

    /// <summary>What is wrong with the option's value, as the end of one line, or null.</summary>
    public static string? Problem(string text) =>
        Parse(text) is null ? $"{Printable.Quoted(text)} is not an http or https address such as http://HOST:5290" : null;

    /// <summary>
    /// With no option, the embedded default: the server on this machine, started as a process of its own when none
    /// answers, its records in the game's data folder. A named address, loopback or not, is used as it is and no server
    /// is ever started for it: the player chose that server.
    /// </summary>
    public static IRoomServerLocator Locator(string? option, ILoggerFactory loggerFactory, string dataDirectory)
    {
        if (option is null)
        {
            return new EmbeddedServerLocator(LocalAddress(Environment.GetEnvironmentVariable(LocalServerVariable)), dataDirectory, loggerFactory);
        }

        var address = Parse(option) ?? throw new ArgumentException("an unchecked --server value: " + option, nameof(option));
        return new FixedRoomServer(address);
    }

    /// <summary>
    /// Moves the embedded default off its usual port, for scripted checks and tests that must not meet a player's
    /// own server on this machine.
    /// </summary>
    public const string LocalServerVariable = "ROLLAROO_LOCAL_SERVER";

    /// <summary>The embedded default's address: the variable's plain http loopback address, or else the usual one.</summary>
    public static Uri LocalAddress(string? variable) =>
        variable is { Length: > 0 } && Parse(variable) is { IsLoopback: true, Scheme: "http", AbsolutePath: "/" } address
            ? address
            : EmbeddedServerLocator.DefaultAddress;
}
