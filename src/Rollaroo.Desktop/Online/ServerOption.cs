using Microsoft.Extensions.Logging;
using Rollaroo.Desktop.UserInput;
using Rollaroo.Game.Platform;

namespace Rollaroo.Desktop.Online;

/// <summary>
/// The <c>--server</c> option: which room servers the game uses, and whether it may start one itself. It takes one
/// address or a comma-separated list of them, tried in turn.
/// </summary>
internal static class ServerOption
{
    /// <summary>The address as the game uses it (its path ending in '/'), or null when it is not an absolute http or https address.</summary>
    public static Uri? Parse(string text) => ServerAddress.Parse(text);

    /// <summary>What is wrong with the option's value, as the end of one line, or null: it is wrong only when it names no server at all.</summary>
    public static string? Problem(string text) =>
        ServerAddress.ParseList(text).Addresses.Count == 0 ? $"{Printable.Quoted(text)} is not an http or https address such as http://HOST:5290" : null;

    /// <summary>A line for each entry of the list that is no address, when others are: those are used, these passed over.</summary>
    public static IEnumerable<string> Warnings(string text)
    {
        var parsed = ServerAddress.ParseList(text);
        return parsed.Addresses.Count == 0
            ? []
            : parsed.Rejected.Select(entry => $"--server {Printable.Quoted(entry)} is not a server address such as {ServerAddress.Example}; the others are used");
    }

    /// <summary>
    /// With no option, the embedded default: the server on this machine, started as a process of its own when none
    /// answers, its records in the game's data folder. Named addresses, loopback or not, are used as they are and no
    /// server is ever started for them: the player chose those servers. One is that server; several, a list tried in turn.
    /// </summary>
    public static IRoomServerLocator Locator(string? option, ILoggerFactory loggerFactory, string dataDirectory)
    {
        if (option is null)
        {
            return new EmbeddedServerLocator(LocalAddress(Environment.GetEnvironmentVariable(LocalServerVariable)), dataDirectory, loggerFactory);
        }

        var addresses = ServerAddress.ParseList(option).Addresses;
        return addresses.Count switch
        {
            0 => throw new ArgumentException("an unchecked --server value: " + option, nameof(option)),
            1 => new FixedRoomServer(addresses[0]),
            _ => new ServerList(addresses),
        };
    }

    /// <summary>The servers a locator of <see cref="Locator"/> names, or null for the embedded default.</summary>
    public static ServerList? Named(IRoomServerLocator locator) => locator switch
    {
        FixedRoomServer one => new ServerList([one.Address]),
        ServerList several => several,
        _ => null,
    };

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
