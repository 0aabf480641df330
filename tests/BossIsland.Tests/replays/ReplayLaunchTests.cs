/*
 * Runs the game's command line in-process to check recording a replay, playing it back, refusing
 * bad files and parsing the options. RunMain returns the exit code with output and errors split
 * into lines, and Snapshot reduces a folder to text so that two moments can be compared. Tests
 * that touch the disk use a temporary folder and delete it even on failure.
 */
using BossIsland.Desktop;
using BossIsland.Replays;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Replays;

public class ReplayLaunchTests
{
    private static (int Code, string[] Out, string[] Err) RunMain(params string[] args)
    {
        var (code, output, errors) = GameMain.Run(args);
        return (code, Lines(output), Lines(errors));
    }

    /// <summary>
    /// Empty entries are dropped, so the newline that ends the text does not count as a line.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Joins each path with the hash of its content, in ordinal order because the order of
    /// enumeration is not guaranteed. An added, removed, renamed or changed file alters the text; a
    /// new timestamp alone does not.
    /// </summary>
    private static string Snapshot(string dir) => string.Join("\n", Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal).Select(f => f + "=" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    [Fact]
    public void A_headless_battle_written_with_record_replay_plays_back_to_the_same_summary_without_touching_the_save()
    {
        var dir = Directory.CreateTempSubdirectory("bossisland-replay-run-").FullName;
        try
        {
            var file = Path.Combine(dir, "battle.replay");
            var data = Path.Combine(dir, "data");
            var run = RunMain("--headless", "--stage", "2", "--seconds", "15", "--autoplay", "--seed", "3", "--data-dir", data, "--record-replay", file);
            Assert.Equal(0, run.Code);
            // The run also keeps its own replay in the data folder, so the snapshot below covers
            // it, and a playback that kept another would be noticed.
            Assert.Single(Directory.GetFiles(Path.Combine(data, "replays"), "*.replay"));
            var before = Snapshot(data);

            var play = RunMain("--headless", "--replay", file, "--data-dir", data);

            Assert.Equal(0, play.Code);
            // The last line of output is the summary, and the line before it in the playback gives
            // the verdict.
            Assert.Equal(run.Out[^1], play.Out[^1]);
            Assert.Equal("replay: reproduced the recorded battle", play.Out[^2]);
            Assert.Equal(before, Snapshot(data));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("truncated", "error: replay refused: truncated")]
    [InlineData("oversized", "error: replay refused: oversized")]
    [InlineData("missing", "error: replay refused: cannot read")]
    [InlineData("folder", "error: replay refused: cannot read")]
    public void A_replay_that_cannot_be_played_exits_2_with_one_line(string kind, string start)
    {
        var dir = Directory.CreateTempSubdirectory("bossisland-replay-bad-").FullName;
        try
        {
            var file = Path.Combine(dir, "bad.replay");
            // The "missing" kind has no case, so its file is never created and the read itself
            // fails.
            switch (kind)
            {
                case "truncated":
                    File.WriteAllText(file, "BOSSISLAND REPLAY 1\n{\"game\":\"BossIsland\"");
                    break;
                case "oversized":
                    // One byte over the limit is the smallest size that must be refused.
                    File.WriteAllBytes(file, new byte[ReplayLimits.MaxFileBytes + 1]);
                    break;
                case "folder":
                    Directory.CreateDirectory(file);
                    break;
            }

            var (code, output, errors) = RunMain("--headless", "--replay", file);

            Assert.Equal(2, code);
            // A refusal writes only to the error stream, and there exactly one line.
            Assert.Empty(output);
            Assert.StartsWith(start, Assert.Single(errors), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Replay_options_are_read_and_a_replay_takes_no_battle_options()
    {
        var o = LaunchOptions.Parse(new[] { "--replay", "a.replay", "--headless" }, out var error);
        Assert.Null(error);
        Assert.Equal("a.replay", o!.Replay);
        Assert.Equal("b.replay", LaunchOptions.Parse(new[] { "--stage", "1", "--record-replay", "b.replay" }, out _)!.RecordReplay);
        // The stage comes from the replay, so naming one as well makes Parse return null with an
        // error.
        Assert.Null(LaunchOptions.Parse(new[] { "--replay", "a.replay", "--stage", "2" }, out error));
        Assert.DoesNotContain("\n", error!, StringComparison.Ordinal);
        // An option that lacks its value is refused too.
        Assert.Null(LaunchOptions.Parse(new[] { "--replay" }, out _));
    }
}
