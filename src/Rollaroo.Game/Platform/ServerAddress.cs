namespace Rollaroo.Game.Platform;

/// <summary>A room server's address as a player gives it: typed into the game or on the command line.</summary>
public static class ServerAddress
{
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
}
