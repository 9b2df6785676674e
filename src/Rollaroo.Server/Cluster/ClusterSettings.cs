namespace Rollaroo.Server.Cluster;

/// <summary>
/// How this node joins its cluster, bound from the "Cluster" section. Without <see cref="Redis"/> the node is a cluster
/// of one on loopback, with its rooms in memory; with it, every node of the same <see cref="Id"/> finds the others there
/// and keeps its rooms' state there.
/// </summary>
public sealed class ClusterSettings
{
    public const string Section = "Cluster";

    /// <summary>The Redis server ("host:port", or a StackExchange.Redis configuration string) the nodes meet on.</summary>
    public string? Redis { get; set; }

    /// <summary>Which cluster on that Redis server the node belongs to.</summary>
    public string Id { get; set; } = "rollaroo";

    /// <summary>The port other nodes reach this node's rooms on; 0 takes a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>The port outside clients of the cluster would use; 0 takes a free one. The hub does not need it.</summary>
    public int GatewayPort { get; set; }

    /// <summary>The address the other nodes reach this one at; by default the machine's own as the runtime picks it.</summary>
    public string? Address { get; set; }

    /// <summary>How long a node waits for another's answer to its probe before it counts it missed.</summary>
    public double ProbeSeconds { get; set; } = 2;

    public bool IsClustered => !string.IsNullOrWhiteSpace(Redis);
}
