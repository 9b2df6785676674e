namespace Rollaroo.Game.Platform;

/// <summary>A room server's address as a player gives it: typed into the game or on the command line.</summary>
public static class ServerAddress
{
    /// <summary>What a list says of an entry that is no address; the network panel says the same of a typed one.</summary>
    public const string Example = "http://192.168.1.5:5290";

    /// <summary>The address as the game uses it (its path ending in '/'), or null when it is not an absolute http or https address.</summary>
    public static Uri? Parse(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.Host.Length == 0 || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return null;
        }

        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>
    /// A comma-separated list of addresses, as <c>--server</c> takes it: each entry trimmed, empty ones passed over,
    /// an address named twice kept once, in the order given; the entries that are no address are answered beside them.
    /// </summary>
    public static ParsedServers ParseList(string text) => ParseList(text.Split(','));

    /// <summary>Entries one by one, as the settings file keeps them; an entry may itself be a comma-separated list.</summary>
    public static ParsedServers ParseList(IEnumerable<string> entries)
    {
        var addresses = new List<Uri>();
        var rejected = new List<string>();
        foreach (var entry in entries.SelectMany(e => e.Split(',')).Select(e => e.Trim()).Where(e => e.Length > 0))
        {
            if (Parse(entry) is not { } address)
            {
                rejected.Add(entry);
            }
            else if (!addresses.Contains(address))
            {
                addresses.Add(address);
            }
        }

        return new ParsedServers(addresses, rejected);
    }

    /// <summary>What the game says of an entry that is no address.</summary>
    public static string Rejection(string entry) => $"\"{entry}\" is not a server address such as {Example}";
}

/// <summary>The addresses of a list, in its order, and the entries that were none.</summary>
public sealed record ParsedServers(IReadOnlyList<Uri> Addresses, IReadOnlyList<string> Rejected);
