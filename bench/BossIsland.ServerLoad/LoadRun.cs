/*
 * Signs up simulated players over HTTP, lets them load a server at the same time, then checks what
 * the server kept and sums up the timings. RunAsync starts one task per player after sign-up,
 * either PlayAsync (paced turns) or ReadAsync (reads back to back). Both send their requests
 * through Player.TimedAsync, which files each time or error with that player. A player awaits one
 * request before the next, so its state needs no lock while the load runs. The lists are merged
 * and the checks made only after Task.WhenAll, when no load task touches them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace BossIsland.ServerLoad;

/// <summary>
/// Simulated players against a running server. Each signs up, then on its own schedule reports a
/// rising score to one of the two boards and reads a board's top 100; every tenth turn it also saves
/// its slot and loads it back. At the end every player checks that its best score and its slot are the
/// last ones the server took: anything else counts as an error (lost).
/// </summary>
public static class LoadRun
{
    /// <summary>
    /// Turns pick a board by turn % 2, so the two boards get alternate turns.
    /// </summary>
    private static readonly string[] Boards = { "bossisland_leaderboard_most_victory", "bossisland_leaderboard_most_death" };

    public static async Task<LoadResult> RunAsync(LoadOptions o, TextWriter progress)
    {
        // One client serves all players. Its connection limit is at least the player count, so
        // players don't queue for each other's connections, which would show up in the measured
        // times. A request that takes over 30 s ends in TaskCanceledException, which TimedAsync
        // counts as an error.
        using var http = new HttpClient(new SocketsHttpHandler
        {
            MaxConnectionsPerServer = Math.Max(16, o.Players),
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        })
        {
            BaseAddress = o.Url,
            Timeout = TimeSpan.FromSeconds(30),
        };
        if (o.Fresh)
        {
            http.DefaultRequestHeaders.CacheControl = new CacheControlHeaderValue { NoCache = true };
        }

        progress.WriteLine($"signing up {o.Players} players at {o.Url}");
        var players = new Player[o.Players];
        int signUpErrors = 0;
        // At most 32 sign-ups run at once. Each callback writes only its own index of players, so
        // the array needs no lock; the shared error count does need Interlocked.
        await Parallel.ForEachAsync(Enumerable.Range(0, o.Players), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            try
            {
                using var answer = await http.PostAsJsonAsync("/api/v1/players", new { displayName = "Load " + (i + 1).ToString(CultureInfo.InvariantCulture) }, ct);
                answer.EnsureSuccessStatusCode();
                var body = await answer.Content.ReadFromJsonAsync<JsonElement>(ct);
                players[i] = new Player(body.GetProperty("token").GetString()!);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                Interlocked.Increment(ref signUpErrors);
            }
        });

        // A failed sign-up leaves a null in players, which the code below would dereference. So
        // the run ends here with no load sent, and the error count makes the tool exit with 1.
        if (signUpErrors > 0)
        {
            return new LoadResult(o.Players, 0, 0, signUpErrors, 0, 0, 0, 0);
        }

        // The clock starts after sign-up, and offsets, warm-up and end are all times on it. With a
        // 5 s warm-up and 10 s measured, the load runs from 0 to 15 and measuring starts at 5.
        var clock = Stopwatch.StartNew();
        double measureFrom = o.Warmup;
        double end = o.Warmup + o.Seconds;
        var interval = TimeSpan.FromSeconds(1 / o.Rate);
        progress.WriteLine($"{o.Players} players, {o.Rate.ToString(CultureInfo.InvariantCulture)} reports a second each, {o.Warmup.ToString(CultureInfo.InvariantCulture)} s warm-up, {o.Seconds.ToString(CultureInfo.InvariantCulture)} s measured");
        var tasks = new Task[o.Players];
        for (int i = 0; i < o.Players; i++)
        {
            var p = players[i];
            // Spreads the first turns evenly over one interval so the players don't all send at
            // the same instant. At rate 10 the interval is 100 ms; with 100 players, player 50
            // starts at 50 ms.
            var offset = TimeSpan.FromTicks(interval.Ticks * i / o.Players);
            tasks[i] = o.Mode == "reads"
                ? Task.Run(() => ReadAsync(http, p, clock, offset, measureFrom, end))
                : Task.Run(() => PlayAsync(http, p, clock, offset, interval, measureFrom, end));
        }

        await Task.WhenAll(tasks);
        // Time spent on the last answers after the end is cut off: with measureFrom 5, end 15 and
        // the clock at 15.3, this is 10 s. The floor keeps the divisor below above zero.
        double measured = Math.Max(1e-9, Math.Min(clock.Elapsed.TotalSeconds, end) - measureFrom);

        // Nothing lost: each player's best is the last score the server took, its slot the last save.
        int lost = 0;
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (p, ct) =>
        {
            if (!await p.VerifyAsync(http, ct))
            {
                Interlocked.Increment(ref lost);
            }
        });

        var writes = players.SelectMany(p => p.WriteMs).ToList();
        var reads = players.SelectMany(p => p.ReadMs).ToList();
        // Errors from the warm-up count too, as TimedAsync adds them whether or not it is
        // measuring. The write and read lists hold only successful, measured requests.
        int errors = players.Sum(p => p.Errors) + lost;
        if (lost > 0)
        {
            progress.WriteLine($"lost: {lost} players' last score or save was not what the server kept");
        }

        foreach (var p in players)
        {
            // Three notes a player at most, so a failing server does not flood the output; the
            // error total still counts all of them.
            foreach (var note in p.Notes.Take(3))
            {
                progress.WriteLine("error: " + note);
            }
        }

        return new LoadResult(o.Players, writes.Count, reads.Count, errors, writes.Count / measured, reads.Count / measured, P99(writes), P99(reads));
    }

    private static async Task PlayAsync(HttpClient http, Player p, Stopwatch clock, TimeSpan offset, TimeSpan interval, double measureFrom, double end)
    {
        // The time on the clock when the next turn is due.
        var next = offset;
        int turn = 0;
        while (true)
        {
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                await Task.Delay(wait);
            }

            double now = clock.Elapsed.TotalSeconds;
            if (now >= end)
            {
                return;
            }

            // Decided once for the whole turn: with a 5 s warm-up, a turn begun at 4.99 s stays
            // unmeasured even if its requests end after 5 s.
            bool measure = now >= measureFrom;
            turn++;
            var board = Boards[turn % 2];
            long score = p.NextScore(board);
            await ReportAsync(http, p, measure, board, score);
            await ReadTopAsync(http, p, measure, board);

            if (turn % 10 == 0)
            {
                // The turn number makes each save's bytes differ from the player's earlier ones,
                // so an old slot can be told from the new. Turn 10 is the fifth on Boards[0], so
                // it saves coin 10 and totalVictory 5 (scores go up by one per board).
                var save = Encoding.UTF8.GetBytes($"{{\"coin\":{turn},\"totalVictory\":{score}}}");
                await p.TimedAsync(measure, write: true, async () =>
                {
                    using var r = Request(HttpMethod.Put, "/api/v1/slots/SavedGame", p.Token, new ByteArrayContent(save));
                    using var answer = await http.SendAsync(r);
                    if (answer.IsSuccessStatusCode)
                    {
                        // Set only once the server has accepted the save, because the read below
                        // and the final check both compare the slot with it.
                        p.LastSave = save;
                    }

                    return answer.StatusCode;
                });

                await p.TimedAsync(measure, write: false, async () =>
                {
                    using var r = Request(HttpMethod.Get, "/api/v1/slots/SavedGame", p.Token);
                    using var answer = await http.SendAsync(r);
                    var got = await answer.Content.ReadAsByteArrayAsync();
                    // A successful answer with the wrong bytes is turned into a 409, so that
                    // TimedAsync counts it as an error like any other failed status.
                    return answer.IsSuccessStatusCode && !got.AsSpan().SequenceEqual(p.LastSave) ? HttpStatusCode.Conflict : answer.StatusCode;
                });
            }

            // One request at a time per player, never faster than its schedule: a player that fell
            // behind does not burst to catch up (it would run into the per-token write limit).
            next += interval;
            if (next < clock.Elapsed)
            {
                // At rate 10, a turn due at 2.0 s that ends at 2.35 s was to be followed at 2.1 s;
                // the next turn is due at 2.35 s instead, and the missed ones are dropped.
                next = clock.Elapsed;
            }
        }
    }

    // A reader: one report so that the boards have rows, then the top 100 of a board, again and
    // again, as fast as the server answers.
    private static async Task ReadAsync(HttpClient http, Player p, Stopwatch clock, TimeSpan offset, double measureFrom, double end)
    {
        var board = Boards[p.Token.Length % 2];
        long score = p.NextScore(board);
        // Unmeasured, so a "reads" run shows no writes in its result; a failed report still counts
        // as an error.
        await ReportAsync(http, p, measure: false, board, score);

        await Task.Delay(offset);
        int turn = 0;
        while (clock.Elapsed.TotalSeconds < end)
        {
            bool measure = clock.Elapsed.TotalSeconds >= measureFrom;
            await ReadTopAsync(http, p, measure, Boards[turn++ % 2]);
        }
    }

    private static Task ReportAsync(HttpClient http, Player p, bool measure, string board, long score) =>
        p.TimedAsync(measure, write: true, async () =>
        {
            using var r = Request(HttpMethod.Post, $"/api/v1/leaderboards/{board}/scores", p.Token, JsonContent.Create(new { score }));
            using var answer = await http.SendAsync(r);
            if (answer.IsSuccessStatusCode)
            {
                // Only accepted scores are noted, since VerifyAsync later expects the server to
                // hold the highest of them.
                p.Took(board, score);
            }

            return answer.StatusCode;
        });

    private static Task ReadTopAsync(HttpClient http, Player p, bool measure, string board) =>
        p.TimedAsync(measure, write: false, async () =>
        {
            using var answer = await http.GetAsync($"/api/v1/leaderboards/{board}?top=100");
            await answer.Content.ReadAsByteArrayAsync();
            return answer.StatusCode;
        });

    /// <summary>
    /// Builds a new message for each call, as HttpClient refuses to send the same one twice. The
    /// token goes on the message and not on the client, which all players share.
    /// </summary>
    internal static HttpRequestMessage Request(HttpMethod method, string path, string token, HttpContent? content = null)
    {
        var r = new HttpRequestMessage(method, path) { Content = content };
        r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return r;
    }

    /// <summary>
    /// Nearest-rank percentile; sorts the given list in place. For 150 times, 150 × 0.99 = 148.5
    /// rounds up to 149, so the result is index 148, the 149th smallest. An empty list gives 0.
    /// </summary>
    private static double P99(List<double> ms)
    {
        if (ms.Count == 0)
        {
            return 0;
        }

        ms.Sort();
        return ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(ms.Count * 0.99) - 1)];
    }
}

/// <summary>The one line the tool prints.</summary>
public sealed record LoadResult(int Players, int Writes, int Reads, int Errors, double WritesPerSecond, double ReadsPerSecond, double WriteP99Ms, double ReadP99Ms)
{
    public string Line() => string.Create(CultureInfo.InvariantCulture,
        $"load: players={Players} writes={Writes} reads={Reads} errors={Errors} writes/s={WritesPerSecond:F0} reads/s={ReadsPerSecond:F0} write p99={WriteP99Ms:F1} ms read p99={ReadP99Ms:F1} ms");
}
