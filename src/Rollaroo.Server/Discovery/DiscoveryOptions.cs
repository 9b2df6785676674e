using Rollaroo.Rooms.Discovery;

namespace Rollaroo.Server.Discovery;

/// <summary>Settings of the "Discovery" section: whether and where the server answers games looking for it on the local network.</summary>
public sealed class DiscoveryOptions
{
    public const string Section = "Discovery";

    /// <summary>Off unless set: a server answers nobody on the network by itself.</summary>
    public bool Enabled { get; set; }

    /// <summary>The UDP port it listens on for queries (on every interface).</summary>
    public int Port { get; set; } = DiscoveryDatagram.DefaultPort;

    /// <summary>The room server's port the answer names; 0 for the port of the first address the server listens on.</summary>
    public int ServerPort { get; set; }

    /// <summary>Answers in one second at most, to everybody together.</summary>
    public int AnswersPerSecond { get; set; } = 20;

    /// <summary>The least time between two answers to one address.</summary>
    public TimeSpan PerAddressInterval { get; set; } = TimeSpan.FromMilliseconds(250);
}
