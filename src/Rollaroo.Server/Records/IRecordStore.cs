using Rollaroo.Rooms.Contract;

namespace Rollaroo.Server.Records;

/// <summary>Where user records live. Ids reach a store already checked (<see cref="Auth.UserId"/>).</summary>
public interface IRecordStore
{
    /// <summary>The record under <paramref name="id"/>, or null when there is none.</summary>
    Task<UserRecord?> GetAsync(string id, CancellationToken cancellation);

    /// <summary>Stores the whole record under <paramref name="id"/>; done only once it is durable.</summary>
    Task PutAsync(string id, UserRecord record, CancellationToken cancellation);

    /// <summary>
    /// A client's write: the record's names (UserName, AccessToken, LoginType) under <paramref name="id"/>, when its
    /// counts are the stored ones, or 0 and 0 for a record not stored yet. False, and nothing written, otherwise.
    /// </summary>
    Task<bool> PutNamesAsync(string id, UserRecord record, CancellationToken cancellation);

    /// <summary>
    /// Counts one player's result of a match in its record, once: false, and nothing written, when that match's result
    /// of that player was counted before. Done only once it is durable.
    /// </summary>
    Task<bool> CountResultAsync(MatchOutcome outcome, CancellationToken cancellation);

    /// <summary>Every record with its id, in ordinal order of the ids.</summary>
    Task<IReadOnlyList<KeyValuePair<string, UserRecord>>> GetAllAsync(CancellationToken cancellation);

    /// <summary>
    /// The leaderboard: at most <paramref name="limit"/> records of accounts that say they are one ("FB"), most wins
    /// first, equal wins in ordinal order of the ids; each with the account's name as registered.
    /// </summary>
    Task<IReadOnlyList<Leader>> GetLeadersAsync(int limit, CancellationToken cancellation);
}
