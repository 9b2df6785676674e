namespace Rollaroo.Server.Cluster;

/// <summary>
/// A clustered node that would keep something of its own that every node must share (the token signing key, the records
/// database) refuses to start: tokens one node signed would fail on the next, and records would split.
/// </summary>
public sealed class SharedSettingsMissing(string message) : InvalidOperationException(message)
{
    /// <summary>The process's exit code for it: a configuration error (sysexits' EX_CONFIG).</summary>
    public const int ExitCode = 78;

    public static void ThrowIfMissing(IConfiguration configuration)
    {
        var settings = configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings();
        if (!settings.IsClustered)
        {
            return;
        }

        foreach (var key in new[] { "Auth:SigningKey", "Records:PostgresConnectionString" })
        {
            if (string.IsNullOrWhiteSpace(configuration[key]))
            {
                throw new SharedSettingsMissing(
                    $"Cluster:Redis is set but {key} is not: every node of a cluster needs the same {key}, and this node would use one of its own. It does not start.");
            }
        }
    }
}
