using Microsoft.Extensions.Logging;
using Rollaroo.Engine;
using Rollaroo.Engine.Storage;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The player's choices about the local network, kept in the settings: the server picked to play through, and whether
/// this computer's server is open to the network. Both are put back when the game starts.
/// </summary>
public static class NetworkChoice
{
    /// <summary>The picked server, or null for this computer's (or when none was ever picked, or what is kept is no address).</summary>
    public static Uri? Kept(Settings settings) => ServerAddress.Parse(settings.GetString(SettingsKeys.LanServer));

    public static bool IsOpen(Settings settings) => settings.GetInt(SettingsKeys.LanOpen, 0) == 1;

    /// <summary>
    /// The servers the settings file names under <see cref="SettingsKeys.Servers"/>, or null when it names none; each
    /// entry that is no address is logged by name and passed over.
    /// </summary>
    public static ServerList? Named(Settings settings, ILogger log)
    {
        var parsed = ServerAddress.ParseList(settings.GetStrings(SettingsKeys.Servers));
        foreach (var entry in parsed.Rejected)
        {
            GameLog.BadServerInSettings(log, SettingsKeys.Servers, ServerAddress.Rejection(entry),
                parsed.Addresses.Count > 0 ? "the others are used" : "no server is named there");
        }

        return parsed.Addresses.Count > 0 ? new ServerList(parsed.Addresses) : null;
    }

    /// <summary>
    /// At the start: online play goes through the servers the settings name, else the kept choice; and an open server is
    /// opened again (its address may be new).
    /// </summary>
    public static void Restore(World world)
    {
        if (world.Services.Get<ChosenRoomServer>() is { CommandLineServers: null } chosen)
        {
            chosen.Choose(Kept(world.Settings));
            if (Named(world.Settings, world.LoggerFactory.CreateLogger("Rollaroo.Online")) is { } named)
            {
                chosen.NameInSettings(named);
            }
        }

        if (IsOpen(world.Settings) && world.Services.Get<INetworkHosting>() is { } hosting)
        {
            var log = world.LoggerFactory.CreateLogger("Rollaroo.Online");
            _ = hosting.OpenAsync(CancellationToken.None).ContinueWith(opened =>
            {
                if (opened.IsCompletedSuccessfully && opened.Result.Problem is { } problem)
                {
                    GameLog.NotOpenedToNetwork(log, problem);
                }
            }, TaskScheduler.Default);
        }
    }

    /// <summary>Keeps the server to play through (null: this computer's) and points online play at it.</summary>
    public static void Keep(World world, ChosenRoomServer chosen, Uri? address)
    {
        world.Settings.SetString(SettingsKeys.LanServer, address?.ToString() ?? "");
        world.Settings.Save();
        chosen.Choose(address);
    }

    /// <summary>How a server is named on the panel: its host and port, as a player types it.</summary>
    public static string Shown(Uri address) => address.GetLeftPart(UriPartial.Authority);
}
