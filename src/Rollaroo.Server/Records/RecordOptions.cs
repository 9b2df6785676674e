namespace Rollaroo.Server.Records;

/// <summary>Settings of the "Records" section.</summary>
public sealed class RecordOptions
{
    public const string Section = "Records";

    /// <summary>
    /// The server's data folder (the SQLite file, the generated signing key). A relative path is taken from the
    /// app's own folder; the default is "data" there. A game hosting the server passes its own folder.
    /// </summary>
    public string DataDirectory { get; set; } = "data";

    /// <summary>When set, records live in this PostgreSQL database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// The token that opens the all-records read (GET /db/users.json?auth=TOKEN), at least
    /// <see cref="MinimumAdminTokenLength"/> characters. Not set (the default): that read is closed to everyone.
    /// </summary>
    public string? AdminToken { get; set; }

    public const int MinimumAdminTokenLength = 32;

    /// <summary>The largest body a write accepts.</summary>
    public const int MaxBodyBytes = 16 * 1024;
}
