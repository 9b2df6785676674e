using Npgsql;

namespace Rollaroo.Server.Tests;

/// <summary>
/// The stores the record tests run against: SQLite always; PostgreSQL too when ROLLAROO_TEST_POSTGRES holds a
/// connection string (each test then works in a schema of its own, dropped afterwards).
/// </summary>
internal sealed class RecordStores : IAsyncDisposable
{
    public const string PostgresVariable = "ROLLAROO_TEST_POSTGRES";

    private readonly string? _schema;

    private RecordStores(string[] settings, string? schema)
    {
        Settings = settings;
        _schema = schema;
    }

    public static TheoryData<string> Kinds => new(Names);

    /// <summary>The names of the stores to run on: "sqlite", then "postgres" when there is one.</summary>
    public static IReadOnlyList<string> Names => string.IsNullOrEmpty(Postgres) ? ["sqlite"] : ["sqlite", "postgres"];

    /// <summary>Server settings that choose the store.</summary>
    public string[] Settings { get; }

    private static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable);

    public static async Task<RecordStores> CreateAsync(string kind)
    {
        if (kind == "sqlite")
        {
            return new RecordStores([], null);
        }

        var schema = "rollaroo_test_" + Guid.NewGuid().ToString("N");
        await using (var source = NpgsqlDataSource.Create(Postgres!))
        await using (var command = source.CreateCommand($"CREATE SCHEMA {schema}"))
        {
            await command.ExecuteNonQueryAsync();
        }

        var connection = new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = schema, Pooling = false }.ConnectionString;
        return new RecordStores(["Records:PostgresConnectionString=" + connection], schema);
    }

    public async ValueTask DisposeAsync()
    {
        if (_schema is not null)
        {
            await using var source = NpgsqlDataSource.Create(Postgres!);
            await using var command = source.CreateCommand($"DROP SCHEMA {_schema} CASCADE");
            await command.ExecuteNonQueryAsync();
        }
    }
}
