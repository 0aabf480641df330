/*
 * Runs the SQL for players, scores and save slots over ADO.NET's abstract types, so one set of
 * statements serves SQLite and PostgreSQL. Each operation gets its own connection from OpenAsync,
 * builds a command with Command, binds values with Add, and gives the connection back by disposing
 * it. The class keeps no fields, so calls share nothing but the database. MigrateAsync has to
 * finish before the player, score and slot methods can work, because it creates their tables. The
 * PostgreSQL subclass replaces ReportScoreAsync but still builds on KeepBestSql and AddReport, so
 * a change to either reaches both databases.
 */
using System.Data.Common;

namespace BossIsland.Server.Storage;

/// <summary>
/// The store's statements, shared by both databases; a subclass opens connections and names the few
/// things the two spell differently. Each write runs in one transaction.
/// </summary>
public abstract class SqlServicesStore : IServicesStore
{
    public abstract string Describe { get; }

    /// <summary>The scripts that bring the schema from version i to i + 1, in order.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>The function that picks the larger of two values ("GREATEST" or "max").</summary>
    protected abstract string Greatest { get; }

    /// <summary>
    /// Hands over a connection that is already open; the caller owns it and must dispose it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>Keeps other server processes out of the schema while this one upgrades it.</summary>
    protected virtual Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Runs once before the upgrade, outside any transaction (settings of the database file).</summary>
    protected virtual Task PrepareAsync(DbConnection c, CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// The version check, the scripts and the new version number commit together, so a script that
    /// fails leaves the schema and its recorded version as they were.
    /// </summary>
    public async Task MigrateAsync(CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        // Has to come before the transaction: SQLite cannot switch to WAL journalling inside one.
        await PrepareAsync(c, ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        // Taken before the version is read. Otherwise two processes could both see version 0 and
        // both run the first script, and the second would fail on tables that already exist.
        await LockForMigrationAsync(c, tx, ct);
        await ExecAsync(c, tx, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct);
        var found = await ScalarAsync(c, tx, "SELECT MAX(version) FROM schema_version", ct);
        // MAX over an empty table gives a NULL row, which arrives as DBNull and counts as version
        // 0. Convert accepts whichever integer width the driver returns.
        long version = found is null or DBNull ? 0 : Convert.ToInt64(found, System.Globalization.CultureInfo.InvariantCulture);
        if (version > Migrations.Count)
        {
            throw new InvalidOperationException($"the database holds schema version {version}, newer than this server knows ({Migrations.Count}); run a newer server");
        }

        // The script at index v lifts the schema from v to v + 1: with one script, a database at 0
        // runs index 0 and a database at 1 runs nothing. An edit to an existing script therefore
        // never reaches a database already past it; changes need a new script at the end.
        for (long v = version; v < Migrations.Count; v++)
        {
            await ExecAsync(c, tx, Migrations[(int)v], ct);
        }

        if (version < Migrations.Count)
        {
            await ExecAsync(c, tx, "DELETE FROM schema_version", ct);
            await using var set = Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)");
            Add(set, "v", (long)Migrations.Count);
            await set.ExecuteNonQueryAsync(ct);
        }

        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// Runs a real query because a pooled connection may open without contacting the server.
    /// Database, invalid-operation and timeout failures become false; cancellation still throws.
    /// </summary>
    public async Task<bool> PingAsync(CancellationToken ct)
    {
        try
        {
            await using var c = await OpenAsync(ct);
            await ScalarAsync(c, null, "SELECT 1", ct);
            return true;
        }
        catch (DbException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// A player id or token hash that is already stored breaks a key of the table, so the insert
    /// throws and adds nothing.
    /// </summary>
    public async Task CreatePlayerAsync(PlayerRow player, byte[] tokenHash, long nowMs, CancellationToken ct)
    {
        // One statement: its own transaction.
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "INSERT INTO players (player_id, display_name, token_hash, created_ms) VALUES (@id, @name, @hash, @now)");
        Add(cmd, "id", player.PlayerId);
        Add(cmd, "name", player.DisplayName);
        Add(cmd, "hash", tokenHash);
        Add(cmd, "now", nowMs);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    public async Task<PlayerRow?> FindPlayerAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT player_id, display_name FROM players WHERE token_hash = @hash");
        Add(cmd, "hash", tokenHash);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        return await r.ReadAsync(ct) ? new PlayerRow(r.GetString(0), r.GetString(1)) : null;
    }

    /// <summary>
    /// Upserts first, then counts the players ahead of the value that was kept, not the one
    /// reported. If the stored score is 40, the report is 30 and one rival has 50, the answer is
    /// best 40, rank 2. On a lower-is-better board 90 becomes key -90, which beats -100.
    /// </summary>
    public virtual async Task<Standing> ReportScoreAsync(string board, bool higherIsBetter, string playerId, long score, long nowMs, CancellationToken ct)
    {
        // Boards where lower is better keep the negated value as their ordering key, so one index
        // and one comparison serve every board.
        long key = higherIsBetter ? score : -score;
        await using var c = await OpenAsync(ct);
        await using var tx = await c.BeginTransactionAsync(ct);
        long bestKey;
        long best;
        // The block closes the reader and its command before the count and the commit use the same
        // connection.
        await using (var up = Command(c, tx, KeepBestSql))
        {
            AddReport(up, board, playerId, score, key, nowMs);
            await using var r = await up.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct))
            {
                throw new InvalidOperationException("the score report returned no row");
            }

            best = r.GetInt64(0);
            bestKey = r.GetInt64(1);
        }

        // The strict comparison leaves out the player's own row and any ties, so equal scores get
        // the same rank.
        await using var rank = Command(c, tx, "SELECT COUNT(*) FROM scores WHERE board = @b AND rank_key > @k");
        Add(rank, "b", board);
        Add(rank, "k", bestKey);
        long ahead = Convert.ToInt64(await rank.ExecuteScalarAsync(ct), System.Globalization.CultureInfo.InvariantCulture);
        await tx.CommitAsync(ct);
        return new Standing(best, ahead + 1);
    }

    /// <summary>The upsert that keeps a player's better value (parameters @b, @p, @s, @k, @now), answering score and rank_key.</summary>
    protected string KeepBestSql =>
        "INSERT INTO scores (board, player_id, score, rank_key, updated_ms) VALUES (@b, @p, @s, @k, @now) " +
        "ON CONFLICT (board, player_id) DO UPDATE SET " +
        "score = CASE WHEN excluded.rank_key > scores.rank_key THEN excluded.score ELSE scores.score END, " +
        "updated_ms = CASE WHEN excluded.rank_key > scores.rank_key THEN excluded.updated_ms ELSE scores.updated_ms END, " +
        $"rank_key = {Greatest}(scores.rank_key, excluded.rank_key) " +
        "RETURNING score, rank_key";

    protected static void AddReport(DbCommand cmd, string board, string playerId, long score, long key, long nowMs)
    {
        Add(cmd, "b", board);
        Add(cmd, "p", playerId);
        Add(cmd, "s", score);
        Add(cmd, "k", key);
        Add(cmd, "now", nowMs);
    }

    /// <summary>
    /// Descending rank_key puts the best first on both kinds of board, since lower-is-better boards
    /// store negated keys. Keys 90, 90, 70 are ranked 1, 1, 3. A report that only equals the stored
    /// best leaves updated_ms alone, so it does not cost the player a place among ties.
    /// </summary>
    public async Task<IReadOnlyList<BoardRow>> TopAsync(string board, bool higherIsBetter, int top, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null,
            "SELECT p.display_name, s.score, s.rank_key FROM scores s JOIN players p ON p.player_id = s.player_id " +
            "WHERE s.board = @b ORDER BY s.rank_key DESC, s.updated_ms ASC, s.player_id ASC LIMIT @n");
        Add(cmd, "b", board);
        Add(cmd, "n", (long)top);
        // Caps only the initial capacity, so a large request reserves little up front; the list
        // still grows to hold every row returned.
        var rows = new List<BoardRow>(Math.Min(top, 100));
        await using var r = await cmd.ExecuteReaderAsync(ct);
        // This starting value is never compared, because the first row is recognised by the empty
        // list; a genuine first key of 0 still gets rank 1.
        long lastKey = 0;
        long rank = 0;
        while (await r.ReadAsync(ct))
        {
            long k = r.GetInt64(2);
            if (rows.Count == 0 || k != lastKey)
            {
                // Ties share a rank; the next different value takes its place in the list.
                rank = rows.Count + 1;
                lastKey = k;
            }

            rows.Add(new BoardRow(rank, r.GetString(0), r.GetInt64(1)));
        }

        return rows;
    }

    /// <summary>
    /// Without an expected version, a new slot starts at 1 and an existing one goes up by 1. With
    /// one, the slot must already exist: if two writers both expect 3, the first gets 4 and the
    /// second matches no row and gets null.
    /// </summary>
    public async Task<long?> WriteSlotAsync(string playerId, string name, byte[] data, long playedTimeMs, long? expectedVersion, long nowMs, CancellationToken ct)
    {
        // One statement either way (an upsert, or an update that only matches the expected
        // version): its own transaction, so two writers can never both win one version.
        await using var c = await OpenAsync(ct);
        await using var cmd = expectedVersion is null
            ? Command(c, null,
                "INSERT INTO slots (player_id, name, data, played_ms, version, updated_ms) VALUES (@p, @n, @d, @t, 1, @now) " +
                "ON CONFLICT (player_id, name) DO UPDATE SET data = excluded.data, played_ms = excluded.played_ms, " +
                "version = slots.version + 1, updated_ms = excluded.updated_ms RETURNING version")
            : Command(c, null,
                "UPDATE slots SET data = @d, played_ms = @t, version = version + 1, updated_ms = @now " +
                "WHERE player_id = @p AND name = @n AND version = @v RETURNING version");
        Add(cmd, "p", playerId);
        Add(cmd, "n", name);
        Add(cmd, "d", data);
        Add(cmd, "t", playedTimeMs);
        Add(cmd, "now", nowMs);
        if (expectedVersion is long v)
        {
            Add(cmd, "v", v);
        }

        var found = await cmd.ExecuteScalarAsync(ct);
        return found is null or DBNull ? null : Convert.ToInt64(found, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<SlotRow?> ReadSlotAsync(string playerId, string name, CancellationToken ct)
    {
        await using var c = await OpenAsync(ct);
        await using var cmd = Command(c, null, "SELECT data, played_ms, version, updated_ms FROM slots WHERE player_id = @p AND name = @n");
        Add(cmd, "p", playerId);
        Add(cmd, "n", name);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        if (!await r.ReadAsync(ct))
        {
            return null;
        }

        // Both drivers return a binary column as byte[], which the cast relies on.
        var data = r.IsDBNull(0) ? Array.Empty<byte>() : (byte[])r.GetValue(0);
        return new SlotRow(data, r.GetInt64(1), r.GetInt64(2), r.GetInt64(3));
    }

    /// <summary>
    /// With a null transaction the statement commits on its own. The caller disposes the command.
    /// </summary>
    protected static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    /// <summary>
    /// Names are given without the @ that the SQL uses. The driver infers the database type from
    /// the value's runtime type, so integers are passed as long to suit the BIGINT columns.
    /// </summary>
    protected static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons, as the migration scripts do.
    /// </summary>
    protected static async Task ExecAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, sql);
        await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// Gives null when there is no row but DBNull when the value is SQL NULL, so callers test for
    /// both.
    /// </summary>
    protected static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, string sql, CancellationToken ct)
    {
        await using var cmd = Command(c, tx, sql);
        return await cmd.ExecuteScalarAsync(ct);
    }
}
