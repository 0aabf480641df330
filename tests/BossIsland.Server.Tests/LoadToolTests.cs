/*
 * Runs the load tool inside the test process against a server on a real local address, and checks
 * its option parsing separately without any server. Options go through LoadOptions.TryParse first,
 * and only a parsed set reaches LoadRun.
 */
using BossIsland.ServerLoad;

namespace BossIsland.Server.Tests;

/// <summary>The load tool against a test server: its one line, and its check that nothing was lost (no speed is judged here).</summary>
public sealed class LoadToolTests
{
    [Theory]
    [InlineData("mixed")]
    [InlineData("reads")]
    public async Task A_short_run_reports_its_line_with_no_errors(string mode)
    {
        await using var backend = await TestBackend.CreateAsync("sqlite");
        await using var server = await TestServer.StartAsync(backend);
        // No warm-up and a run of 1.2 seconds keep the test short. The parser's own error is the
        // assertion's message, so a refused option explains itself.
        Assert.True(LoadOptions.TryParse(new[] { "--url", server.BaseUrl, "--players", "3", "--seconds", "1.2", "--warmup", "0", "--mode", mode }, out var options, out var error), error);
        var result = await LoadRun.RunAsync(options, TextWriter.Null);
        Assert.Equal(0, result.Errors);
        Assert.True(result.Reads > 0);
        // Works both ways: "mixed" must have written something, and "reads" must not have written
        // at all.
        Assert.Equal(mode == "mixed", result.Writes > 0);
        Assert.Matches(@"^load: players=3 writes=\d+ reads=\d+ errors=0 writes/s=\d+ reads/s=\d+ write p99=\d+\.\d ms read p99=\d+\.\d ms$", result.Line());
    }

    [Theory]
    [InlineData(new string[0], "--url is needed")]
    [InlineData(new[] { "--url", "ftp://x" }, "bad value for --url")]
    [InlineData(new[] { "--url", "http://127.0.0.1:1", "--rate", "25" }, "bad value for --rate")]
    [InlineData(new[] { "--url", "http://127.0.0.1:1", "--mode", "writes" }, "bad value for --mode")]
    [InlineData(new[] { "--url", "http://127.0.0.1:1", "--speed", "2" }, "unknown option")]
    public void Bad_options_are_refused_with_the_reason(string[] args, string reason)
    {
        Assert.False(LoadOptions.TryParse(args, out _, out var error));
        // Only the start is compared, so the tool may add details after the reason.
        Assert.StartsWith(reason, error, StringComparison.Ordinal);
    }
}
