using Rollaroo.Testing.Processes;

namespace Rollaroo.Server.Tests;

/// <summary>The built server's nodes in a cluster of the test's (<see cref="ServerCluster"/>), each started as <see cref="ChildServer"/> starts one.</summary>
internal static class TestCluster
{
    public static Task<ServerCluster> StartAsync(int nodes) =>
        ServerCluster.StartAsync(nodes, (folder, settings) => ChildServer.StartAsync(folder, ["Rooms:ConnectionBurst=1000", .. settings]));
}

/// <summary>A fact that needs Redis and PostgreSQL: skipped, saying why, on a machine without them.</summary>
internal sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        Skip = ServerCluster.Missing;
    }
}
