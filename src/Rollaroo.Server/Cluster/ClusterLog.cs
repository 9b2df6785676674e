namespace Rollaroo.Server.Cluster;

/// <summary>The node's log lines about its silo.</summary>
internal static partial class ClusterLog
{
    [LoggerMessage(200, LogLevel.Information, "Rooms ready: the silo is up")]
    public static partial void SiloUp(ILogger logger);

    [LoggerMessage(201, LogLevel.Critical, "The silo did not start; the server stops")]
    public static partial void SiloFailed(ILogger logger, Exception failure);
}
