/*
 * Gives a test its own database and removes it afterwards, so tests cannot see each other's data.
 * CreateAsync is the only way to get an instance: for SQLite it picks a unique folder path, and
 * for PostgreSQL it creates a uniquely named database through the admin connection. Options turns
 * the result into server settings, and DisposeAsync deletes whichever of the two was made.
 */
using Npgsql;

namespace BossIsland.Server.Tests;

/// <summary>
/// A fresh, empty store for one test: a SQLite folder under the temporary folder, or a new database
/// on the PostgreSQL cluster named by BOSSISLAND_TEST_POSTGRES (.ci/run starts one and sets it;
/// without it the PostgreSQL cases are skipped, saying why).
/// </summary>
public sealed class TestBackend : IAsyncDisposable
{
    public const string POSTGRES_VARIABLE = "BOSSISLAND_TEST_POSTGRES";

    public static readonly TheoryData<string> Both = new() { "sqlite", "postgres" };

    /// <summary>
    /// Both are null for SQLite, and DropDatabaseAsync relies on that to tell the two kinds apart.
    /// </summary>
    private readonly string? adminConnection;
    private readonly string? database;

    private TestBackend(string kind, string? dataDir, string? connection, string? adminConnection, string? database)
    {
        Kind = kind;
        DataDir = dataDir;
        Connection = connection;
        this.adminConnection = adminConnection;
        this.database = database;
    }

    public string Kind { get; }

    public string? DataDir { get; }

    public string? Connection { get; }

    /// <summary>
    /// A variable set to an empty string counts as not set.
    /// </summary>
    public static string? PostgresAdmin => Environment.GetEnvironmentVariable(POSTGRES_VARIABLE) is { Length: > 0 } s ? s : null;

    public static async Task<TestBackend> CreateAsync(string kind)
    {
        if (kind == "sqlite")
        {
            // Only the path is made here, not the folder, so disposal checks that it exists before
            // deleting.
            var dir = Path.Combine(Path.GetTempPath(), "bossisland-server-tests", Guid.NewGuid().ToString("N"));
            return new TestBackend(kind, dir, null, null, null);
        }

        var admin = PostgresAdmin;
        // Skipping works by throwing, so callers must be marked as skippable facts or theories;
        // under a plain one this would count as a failure.
        Skip.If(admin == null, $"PostgreSQL is not set up for the tests: set {POSTGRES_VARIABLE} to an admin connection string (.ci/run starts a throwaway cluster and sets it)");
        // 16 characters of prefix and 16 hex digits make 32, within PostgreSQL's limit of 63 bytes
        // for a name. The name goes into the SQL text because an identifier cannot be passed as a
        // parameter.
        var name = "bossisland_test_" + Guid.NewGuid().ToString("N")[..16];
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            await cmd.ExecuteNonQueryAsync();
        }

        // Host, user and other settings are kept from the admin string; only the database changes.
        var b = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new TestBackend(kind, null, b.ConnectionString, admin, name);
    }

    public ServerOptions Options(string urls, int writesPerSecond = 20) => new()
    {
        Urls = urls,
        DataDir = DataDir ?? ServerOptions.DEFAULT_DATA,
        Database = Connection,
        WritesPerSecond = writesPerSecond,
    };

    /// <summary>Drops the database under a running server (for the tests of a store that stops answering).</summary>
    public async Task DropDatabaseAsync()
    {
        if (adminConnection == null || database == null)
        {
            throw new InvalidOperationException("only a PostgreSQL backend can be dropped");
        }

        // PostgreSQL will not drop the database a session is connected to, so this goes through
        // the admin connection. FORCE ends sessions that others still have open, and IF EXISTS
        // lets disposal run after a test has already dropped it.
        await using var c = new NpgsqlConnection(adminConnection);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", c);
        await cmd.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (DataDir != null && Directory.Exists(DataDir))
        {
            // Pooled connections keep the database file open after they are closed, which can
            // block deleting it on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(DataDir, recursive: true);
        }

        if (database != null)
        {
            NpgsqlConnection.ClearAllPools();
            await DropDatabaseAsync();
        }
    }
}
