/*
 * Hosts the real server inside the test process and wraps the HTTP calls that tests repeat.
 * StartAsync looks for a free port in a small fixed range, using a counter shared by the whole
 * process so that successive servers begin at different ports. The helpers build on one another:
 * Request makes the message, SendAsync sends it, and ReportAsync adds the score body. ManualClock
 * can be passed to StartAsync so that a test controls the time the server sees.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace BossIsland.Server.Tests;

/// <summary>A server started in the test process on 127.0.0.1, with a client that talks to it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    // The ports the tests' servers may take; the first free one is used.
    public const int FIRST_PORT = 5231;
    /// <summary>
    /// Inclusive, so the range holds 5241 - 5231 + 1 = 11 ports.
    /// </summary>
    public const int LAST_PORT = 5241;

    /// <summary>
    /// Begins at -1 so that the first increment gives 0 and with it FIRST_PORT.
    /// </summary>
    private static int nextPort = -1;

    private TestServer(ServicesServer server, StringWriter log)
    {
        Server = server;
        Log = log;
        BaseUrl = server.Urls[0];
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public ServicesServer Server { get; }

    /// <summary>Everything the server printed: its start-up lines and its log.</summary>
    public StringWriter Log { get; }

    public string BaseUrl { get; }

    public HttpClient Http { get; }

    public static async Task<TestServer> StartAsync(TestBackend backend, int writesPerSecond = 20, TimeProvider? clock = null)
    {
        // One attempt for each port in the range. Only an IOException moves on to the next; other
        // start-up errors reach the test.
        for (int attempt = 0; attempt <= LAST_PORT - FIRST_PORT; attempt++)
        {
            // The cast to uint keeps the remainder from going negative once the counter overflows.
            // A counter of 12 gives 12 % 11 = 1, which is port 5232.
            int port = FIRST_PORT + (int)((uint)Interlocked.Increment(ref nextPort) % (LAST_PORT - FIRST_PORT + 1));

            // A new writer for each attempt keeps the output of a failed start out of the log a
            // test reads.
            var log = new StringWriter(CultureInfo.InvariantCulture);
            try
            {
                var url = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
                // The server may write from several threads and StringWriter is not thread-safe,
                // hence the synchronized wrapper.
                var server = await ServicesServer.StartAsync(backend.Options(url, writesPerSecond), TextWriter.Synchronized(log), CancellationToken.None, clock);
                return new TestServer(server, log);
            }
            catch (IOException)
            {
                // Taken by another test or program: try the next port.
            }
        }

        throw new InvalidOperationException($"no free port from {FIRST_PORT} to {LAST_PORT}");
    }

    /// <summary>Signs a new player up; answers the player's id and token.</summary>
    public async Task<(string PlayerId, string Token)> SignUpAsync(string name = "Tester")
    {
        using var answer = await Http.PostAsJsonAsync("/api/v1/players", new { displayName = name });
        Assert.Equal(HttpStatusCode.Created, answer.StatusCode);
        var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("playerId").GetString()!, body.GetProperty("token").GetString()!);
    }

    /// <summary>
    /// HttpClient refuses to send the same message twice, so a new one is needed for each send. The
    /// caller disposes it.
    /// </summary>
    public static HttpRequestMessage Request(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        var r = new HttpRequestMessage(method, path) { Content = content };
        if (token != null)
        {
            r.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        return r;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        // Disposing the request here does not affect the response, whose body SendAsync has by
        // default read in full before it returns.
        using var r = Request(method, path, token, content);
        return await Http.SendAsync(r);
    }

    public async Task<HttpResponseMessage> ReportAsync(string token, string board, long score) =>
        await SendAsync(HttpMethod.Post, $"/api/v1/leaderboards/{board}/scores", token, JsonContent.Create(new { score }));

    public async Task<JsonElement> TopAsync(string board, int top = 100)
    {
        using var answer = await Http.GetAsync($"/api/v1/leaderboards/{board}?top={top}");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its idle connections are closed before the server shuts down.
        Http.Dispose();
        await Server.DisposeAsync();
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : TimeProvider
{
    /// <summary>
    /// The time elapsed since the start, in ticks of 100 ns. Server threads may read it while the
    /// test advances it, so access goes through Interlocked.
    /// </summary>
    private long ticks;

    /// <summary>
    /// Matches the unit of the counter, so that advancing by one second is measured as exactly one
    /// second by elapsed-time calculations.
    /// </summary>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref ticks);

    /// <summary>
    /// Derived from the same counter as GetTimestamp, so wall-clock time and elapsed time move
    /// together.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero).AddTicks(Interlocked.Read(ref ticks));

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}
