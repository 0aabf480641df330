using System.Data.Common;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace BossIsland.Server.Storage;

/// <summary>The default store: one SQLite file, DIR/services.db, readable by its owner only.</summary>
public sealed class SqliteServicesStore : SqlServicesStore
{
    public const string FILE_NAME = "services.db";

    private static readonly string[] Scripts =
    {
        // 1: players, boards, slots.
        """
        CREATE TABLE players (
            player_id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            token_hash BLOB NOT NULL UNIQUE,
            created_ms INTEGER NOT NULL);
        CREATE TABLE scores (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            score INTEGER NOT NULL,
            rank_key INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (board, player_id));
        CREATE INDEX scores_by_rank ON scores (board, rank_key DESC, updated_ms, player_id);
        CREATE TABLE slots (
            player_id TEXT NOT NULL REFERENCES players (player_id),
            name TEXT NOT NULL,
            data BLOB NOT NULL,
            played_ms INTEGER NOT NULL,
            version INTEGER NOT NULL,
            updated_ms INTEGER NOT NULL,
            PRIMARY KEY (player_id, name));
        """,
    };

    private readonly string connectionString;

    public SqliteServicesStore(string dataDir)
    {
        var folder = Path.GetFullPath(dataDir);
        DataFiles.CreateOwnerOnlyFolder(folder);
        FilePath = Path.Combine(folder, FILE_NAME);
        if (!File.Exists(FilePath))
        {
            // Made here so that it is the owner's only: it holds every player's saves and token hashes
            // (SQLite gives its journal files the same permissions).
            using var created = DataFiles.CreateNewOwnerOnly(FilePath);
        }

        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Describe => "SQLite " + FilePath;

    protected override IReadOnlyList<string> Migrations => Scripts;

    protected override string Greatest => "max";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(connectionString);
        try
        {
            await c.OpenAsync(ct);
            return c;
        }
        catch
        {
            await c.DisposeAsync();
            throw;
        }
    }

    protected override async Task PrepareAsync(DbConnection c, CancellationToken ct)
    {
        // Readers never wait for a writer, and other server processes on the same file share it safely.
        await ExecAsync(c, null, "PRAGMA journal_mode = WAL", ct);
    }

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
