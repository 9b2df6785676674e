using System.Net;
using Microsoft.AspNetCore.HttpOverrides;

namespace Rollaroo.Server.Web;

/// <summary>
/// Nodes behind a reverse proxy see every connection come from the proxy, so the limits per address would count all
/// players as one. With <c>Proxy:KnownProxies</c> (the proxies' IP addresses, comma-separated) a request from one of
/// them counts as coming from the address the proxy puts last in X-Forwarded-For; from anywhere else, and with the
/// setting empty as it is by default, the header is ignored.
/// </summary>
internal static class ProxyForwarding
{
    public const string KnownProxiesKey = "Proxy:KnownProxies";

    public static void UseProxyForwarding(this WebApplication app)
    {
        var proxies = (app.Configuration[KnownProxiesKey] ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (proxies.Length == 0)
        {
            return;
        }

        var options = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var proxy in proxies)
        {
            options.KnownProxies.Add(IPAddress.TryParse(proxy, out var address)
                ? address
                : throw new InvalidOperationException($"{KnownProxiesKey}: '{proxy}' is not an IP address"));
        }

        app.UseForwardedHeaders(options);
    }
}
