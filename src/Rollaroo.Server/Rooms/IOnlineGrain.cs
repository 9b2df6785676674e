namespace Rollaroo.Server.Rooms;

/// <summary>The players online for one game version (the key), as each node counts its own connections.</summary>
internal interface IOnlineGrain : IGrainWithStringKey
{
    /// <summary>
    /// The node's whole count, numbered so a report overtaken by a later one changes nothing; returns the count of every
    /// node that is up. Whole counts, not changes: a grain that started again learns each node's count from its next report.
    /// </summary>
    Task<int> Report(string node, long number, int count);

    Task<int> Count();
}
