/*
 * Starts the built server through the dotnet command and judges it from outside, by its output,
 * exit code and files. The first test tries a few ports until one server listens, asks for its
 * health, sends SIGTERM and waits for a clean end. The second passes an unknown option and expects
 * the process to end by itself.
 */
using System.Diagnostics;
using System.Net;

namespace BossIsland.Server.Tests;

/// <summary>The server as its own process: the one command, the listening line, a clean stop on SIGTERM.</summary>
public sealed class ProcessTests
{
    [SkippableFact]
    public async Task The_server_starts_on_sqlite_says_where_it_listens_and_stops_cleanly_on_sigterm()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGTERM is a Unix signal");
        var dll = Path.Combine(AppContext.BaseDirectory, "BossIsland.Server.dll");
        var data = Path.Combine(Path.GetTempPath(), "bossisland-server-tests", Guid.NewGuid().ToString("N"));
        // Ports of their own, so that the in-process servers of the tests never take them.
        Process? p = null;
        string? listening = null;
        int port = 0;
        // One limit of 60 seconds for all the reads and waits that take this token, so a server
        // that hangs fails the test instead of blocking it.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        for (port = 5242; port <= 5244 && listening == null; port++)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:" + port, "--data", data })
            {
                start.ArgumentList.Add(a);
            }

            p?.Dispose();
            p = Process.Start(start)!;
            var lines = new List<string>();
            // Reads until the listening line appears. A null line means the output was closed
            // because the process ended, and the loop stops with listening still null.
            while (listening == null)
            {
                var line = await p.StandardOutput.ReadLineAsync(cts.Token);
                if (line == null)
                {
                    break;
                }

                lines.Add(line);
                if (line.StartsWith("listening: ", StringComparison.Ordinal))
                {
                    listening = line["listening: ".Length..];
                }
            }

            // Only a taken port leads on to the next try. Any other early end fails at once and
            // shows the output.
            if (listening == null && !string.Join(" ", lines).Contains("address already in use", StringComparison.Ordinal))
            {
                Assert.Fail("the server ended before it listened: " + string.Join(" | ", lines) + await p.StandardError.ReadToEndAsync());
            }
        }

        // The loop adds one more after a successful try: listening on 5242 leaves port at 5243, so
        // this steps back to the port in use.
        port--;
        Assert.True(listening != null, "ports 5242 to 5244 are all taken");
        var server = p!;
        try
        {
            Assert.Equal("http://127.0.0.1:" + port, listening);
            using (var http = new HttpClient())
            {
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(listening + "/healthz")).StatusCode);
            }

            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync(cts.Token);
                Assert.Equal(0, kill.ExitCode);
            }

            // Reads to the end before waiting for the exit, which collects the last lines and
            // keeps a full pipe from holding the server up.
            var rest = await server.StandardOutput.ReadToEndAsync(cts.Token);
            await server.WaitForExitAsync(cts.Token);
            Assert.Equal(0, server.ExitCode);
            Assert.Contains("stopped", rest, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(data, "services.db")));
        }
        finally
        {
            // Still running here means that a check above failed. The process is killed so that it
            // does not outlive the test and keep its port.
            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();

            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void A_bad_option_is_one_line_and_exit_code_2()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "BossIsland.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--bogus");
        using var p = Process.Start(start)!;
        // Read before WaitForExit, since a process blocked on a full error pipe would never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.StartsWith("error: unknown option '--bogus'", err, StringComparison.Ordinal);
    }
}
