namespace Rollaroo.Server.Limits;

/// <summary>
/// Settings of the "RateLimits" section: how often the sign-in and the records may be asked for, per remote address
/// (an IPv6 address counts by its /64 network) and per account name. The defaults leave a player, a family or a
/// classroom behind one address far below them and make guessing and spamming slow.
/// </summary>
public sealed class HttpLimitOptions
{
    public const string Section = "RateLimits";

    /// <summary>POST /auth/login per address: 30, then one every 10 s.</summary>
    public RateLimit Logins { get; set; } = new(30, TimeSpan.FromMinutes(5));

    /// <summary>POST /auth/register per address: 10, then one every 6 minutes.</summary>
    public RateLimit Registrations { get; set; } = new(10, TimeSpan.FromHours(1));

    /// <summary>Logins and registrations per account name, from every address together: 10, then one every 90 s.</summary>
    public RateLimit NameAttempts { get; set; } = new(10, TimeSpan.FromMinutes(15));

    /// <summary>POST /auth/guest per address: 30, then one every 10 s.</summary>
    public RateLimit GuestSignIns { get; set; } = new(30, TimeSpan.FromMinutes(5));

    /// <summary>PUT /db per address: 60, then one a second.</summary>
    public RateLimit RecordWrites { get; set; } = new(60, TimeSpan.FromMinutes(1));

    public IEnumerable<(string Name, RateLimit Limit)> All =>
    [
        (nameof(Logins), Logins), (nameof(Registrations), Registrations), (nameof(NameAttempts), NameAttempts),
        (nameof(GuestSignIns), GuestSignIns), (nameof(RecordWrites), RecordWrites),
    ];
}
