namespace Rollaroo.Server.Results;

/// <summary>A match's tally as the room's stored state keeps it.</summary>
[GenerateSerializer]
internal sealed class MatchTallyState
{
    [Id(0)]
    public string? MatchId { get; set; }

    [Id(1)]
    public int[]? Decided { get; set; }

    [Id(2)]
    public List<MatchPlayer> Players { get; set; } = [];

    [Id(3)]
    public Dictionary<int, int[]> Reports { get; set; } = [];

    [Id(4)]
    public List<int> Gone { get; set; } = [];

    [Id(5)]
    public List<int> Given { get; set; } = [];
}
