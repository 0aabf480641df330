/*
 * Checks the storage layer against both database engines: parallel writes, version conflicts,
 * fastest-time boards, two servers sharing a database, and schema migration. Each test is a theory
 * run once for SQLite and once for PostgreSQL, and the latter is skipped when no cluster is
 * configured. Some tests open a store directly, and then MigrateAsync has to come before any other
 * call; the others go through TestServer and use its HTTP interface or its services. Raw goes
 * around the store to put the database into a state that the test needs.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using BossIsland.Server.Storage;

namespace BossIsland.Server.Tests;

/// <summary>The stores under concurrent use, their schema upgrade, and several servers on one database.</summary>
public sealed class StoreTests
{
    /// <summary>
    /// Runs 24 × 30 = 720 pieces of work, up to 12 at a time, then checks the final state. Lost
    /// updates would show as a best score that is too low or a slot version below 30.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task Concurrent_reports_and_slot_writes_lose_nothing(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        await using var store = Open(backend);
        await store.MigrateAsync(CancellationToken.None);
        const int players = 24;
        const int reports = 30;
        for (int p = 0; p < players; p++)
        {
            // The byte array is the key FindPlayerAsync looks a player up by, so it has to differ
            // from player to player.
            await store.CreatePlayerAsync(new PlayerRow("p" + p, "Player " + p), new byte[] { (byte)p, 1 }, 0, CancellationToken.None);
        }

        // Every player reports 1..30 in a shuffled order from several tasks at once, and writes its
        // slot unconditionally as many times: the board keeps each best, the slot counts every write.
        var rng = new Random(7);
        var work = new List<(int Player, long Score)>();
        for (int p = 0; p < players; p++)
        {
            for (int s = 1; s <= reports; s++)
            {
                // Adding the player's number gives each player a different best: player 0 ends on
                // 30 and player 23 on 53. Without it they would all tie and the expected order
                // below would not be defined.
                work.Add((p, s + p));
            }
        }

        // The span is a view of the list's own storage, so the list must not grow while it is
        // being shuffled.
        rng.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(work));
        await Parallel.ForEachAsync(work, new ParallelOptions { MaxDegreeOfParallelism = 12 }, async (w, ct) =>
        {
            var standing = await store.ReportScoreAsync(Boards.MOST_VICTORY, true, "p" + w.Player, w.Score, w.Score, ct);
            // Another task may already have reported a higher score for this player, so the answer
            // can exceed this score but must not be below it.
            Assert.True(standing.Best >= w.Score);
            await store.WriteSlotAsync("p" + w.Player, "SavedGame", new byte[] { (byte)w.Score }, 0, null, 0, ct);
        });

        var top = await store.TopAsync(Boards.MOST_VICTORY, true, 100, CancellationToken.None);
        Assert.Equal(players, top.Count);
        for (int i = 0; i < players; i++)
        {
            // The highest player number has the highest score, so the order is reversed: index 0
            // is player 23 with 53 points at rank 1, and index 23 is player 0 with 30.
            int p = players - 1 - i;
            Assert.Equal((i + 1L, "Player " + p, (long)(reports + p)), (top[i].Rank, top[i].DisplayName, top[i].Score));
        }

        for (int p = 0; p < players; p++)
        {
            var slot = await store.ReadSlotAsync("p" + p, "SavedGame", CancellationToken.None);
            // The first write makes version 1 and each later one adds 1, so 30 writes end on
            // version 30.
            Assert.Equal(reports, slot!.Version);
        }
    }

    /// <summary>
    /// Tests the compare-and-set of a slot: a write that names an expected version succeeds only
    /// while the slot still has that version.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task Writers_racing_on_one_version_get_one_winner(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        await using var store = Open(backend);
        await store.MigrateAsync(CancellationToken.None);
        await store.CreatePlayerAsync(new PlayerRow("p", "P"), new byte[] { 1 }, 0, CancellationToken.None);
        // Creates the slot at version 1, which the ten writers below all name as the version they
        // expect.
        await store.WriteSlotAsync("p", "SavedGame", new byte[] { 0 }, 0, null, 0, CancellationToken.None);

        var results = await Task.WhenAll(Enumerable.Range(1, 10).Select(i =>
            Task.Run(() => store.WriteSlotAsync("p", "SavedGame", new byte[] { (byte)i }, 0, expectedVersion: 1, 0, CancellationToken.None))));

        // A writer that lost the race gets null, and the winner gets the new version.
        var winners = results.Where(v => v != null).ToList();
        Assert.Equal(new long?[] { 2 }, winners);
        var slot = await store.ReadSlotAsync("p", "SavedGame", CancellationToken.None);
        Assert.Equal(2, slot!.Version);
        // Writers count from 1 and array indexes from 0, hence the + 1. If results[3] holds the 2,
        // writer 4 won and the slot must contain the byte 4.
        Assert.Equal(Array.IndexOf(results, 2L) + 1, slot.Data[0]);
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task Fastest_boards_keep_the_lowest_time_and_rank_it_first(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        await using var server = await TestServer.StartAsync(backend);
        var (a, _) = await server.SignUpAsync("Quick");
        var (b, _) = await server.SignUpAsync("Slow");
        // These calls reach the leaderboard service directly, because ReportVerifiedAsync is the
        // path for times the server has checked, not for a score a client posts.
        var boards = server.Server.Context.Leaderboards;
        var board = Boards.FastestStage(3);
        // The standing returned is the player's best after the report, with its rank. Slow is
        // first while alone, Quick then takes rank 1 with 80,000, and Quick's slower 85,000
        // changes nothing.
        Assert.Equal((ReportOutcome.Kept, new Standing(90_000, 1)), await boards.ReportVerifiedAsync(board, b, 90_000, CancellationToken.None));
        Assert.Equal((ReportOutcome.Kept, new Standing(80_000, 1)), await boards.ReportVerifiedAsync(board, a, 80_000, CancellationToken.None));
        Assert.Equal((ReportOutcome.Kept, new Standing(80_000, 1)), await boards.ReportVerifiedAsync(board, a, 85_000, CancellationToken.None));
        // A time of 0 is refused as out of range; on a board where the lowest wins it would
        // otherwise take first place.
        Assert.Equal(ReportOutcome.OutOfRange, (await boards.ReportVerifiedAsync(board, a, 0, CancellationToken.None)).Outcome);
        // A value of 1 would beat the times already there, but a fastest board does not accept
        // reports sent by the game.
        Assert.Equal(ReportOutcome.NotOpenToReports, (await boards.ReportFromGameAsync(board, a, 1, CancellationToken.None)).Outcome);

        var top = await server.TopAsync(board);
        var names = top.GetProperty("entries").EnumerateArray().Select(e => e.GetProperty("displayName").GetString()).ToList();
        Assert.Equal(new[] { "Quick", "Slow" }, names);
        Assert.Equal(80_000, top.GetProperty("entries")[0].GetProperty("score").GetInt64());
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task Two_servers_on_one_database_agree(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        // Both start at once: the schema is made once, whichever wins.
        var starting = new[] { TestServer.StartAsync(backend), TestServer.StartAsync(backend) };
        await using var first = await starting[0];
        await using var second = await starting[1];

        var (_, token) = await first.SignUpAsync("Wanderer");
        using (var me = await second.SendAsync(HttpMethod.Get, "/api/v1/players/me", token))
        {
            Assert.Equal(HttpStatusCode.OK, me.StatusCode);
        }

        (await first.ReportAsync(token, Boards.MOST_VICTORY, 4)).Dispose();
        // The second server receives only a 2, so the 4 it answers must come from the shared
        // database and not from its own memory.
        using (var onSecond = await second.ReportAsync(token, Boards.MOST_VICTORY, 2))
        {
            var body = await onSecond.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(4, body.GetProperty("best").GetInt64());
        }

        using (var put = await first.SendAsync(HttpMethod.Put, "/api/v1/slots/SavedGame", token, new ByteArrayContent("{\"coin\":9}"u8.ToArray())))
        {
            Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        }

        using var stale = TestServer.Request(HttpMethod.Put, "/api/v1/slots/SavedGame", token, new ByteArrayContent("x"u8.ToArray()));
        // The slot is at version 1 after the single write above, so naming 7 conflicts. The
        // refusal carries the current version as its ETag, which lets a client retry against it.
        stale.Headers.TryAddWithoutValidation("If-Match", "\"7\"");
        using (var refused = await second.Http.SendAsync(stale))
        {
            Assert.Equal(HttpStatusCode.Conflict, refused.StatusCode);
            Assert.Equal("\"1\"", refused.Headers.ETag!.Tag);
        }

        using var got = await second.SendAsync(HttpMethod.Get, "/api/v1/slots/SavedGame", token);
        Assert.Equal("{\"coin\":9}", await got.Content.ReadAsStringAsync());
        // ToString on a JSON object gives its raw text, so the two servers must answer with the
        // same text, including order and ranks.
        Assert.Equal((await first.TopAsync(Boards.MOST_VICTORY)).ToString(), (await second.TopAsync(Boards.MOST_VICTORY)).ToString());
    }

    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task The_schema_upgrade_runs_once_and_a_newer_schema_is_refused(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        await using (var store = Open(backend))
        {
            await store.MigrateAsync(CancellationToken.None);
            await store.CreatePlayerAsync(new PlayerRow("kept", "Kept"), new byte[] { 9 }, 0, CancellationToken.None);
            // A second migration on a current schema must leave the data alone; the player created
            // before it is looked up next.
            await store.MigrateAsync(CancellationToken.None);
            Assert.Equal("Kept", (await store.FindPlayerAsync(new byte[] { 9 }, CancellationToken.None))!.DisplayName);
        }

        // A new store object on the same database shows that the schema version is read from the
        // database, not remembered by the earlier object.
        await using (var store = Open(backend))
        {
            await store.MigrateAsync(CancellationToken.None);
            Assert.NotNull(await store.FindPlayerAsync(new byte[] { 9 }, CancellationToken.None));
            // Sets a version above the one the store knows, as if a later release had already
            // upgraded this database.
            await Raw(backend, "UPDATE schema_version SET version = 99");
            var e = await Assert.ThrowsAsync<InvalidOperationException>(() => store.MigrateAsync(CancellationToken.None));
            Assert.Contains("newer", e.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A backend has either a connection string, for PostgreSQL, or a data folder, for SQLite. The
    /// caller owns the store and must migrate it before use.
    /// </summary>
    internal static IServicesStore Open(TestBackend backend) =>
        backend.Connection != null ? new PostgresServicesStore(backend.Connection) : new SqliteServicesStore(backend.DataDir!);

    private static async Task Raw(TestBackend backend, string sql)
    {
        if (backend.Connection != null)
        {
            await using var c = new Npgsql.NpgsqlConnection(backend.Connection);
            await c.OpenAsync();
            await using var cmd = new Npgsql.NpgsqlCommand(sql, c);
            await cmd.ExecuteNonQueryAsync();
            return;
        }

        // The path has to name the file the SQLite store uses. By default this connection creates
        // a missing file, so a wrong name would surface as a missing table and not as a missing
        // file.
        await using var s = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(backend.DataDir!, "services.db"));
        await s.OpenAsync();
        await using var q = s.CreateCommand();
        q.CommandText = sql;
        await q.ExecuteNonQueryAsync();
    }
}
