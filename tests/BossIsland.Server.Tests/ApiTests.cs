/*
 * Drives a running server over HTTP and checks the status codes, headers and JSON it answers for
 * sign-up, score reports, board reads and save slots. Each test creates its backend first and then
 * starts a server on it, and "await using" disposes them in reverse, so the store outlives the
 * server that uses it. Tests that take a kind run once for each store they are given, and the
 * others name their store. Standing and PutAsync send a write and assert on its answer themselves,
 * so a failure inside them fails the calling test. Tests about time pass in a ManualClock and move
 * it with Advance instead of sleeping.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace BossIsland.Server.Tests;

/// <summary>The HTTP contract: the main paths and every refusal, against both stores.</summary>
public sealed class ApiTests
{
    private const string VICTORY = Boards.MOST_VICTORY;
    private const string DEATH = Boards.MOST_DEATH;

    /// <summary>
    /// Walks one player through sign-up, reports and the board while a rival already holds a score,
    /// because a rank only means something against somebody else.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task A_player_signs_up_reports_keeps_its_best_and_sees_its_rank(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        await using var server = await TestServer.StartAsync(backend);
        var (id, token) = await server.SignUpAsync("스타 Hero_1");
        Assert.Matches("^[0-9a-f]{32}$", id);
        // 16 bytes are 128 bits. The length is measured after decoding, since the text form is
        // about a third longer than the bytes it carries.
        Assert.True(Base64UrlLength(token) >= 16, "a token holds at least 128 random bits");

        using (var me = await server.SendAsync(HttpMethod.Get, "/api/v1/players/me", token))
        {
            var body = await me.Content.ReadFromJsonAsync<JsonElement>();
            Assert.Equal(id, body.GetProperty("playerId").GetString());
            Assert.Equal("스타 Hero_1", body.GetProperty("displayName").GetString());
        }

        var (_, other) = await server.SignUpAsync("Rival");
        // The rival's 5 goes in first, so the 3 that follows must rank second. Each call checks
        // both numbers in the answer to that same report, and the order of the calls is part of
        // the expected values.
        await Standing(server, other, VICTORY, 5, expectRank: 1, expectBest: 5);
        await Standing(server, token, VICTORY, 3, expectRank: 2, expectBest: 3);
        await Standing(server, token, VICTORY, 1, expectRank: 2, expectBest: 3); // a lower report keeps the best
        await Standing(server, token, VICTORY, 5, expectRank: 1, expectBest: 5); // a tie shares the rank
        // Zero is a real score: on a board nobody else has reported to, it ranks first with a best
        // of 0. It also shows that the 5 on the victory board does not leak into this one.
        await Standing(server, token, DEATH, 0, expectRank: 1, expectBest: 0);

        var top = await server.TopAsync(VICTORY);
        Assert.Equal(VICTORY, top.GetProperty("board").GetString());
        var rows = top.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("rank").GetInt64(), e.GetProperty("displayName").GetString()!, e.GetProperty("score").GetInt64())).ToList();
        // The tie is listed in the order the players reached it.
        Assert.Equal(new[] { (1L, "Rival", 5L), (1L, "스타 Hero_1", 5L) }, rows);
        // Both entries share rank 1, so this shows that top limits the number of rows, not the
        // number of ranks.
        var one = await server.TopAsync(VICTORY, top: 1);
        Assert.Single(one.GetProperty("entries").EnumerateArray());
    }

    /// <summary>
    /// Follows one slot through versions 1, 2 and 3. The version rises by one with each accepted
    /// write, and a write that names an older version in If-Match gets 409.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task A_slot_round_trips_its_bytes_with_a_version_and_refuses_a_stale_one(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        await using var server = await TestServer.StartAsync(backend);
        var (_, token) = await server.SignUpAsync();
        // The name holds a Korean letter, which takes several bytes in UTF-8, so a server that
        // re-encoded the text or counted characters would fail the byte comparison below.
        var record = Encoding.UTF8.GetBytes("{\"coin\":120,\"name\":\"별\"}");

        using (var none = await server.SendAsync(HttpMethod.Get, "/api/v1/slots/SavedGame", token))
        {
            Assert.Equal(HttpStatusCode.NotFound, none.StatusCode);
        }

        // With no If-Match the first write creates the slot at version 1. The played time travels
        // in a header beside the body, and the read below must give it back as 4200.
        Assert.Equal(1, await PutAsync(server, token, record, playedMs: 4200, ifMatch: null, HttpStatusCode.OK));
        using (var got = await server.SendAsync(HttpMethod.Get, "/api/v1/slots/SavedGame", token))
        {
            Assert.Equal(HttpStatusCode.OK, got.StatusCode);
            Assert.Equal(record, await got.Content.ReadAsByteArrayAsync());
            Assert.Equal("\"1\"", got.Headers.ETag!.Tag);
            Assert.Equal("4200", got.Headers.GetValues("X-Played-Time-Ms").Single());
        }

        // Sending the same bytes again still makes a new version: the count follows writes, not
        // changes of content.
        Assert.Equal(2, await PutAsync(server, token, record, playedMs: 0, ifMatch: "\"1\"", HttpStatusCode.OK));
        // A writer that still holds version 1 is told the slot moved on, and nothing changes.
        await PutAsync(server, token, Encoding.UTF8.GetBytes("old"), playedMs: 0, ifMatch: "\"1\"", HttpStatusCode.Conflict);
        // Three rules meet here. If-Match is also accepted without quotes, an empty body is a
        // valid save, and the result is 3, which shows that the refused write above did not use up
        // a version.
        Assert.Equal(3, await PutAsync(server, token, Array.Empty<byte>(), playedMs: 0, ifMatch: "2", HttpStatusCode.OK));
        using (var got = await server.SendAsync(HttpMethod.Get, "/api/v1/slots/SavedGame", token))
        {
            Assert.Empty(await got.Content.ReadAsByteArrayAsync());
            Assert.Equal("\"3\"", got.Headers.ETag!.Tag);
        }
    }

    /// <summary>
    /// Both players use the same slot name, so only the token can tell their slots apart.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task A_player_sees_and_writes_only_its_own_slots(string kind)
    {
        await using var backend = await TestBackend.CreateAsync(kind);
        await using var server = await TestServer.StartAsync(backend);
        var (_, alice) = await server.SignUpAsync("Alice");
        var (_, bob) = await server.SignUpAsync("Bob");
        await PutAsync(server, alice, Encoding.UTF8.GetBytes("alice's"), 0, null, HttpStatusCode.OK);

        // Bob gets the same 404 as for a slot that was never written, so the answer does not tell
        // him that Alice has one.
        using (var peek = await server.SendAsync(HttpMethod.Get, "/api/v1/slots/SavedGame", bob))
        {
            Assert.Equal(HttpStatusCode.NotFound, peek.StatusCode);
        }

        // Bob's write must create a slot of his own. If slots were keyed by name alone, it would
        // replace Alice's bytes and the read below would return his.
        await PutAsync(server, bob, Encoding.UTF8.GetBytes("bob's"), 0, null, HttpStatusCode.OK);
        using var mine = await server.SendAsync(HttpMethod.Get, "/api/v1/slots/SavedGame", alice);
        Assert.Equal("alice's", await mine.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// One row for each refusal, run by the theory below. The request text is split at spaces into
    /// method and path, so a path here must not contain one. In the score and name rows, 400 stands
    /// for a body of the wrong shape, such as a score sent as text, and 422 for a well-formed body
    /// whose value is not accepted, such as -1 or 1.5. The slot path writes its slash as %2F so
    /// that it stays inside one path segment.
    /// </summary>
    public static readonly TheoryData<string, string, string?, string?, HttpStatusCode> Refusals = new()
    {
        // what, method and path, token ("good", "unknown", none), body, status
        { "no token", "POST /api/v1/leaderboards/" + VICTORY + "/scores", null, "{\"score\":1}", HttpStatusCode.Unauthorized },
        { "unknown token", "POST /api/v1/leaderboards/" + VICTORY + "/scores", "unknown", "{\"score\":1}", HttpStatusCode.Unauthorized },
        { "no token on a slot write", "PUT /api/v1/slots/SavedGame", null, "x", HttpStatusCode.Unauthorized },
        { "no token on a slot read", "GET /api/v1/slots/SavedGame", null, null, HttpStatusCode.Unauthorized },
        { "no token on me", "GET /api/v1/players/me", null, null, HttpStatusCode.Unauthorized },
        { "unknown board", "POST /api/v1/leaderboards/no_such_board/scores", "good", "{\"score\":1}", HttpStatusCode.NotFound },
        { "unknown board read", "GET /api/v1/leaderboards/no_such_board", null, null, HttpStatusCode.NotFound },
        { "a replay-only board", "POST /api/v1/leaderboards/stage-1-fastest/scores", "good", "{\"score\":1000}", HttpStatusCode.Forbidden },
        { "negative score", "POST /api/v1/leaderboards/" + VICTORY + "/scores", "good", "{\"score\":-1}", HttpStatusCode.UnprocessableEntity },
        { "score over the board's bound", "POST /api/v1/leaderboards/" + DEATH + "/scores", "good", "{\"score\":1000001}", HttpStatusCode.UnprocessableEntity },
        { "fractional score", "POST /api/v1/leaderboards/" + VICTORY + "/scores", "good", "{\"score\":1.5}", HttpStatusCode.UnprocessableEntity },
        { "score beyond 64 bits", "POST /api/v1/leaderboards/" + VICTORY + "/scores", "good", "{\"score\":99999999999999999999}", HttpStatusCode.UnprocessableEntity },
        { "score as text", "POST /api/v1/leaderboards/" + VICTORY + "/scores", "good", "{\"score\":\"3\"}", HttpStatusCode.BadRequest },
        { "not JSON", "POST /api/v1/leaderboards/" + VICTORY + "/scores", "good", "score=3", HttpStatusCode.BadRequest },
        { "JSON but no object", "POST /api/v1/players", null, "[\"Bob\"]", HttpStatusCode.BadRequest },
        { "no display name", "POST /api/v1/players", null, "{}", HttpStatusCode.BadRequest },
        { "markup as a name", "POST /api/v1/players", null, "{\"displayName\":\"<b>Bob</b>\"}", HttpStatusCode.UnprocessableEntity },
        { "a name too long", "POST /api/v1/players", null, "{\"displayName\":\"" + new string('a', 25) + "\"}", HttpStatusCode.UnprocessableEntity },
        { "top over 100", "GET /api/v1/leaderboards/" + VICTORY + "?top=101", null, null, HttpStatusCode.BadRequest },
        { "top zero", "GET /api/v1/leaderboards/" + VICTORY + "?top=0", null, null, HttpStatusCode.BadRequest },
        { "top not a number", "GET /api/v1/leaderboards/" + VICTORY + "?top=ten", null, null, HttpStatusCode.BadRequest },
        { "a slot name with a path", "GET /api/v1/slots/..%2Fetc", "good", null, HttpStatusCode.BadRequest },
        { "a slot that was never written", "GET /api/v1/slots/Other", "good", null, HttpStatusCode.NotFound },
    };

    /// <summary>
    /// Signs up one player, sends the row's request and checks the status, the error body and that
    /// the victory board is still empty. The board check is why a row must never describe a request
    /// that succeeds in reporting a score.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task Each_refusal_answers_its_status_and_changes_nothing(string what, string request, string? token, string? body, HttpStatusCode expected)
    {
        await using var backend = await TestBackend.CreateAsync("sqlite");
        await using var server = await TestServer.StartAsync(backend);
        var (_, good) = await server.SignUpAsync();
        var parts = request.Split(' ');
        // The body is labelled as JSON even when it is not, so the "not JSON" row is refused for
        // its text and not for its content type. A null body sends no content at all.
        using var content = body == null ? null : new StringContent(body, Encoding.UTF8, "application/json");
        // "good" becomes the token of the player just signed up, "unknown" a token that was given
        // to nobody in this fresh store, and null leaves the token out.
        var useToken = token switch { "good" => good, "unknown" => "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", _ => null };
        using var answer = await server.SendAsync(new HttpMethod(parts[0]), parts[1], useToken, content);
        // The row's first column is used only here, to say which case failed, since the status
        // alone would not.
        Assert.True(expected == answer.StatusCode, $"{what}: {answer.StatusCode}");
        var error = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(string.IsNullOrEmpty(error.GetProperty("error").GetString()));
        // HTTP asks a 401 answer to name the scheme the client should use, so the header is
        // checked along with the status. Single also fails the test if more than one scheme is
        // offered.
        if (expected == HttpStatusCode.Unauthorized)
        {
            Assert.Equal("Bearer", answer.Headers.WwwAuthenticate.Single().Scheme);
        }

        Assert.Empty((await server.TopAsync(VICTORY)).GetProperty("entries").EnumerateArray());
    }

    /// <summary>
    /// Covers the two ways a body can be too long: one announces its length in a header, the other
    /// is chunked, so the server learns its size only by counting while it reads.
    /// </summary>
    [Fact]
    public async Task Bodies_over_their_limit_are_refused_whether_or_not_they_say_their_length()
    {
        await using var backend = await TestBackend.CreateAsync("sqlite");
        await using var server = await TestServer.StartAsync(backend);
        var (_, token) = await server.SignUpAsync();
        // 65,537 bytes, one more than a slot accepts. The test ends with a save of exactly 65,536,
        // so both sides of the limit are checked.
        var big = new byte[64 * 1024 + 1];

        // Refused by its declared length before any of it is read: the client, waiting for the
        // server's go-ahead, never has to send it.
        using (var declaredRequest = TestServer.Request(HttpMethod.Put, "/api/v1/slots/SavedGame", token, new ByteArrayContent(big)))
        {
            declaredRequest.Headers.ExpectContinue = true;
            using var declared = await server.Http.SendAsync(declaredRequest);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, declared.StatusCode);
        }

        using (var streamed = await server.SendAsync(HttpMethod.Put, "/api/v1/slots/SavedGame", token, new ChunkedContent(big)))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, streamed.StatusCode);
        }

        // Sign-up has a smaller limit than a slot: 5,000 bytes would fit easily into a save but
        // are refused here. The answer is 413 and not 400, so size is judged before the body is
        // parsed as JSON.
        using (var name = await server.Http.PostAsync("/api/v1/players", new ByteArrayContent(new byte[5000])))
        {
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, name.StatusCode);
        }

        // Exactly the limit is a slot's largest save.
        Assert.Equal(1, await PutAsync(server, token, new byte[64 * 1024], 0, null, HttpStatusCode.OK));
        using var none = await server.SendAsync(HttpMethod.Get, "/api/v1/slots/SavedGame", token);
        Assert.Equal(64 * 1024, (await none.Content.ReadAsByteArrayAsync()).Length);
    }

    /// <summary>
    /// The clock stands still until Advance is called, so all the writes before that fall into the
    /// same second however slowly the test runs. Signing up does not count against the token, since
    /// twenty reports still pass after it.
    /// </summary>
    [Fact]
    public async Task A_token_gets_twenty_writes_a_second_then_429_with_retry_after()
    {
        var clock = new ManualClock();
        await using var backend = await TestBackend.CreateAsync("sqlite");
        await using var server = await TestServer.StartAsync(backend, clock: clock);
        var (_, token) = await server.SignUpAsync();
        var (_, other) = await server.SignUpAsync("Other");
        for (int i = 0; i < 20; i++)
        {
            using var ok = await server.ReportAsync(token, VICTORY, i);
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }

        // The twenty-first write in the same second. Retry-After must say one second, which is
        // exactly how far the clock is moved below before the token may write again.
        using (var refused = await server.ReportAsync(token, VICTORY, 99))
        {
            Assert.Equal((HttpStatusCode)429, refused.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(1), refused.Headers.RetryAfter!.Delta);
        }

        // A slot write is refused as well, so reports and saves draw on one shared allowance for
        // the token rather than one each.
        using (var slot = await server.SendAsync(HttpMethod.Put, "/api/v1/slots/SavedGame", token, new ByteArrayContent(new byte[1])))
        {
            Assert.Equal((HttpStatusCode)429, slot.StatusCode);
        }

        // Reads are not writes, and another player's writes are its own.
        using (var read = await server.SendAsync(HttpMethod.Get, "/api/v1/players/me", token))
        {
            Assert.Equal(HttpStatusCode.OK, read.StatusCode);
        }

        using (var theirs = await server.ReportAsync(other, VICTORY, 1))
        {
            Assert.Equal(HttpStatusCode.OK, theirs.StatusCode);
        }

        clock.Advance(TimeSpan.FromSeconds(1));
        using var later = await server.ReportAsync(token, VICTORY, 99);
        Assert.Equal(HttpStatusCode.OK, later.StatusCode);
        // The refused report was not kept.
        Assert.Equal(99, (await server.TopAsync(VICTORY)).GetProperty("entries")[0].GetProperty("score").GetInt64());
    }

    /// <summary>
    /// Two servers share one store and one clock, and each keeps its own board answer for a while.
    /// The scores 3, 5 and 6 show which answer a read came from, so the order of reports and reads
    /// matters.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TestBackend.Both), MemberType = typeof(TestBackend))]
    public async Task A_board_read_is_never_older_than_a_report_through_the_same_server_and_at_most_a_quarter_second_old(string kind)
    {
        var clock = new ManualClock();
        await using var backend = await TestBackend.CreateAsync(kind);
        await using var first = await TestServer.StartAsync(backend, clock: clock);
        await using var second = await TestServer.StartAsync(backend, clock: clock);
        var (_, token) = await first.SignUpAsync();
        (await first.ReportAsync(token, VICTORY, 3)).Dispose();
        Assert.Equal(3, await Best(first, null));
        // This read makes the second server keep an answer of 3. Without it, the second server
        // would have nothing kept and would fetch the 5 further down, where 3 is expected.
        Assert.Equal(3, await Best(second, null));
        (await first.ReportAsync(token, VICTORY, 5)).Dispose();
        Assert.Equal(5, await Best(first, null)); // its own report makes its kept answer stale
        Assert.Equal(3, await Best(second, null)); // the other process's answer may lag a moment
        // "no-cache" makes the server go past its kept answer, so the same process that just said
        // 3 now says 5.
        Assert.Equal(5, await Best(second, "no-cache"));
        (await second.ReportAsync(token, VICTORY, 6)).Dispose();
        Assert.Equal(5, await Best(first, null));
        // The first server still holds 5, as the 6 went through the other process. Once the clock
        // has moved by the full lifetime, its kept answer no longer counts and the next read finds
        // 6.
        clock.Advance(ServerContext.BoardAnswerLifetime);
        Assert.Equal(6, await Best(first, null));

        // Reads the top score as a client would. A null cacheControl sends no such header, and the
        // index 0 needs a board that already has an entry.
        static async Task<long> Best(TestServer server, string? cacheControl)
        {
            using var r = new HttpRequestMessage(HttpMethod.Get, $"/api/v1/leaderboards/{VICTORY}?top=10");
            if (cacheControl != null)
            {
                r.Headers.TryAddWithoutValidation("Cache-Control", cacheControl);
            }

            using var answer = await server.Http.SendAsync(r);
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
            return body.GetProperty("entries")[0].GetProperty("score").GetInt64();
        }
    }

    /// <summary>
    /// Sends requests that are accepted and requests that are refused, since refusals are where a
    /// request's details tend to be logged, then searches the log and the raw database file for the
    /// token.
    /// </summary>
    [Fact]
    public async Task The_server_logs_no_token_and_keeps_only_its_hash()
    {
        await using var backend = await TestBackend.CreateAsync("sqlite");
        string token;
        await using (var server = await TestServer.StartAsync(backend, writesPerSecond: 2))
        {
            (_, token) = await server.SignUpAsync();
            // Four reports against an allowance of two a second are meant to run into the limit.
            // The oversized save and the altered token after them add further kinds of refusal to
            // the log.
            for (int i = 0; i < 4; i++)
            {
                (await server.ReportAsync(token, VICTORY, i)).Dispose();
            }

            (await server.SendAsync(HttpMethod.Put, "/api/v1/slots/SavedGame", token, new ByteArrayContent(new byte[70_000]))).Dispose();
            (await server.SendAsync(HttpMethod.Get, "/api/v1/players/me", token + "x")).Dispose();
            Assert.DoesNotContain(token, server.Log.ToString(), StringComparison.Ordinal);
        }

        // Read after the block has disposed the server, so the file is searched once the server
        // has finished with it.
        var db = await File.ReadAllBytesAsync(Path.Combine(backend.DataDir!, "services.db"));
        Assert.Equal(-1, IndexOf(db, Encoding.UTF8.GetBytes(token)));
        // Finding the hash shows that the player's row really is in the bytes just read. Without
        // this, the missing token above would prove little.
        Assert.NotEqual(-1, IndexOf(db, Api.Tokens.Hash(token)));
        // Unix file modes cannot be read on Windows. Elsewhere the mode must be exactly read and
        // write for the owner, with nothing for group or others.
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(Path.Combine(backend.DataDir!, "services.db"));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }
    }

    /// <summary>
    /// Needs a database that can be taken away while the server runs, hence the fixed "postgres".
    /// The player signs up before the drop, because afterwards no token could be issued.
    /// </summary>
    [SkippableFact]
    public async Task A_database_that_stops_answering_costs_requests_a_503_not_the_server()
    {
        await using var backend = await TestBackend.CreateAsync("postgres");
        await using var server = await TestServer.StartAsync(backend);
        var (_, token) = await server.SignUpAsync();
        // The check before the drop shows that the 503 below comes from the lost database and not
        // from a server that never was healthy.
        using (var up = await server.Http.GetAsync("/healthz"))
        {
            Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        }

        await backend.DropDatabaseAsync();
        using (var down = await server.Http.GetAsync("/healthz"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, down.StatusCode);
        }

        using (var write = await server.SendAsync(HttpMethod.Post, "/api/v1/players", null, JsonContent.Create(new { displayName = "Late" })))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, write.StatusCode);
        }

        // The player was known before: its report reaches the store and is answered all the same.
        using var report = await server.ReportAsync(token, VICTORY, 1);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, report.StatusCode);
        // Connection errors are the moment when a connection string could end up in the log, so
        // the word is searched for in any letter case.
        Assert.DoesNotContain("Password", server.Log.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Reports a score and checks the answer to that report. The best may differ from the score
    /// just sent: reporting 1 after 3 must still answer 3.
    /// </summary>
    private static async Task Standing(TestServer server, string token, string board, long score, long expectRank, long expectBest)
    {
        using var answer = await server.ReportAsync(token, board, score);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal((expectRank, expectBest), (body.GetProperty("rank").GetInt64(), body.GetProperty("best").GetInt64()));
    }

    /// <summary>
    /// Writes the SavedGame slot and returns its new version. When a refusal is expected, it
    /// returns 0 after checking the status, as there is no version to read.
    /// </summary>
    private static async Task<long> PutAsync(TestServer server, string token, byte[] data, long playedMs, string? ifMatch, HttpStatusCode expected)
    {
        using var r = TestServer.Request(HttpMethod.Put, "/api/v1/slots/SavedGame", token, new ByteArrayContent(data));
        r.Headers.Add("X-Played-Time-Ms", playedMs.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (ifMatch != null)
        {
            // Added without validation because one test sends a bare 2, which is not a well-formed
            // entity tag and which Add would reject before anything was sent.
            r.Headers.TryAddWithoutValidation("If-Match", ifMatch);
        }

        using var answer = await server.Http.SendAsync(r);
        Assert.Equal(expected, answer.StatusCode);
        if (expected != HttpStatusCode.OK)
        {
            return 0;
        }

        var version = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("version").GetInt64();
        // The version appears twice in an answer, as a number in the body and in quotes as the
        // ETag, and the two must agree: 3 goes with "3".
        Assert.Equal("\"" + version + "\"", answer.Headers.ETag!.Tag);
        return version;
    }

    /// <summary>
    /// Counts the bytes behind a base64url text. It restores the two letters that differ from plain
    /// base64 and the dropped padding: 22 characters leave 2 over, so two "=" are added and 16
    /// bytes come out. The outer % 4 keeps a length that is already a multiple of 4 from getting
    /// four.
    /// </summary>
    private static int Base64UrlLength(string token) => Convert.FromBase64String(token.Replace('-', '+').Replace('_', '/') + new string('=', (4 - token.Length % 4) % 4)).Length;

    private static int IndexOf(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle);

    /// <summary>A body sent without a length (chunked).</summary>
    private sealed class ChunkedContent : HttpContent
    {
        private readonly byte[] data;

        public ChunkedContent(byte[] data) => this.data = data;

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            // One piece, so the whole body is on its way before the server cuts it off.
            await stream.WriteAsync(data);
        }

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so it sends no
        /// Content-Length and uses chunked encoding instead. Returning true would turn this into
        /// the declared case.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
