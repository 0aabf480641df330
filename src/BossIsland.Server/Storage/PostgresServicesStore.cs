using System.Data.Common;
using Npgsql;

namespace BossIsland.Server.Storage;

/// <summary>
/// The store to scale on: PostgreSQL through a pooled data source. Any number of server processes
/// may share the database; the schema upgrade takes a lock so that they can all start at once.
/// </summary>
public sealed class PostgresServicesStore : SqlServicesStore
{
    // The advisory lock that serialises schema upgrades between server processes.
    private const long MIGRATION_LOCK = 0x423149_5345525652;

    private static readonly string[] Scripts =
    {
        // 1: players, boards, slots.
        """
        CREATE TABLE players (
            player_id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            token_hash BYTEA NOT NULL UNIQUE,
            created_ms BIGINT NOT NULL);
        CREATE TABLE scores (
            board TEXT NOT NULL,
            player_id TEXT NOT NULL REFERENCES players (player_id),
            score BIGINT NOT NULL,
            rank_key BIGINT NOT NULL,
            updated_ms BIGINT NOT NULL,
            PRIMARY KEY (board, player_id));
        CREATE INDEX scores_by_rank ON scores (board, rank_key DESC, updated_ms, player_id);
        CREATE TABLE slots (
            player_id TEXT NOT NULL REFERENCES players (player_id),
            name TEXT NOT NULL,
            data BYTEA NOT NULL,
            played_ms BIGINT NOT NULL,
            version BIGINT NOT NULL,
            updated_ms BIGINT NOT NULL,
            PRIMARY KEY (player_id, name));
        """,
    };

    private readonly NpgsqlDataSource source;
    private readonly string describe;

    public PostgresServicesStore(string connectionString)
    {
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        if (b.MaxAutoPrepare == 0)
        {
            // The same few statements run all day: let the driver prepare them once per connection.
            b.MaxAutoPrepare = 16;
        }

        if (!b.NoResetOnClose)
        {
            // The server never changes a session's settings, so a pooled connection needs no reset.
            b.NoResetOnClose = true;
        }

        describe = $"PostgreSQL {b.Host}:{b.Port}/{b.Database}";
        source = NpgsqlDataSource.Create(b.ConnectionString);
    }

    public override string Describe => describe;

    protected override IReadOnlyList<string> Migrations => Scripts;

    protected override string Greatest => "GREATEST";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await source.OpenConnectionAsync(ct);

    /// <summary>
    /// The upsert and the count of players ahead in one statement, so one round trip and one
    /// transaction. The count sees the board as it was before the statement; the player's own old
    /// row is never ahead of its new best, so the rank is the same as counting afterwards.
    /// </summary>
    public override async Task<Standing> ReportScoreAsync(string board, bool higherIsBetter, string playerId, long score, long nowMs, CancellationToken ct)
    {
        long key = higherIsBetter ? score : -score;
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "WITH up AS (" + KeepBestSql + ") " +
            "SELECT up.score, (SELECT COUNT(*) FROM scores s WHERE s.board = @b AND s.rank_key > up.rank_key) FROM up");
        AddReport(cmd, board, playerId, score, key, nowMs);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            throw new InvalidOperationException("the score report returned no row");
        }

        return new Standing(r.GetInt64(0), r.GetInt64(1) + 1);
    }

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, "SELECT pg_advisory_xact_lock(@l)");
        Add(cmd, "l", MIGRATION_LOCK);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
