using Rollaroo.Rooms.Contract;
using Rollaroo.Server.Auth;
using Rollaroo.Server.Records;

namespace Rollaroo.Server.Results;

/// <summary>
/// Counts the results of rooms' matches in the players' records. Each result is stored with its match and player, so a
/// result written twice (a retry, a second server of the same database) is counted once. A record not stored yet is
/// made: an account's (its id an account's) as "FB" with the id as its identity, anyone else's as a guest's.
/// </summary>
internal sealed class ResultWriter(IRecordStore records, IAccountStore accounts, ILogger<ResultWriter> logger)
{
    private const int Tries = 3;

    /// <summary>Done once every result is on disk; a result the store keeps failing to take is logged and left.</summary>
    public async Task CountAsync(string room, string matchId, IReadOnlyList<SeatResult> results)
    {
        foreach (var result in results)
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    var outcome = await OutcomeAsync(matchId, result);
                    bool counted = await records.CountResultAsync(outcome, CancellationToken.None);
                    ResultsLog.Counted(logger, room, outcome.RecordId, result.Won ? "win" : "loss", counted ? "counted" : "counted before");
                    break;
                }
                catch (Exception exception) when (exception is not OutOfMemoryException && attempt < Tries)
                {
                    ResultsLog.Retrying(logger, room, result.Player.RecordId, exception.Message);
                }
                catch (Exception exception) when (exception is not OutOfMemoryException)
                {
                    ResultsLog.NotCounted(logger, room, result.Player.RecordId, exception);
                    break;
                }
            }
        }
    }

    private async Task<MatchOutcome> OutcomeAsync(string matchId, SeatResult result)
    {
        var player = result.Player;
        bool isAccount = await accounts.GetAccountAsync(player.RecordId, CancellationToken.None) is not null;
        var name = player.NickName.Length <= UserRecord.MaxUserNameLength ? player.NickName : player.NickName[..UserRecord.MaxUserNameLength];
        return new MatchOutcome(matchId, player.JoinNumber, player.RecordId, name, isAccount ? player.RecordId : "",
            isAccount ? UserRecord.SocialLogin : UserRecord.GuestLogin, result.Won);
    }
}
