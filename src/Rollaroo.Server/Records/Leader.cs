namespace Rollaroo.Server.Records;

/// <summary>One row of the leaderboard: an account's id, its name as registered, its matches won and lost.</summary>
public sealed record Leader(string Id, string Name, int Won, int Lost);
