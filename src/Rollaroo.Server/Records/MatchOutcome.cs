namespace Rollaroo.Server.Records;

/// <summary>
/// One player's result of one online match, as the server counts it in the player's record: counted once per match
/// and player (<see cref="MatchId"/> and <see cref="JoinNumber"/>) however often it is written. A record that does not
/// exist yet is made with <see cref="UserName"/>, <see cref="AccessToken"/> and <see cref="LoginType"/>.
/// </summary>
public sealed record MatchOutcome(string MatchId, int JoinNumber, string RecordId, string UserName, string AccessToken, string LoginType, bool Won);
