using Microsoft.Extensions.Options;
using Rollaroo.Server.Results;

namespace Rollaroo.Server.Rooms;

/// <summary>
/// What the rooms need to count their matches' results: the room key whose first setting in a full room begins the
/// match (<see cref="RoomServiceOptions.MatchTurnKey"/>), the writer of the results and the results' log.
/// </summary>
internal sealed class MatchRecording(ResultWriter writer, IOptions<RoomServiceOptions> options, ILogger<ResultWriter> logger)
{
    public ResultWriter Writer { get; } = writer;

    public string TurnKey { get; } = options.Value.MatchTurnKey;

    public ILogger Log { get; } = logger;

    /// <summary>A fresh id for a match: never the same for two matches, even of rooms of one name.</summary>
    public static string NewMatchId(string version, string room) => $"{version}/{room}/{Guid.NewGuid():N}";
}
