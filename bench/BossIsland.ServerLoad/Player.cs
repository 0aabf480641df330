/*
 * Keeps the state of one simulated player and judges the server's answers against it. During the
 * load, NextScore hands out a score, TimedAsync runs and times the request, and Took or LastSave
 * records what the server accepted. Once the load has ended, VerifyAsync asks the server for the
 * same data and compares. The collections have no locks, so a player's calls must come one after
 * another.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace BossIsland.ServerLoad;

/// <summary>One simulated player: its token, what the server took from it, and its timings.</summary>
internal sealed class Player
{
    /// <summary>
    /// The last score handed out per board, whether or not the server took it; taken holds the
    /// highest accepted one. If 4 fails after 3 was accepted, next is 4 and taken stays 3.
    /// </summary>
    private readonly Dictionary<string, long> next = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> taken = new(StringComparer.Ordinal);

    public Player(string token) => Token = token;

    public string Token { get; }

    public List<double> WriteMs { get; } = new();

    public List<double> ReadMs { get; } = new();

    public List<string> Notes { get; } = new();

    public int Errors { get; private set; }

    public byte[] LastSave { get; set; } = Array.Empty<byte>();

    public long NextScore(string board)
    {
        // An unknown board leaves n at 0, so the first score is 1.
        next.TryGetValue(board, out var n);
        next[board] = n + 1;
        return n + 1;
    }

    public void Took(string board, long score) => taken[board] = Math.Max(score, taken.GetValueOrDefault(board));

    /// <summary>
    /// The time covers the whole delegate, including any reading of the body. Errors and notes are
    /// kept even when measure is false; only the time is dropped. Other exception types pass
    /// through and end the run.
    /// </summary>
    public async Task TimedAsync(bool measure, bool write, Func<Task<HttpStatusCode>> request)
    {
        long start = Stopwatch.GetTimestamp();
        HttpStatusCode status;
        try
        {
            status = await request();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Errors++;
            Notes.Add(e.GetType().Name + ": " + e.Message);
            return;
        }

        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if ((int)status is < 200 or > 299)
        {
            Errors++;
            Notes.Add($"{(write ? "write" : "read")} answered {(int)status}");
            return;
        }

        if (measure)
        {
            (write ? WriteMs : ReadMs).Add(ms);
        }
    }

    /// <summary>Whether the server kept this player's best scores and its last save.</summary>
    public async Task<bool> VerifyAsync(HttpClient http, CancellationToken ct)
    {
        try
        {
            // Only boards with an accepted score are checked, so a player whose reports all failed
            // has nothing to compare here.
            foreach (var (board, score) in taken)
            {
                // Reporting 0 changes nothing and answers the best the server holds.
                using var r = LoadRun.Request(HttpMethod.Post, $"/api/v1/leaderboards/{board}/scores", Token, JsonContent.Create(new { score = 0 }));
                using var answer = await SendPatiently(http, r, ct);
                var best = (await answer.Content.ReadFromJsonAsync<JsonElement>(ct)).GetProperty("best").GetInt64();
                if (best != score)
                {
                    Notes.Add($"board {board}: the server keeps {best}, the last score it took was {score}");
                    return false;
                }
            }

            // Empty means no save was accepted, so there is no slot to expect.
            if (LastSave.Length > 0)
            {
                using var r = LoadRun.Request(HttpMethod.Get, "/api/v1/slots/SavedGame", Token);
                using var answer = await http.SendAsync(r, ct);
                if (!(await answer.Content.ReadAsByteArrayAsync(ct)).AsSpan().SequenceEqual(LastSave))
                {
                    Notes.Add("the slot is not the last save the server took");
                    return false;
                }
            }

            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // An answer without a usable "best" (missing, or not a number) also lands here, so a
            // check that can't be completed counts as not kept.
            Notes.Add("check failed: " + e.Message);
            return false;
        }
    }

    // The check's reports come right after the load: wait out the write limit if the server asks.
    private static async Task<HttpResponseMessage> SendPatiently(HttpClient http, HttpRequestMessage r, CancellationToken ct)
    {
        // The wait comes before each send, whatever the server answered, and 1.1 s outlasts a
        // limit counted per second. A player with scores on both boards waits 2.2 s in all.
        await Task.Delay(1100, ct);
        return await http.SendAsync(r, ct);
    }
}
