/*
 * Checks how the game starts from its command line, at two levels. Some tests call
 * LaunchOptions.Parse alone; others run the game in this process, through Program.Main or
 * GameMain.Run, and look at the exit code, the console text and the files left in the data folder.
 * Code 0 means the run was carried out, and 2 means it was refused before play.
 */
using BossIsland.Desktop;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Desktop;

public class LaunchTests
{
    /// <summary>
    /// Stages 0 and 6 lie just outside the range 1 to 5. The rows with a single item are an unknown
    /// option and two options that lack their value.
    /// </summary>
    [Theory]
    [InlineData("--stage", "0")]
    [InlineData("--stage", "6")]
    [InlineData("--stage", "two")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--platform", "console")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--fly")]
    [InlineData("--data-dir")]
    [InlineData("--language", "fr")]
    [InlineData("--language")]
    public void Bad_options_are_refused_with_one_line(params string[] args)
    {
        // A null result and a filled error go together; the test below checks the reverse, options
        // with a null error.
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--stage", "3", "--headless", "--seconds", "8.5", "--autoplay", "--seed", "42", "--data-dir", "d",
            "--screenshot", "s.png", "--platform", "android", "--editor", "--bench", "--language", "ko",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(3, o!.Stage);
        Assert.True(o.Headless && o.Autoplay && o.Editor && o.Bench);
        Assert.Equal(8.5f, o.Seconds);
        Assert.Equal(42, o.Seed);
        Assert.Equal("d", o.DataDir);
        Assert.Equal("s.png", o.Screenshot);
        Assert.Equal("android", o.Platform);
        Assert.Equal("ko", o.Language);
    }

    [Fact]
    public void A_headless_battle_runs_to_its_time_limit_and_leaves_the_record_on_disk()
    {
        // A new folder for each run keeps an earlier save, or another test's folder lock, from
        // changing the result.
        var dir = Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var previous = Console.Out;
        Console.SetOut(output);
        int code;
        try
        {
            code = Program.Main(new[] { "--headless", "--stage", "2", "--seconds", "8", "--seed", "3", "--data-dir", dir });
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Equal(0, code);
        var saved = File.ReadAllText(Path.Combine(dir, "Saves", "data.json"));
        Assert.StartsWith("{\"coin\":0,\"gem\":0,", saved, StringComparison.Ordinal);
        Assert.Contains("\"currentStage\":2,", saved, StringComparison.Ordinal);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The summary is the last line printed, after the log lines, so a tool can find it without
        // knowing how many lines came before.
        Assert.StartsWith("summary: {\"scene\":\"GameScene\",\"stage\":2,", lines[^1], StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_bad_option_exits_with_code_two()
    {
        var previous = Console.Error;
        // Catches the error text, so that an expected refusal does not clutter the test output.
        Console.SetError(new StringWriter());
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--stage", "9" }));
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_in_one_line_and_exits_2()
    {
        var dir = Directory.CreateTempSubdirectory("bossisland-lock-").FullName;
        try
        {
            // The test holds the lock itself and so plays the part of the first game. The run
            // inside this block must be refused and must leave no save file behind.
            using (var running = Engine.Storage.DataFolderLock.TryAcquire(dir, out _))
            {
                Assert.True(running!.IsHeld);
                var (code, output, errors) = GameMain.Run("--headless", "--stage", "1", "--seconds", "1", "--data-dir", dir);
                Assert.Equal(2, code);
                Assert.Equal("", output);
                var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains("already running", line, StringComparison.Ordinal);
                Assert.False(File.Exists(Path.Combine(dir, "Saves", "data.json")));
            }

            // The lock was released at the end of the block above, so the same command on the same
            // folder now runs.
            Assert.Equal(0, GameMain.Run("--headless", "--stage", "1", "--seconds", "1", "--data-dir", dir).Code);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_plays_the_chosen_stage_and_says_why()
    {
        var root = Directory.CreateTempSubdirectory("bossisland-blocked-").FullName;
        try
        {
            // A file where the data folder should be: nothing can be written under it.
            var dir = Path.Combine(root, "data");
            File.WriteAllText(dir, "not a folder");

            // The stage cannot travel to the battle scene through the save file here, so the
            // summary shows that it gets there without one. A failed save does not change the exit
            // code.
            var (code, output, _) = GameMain.Run("--headless", "--stage", "2", "--seconds", "1", "--seed", "3", "--data-dir", dir);

            Assert.Equal(0, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.StartsWith("summary: {\"scene\":\"GameScene\",\"stage\":2,", lines[^1], StringComparison.Ordinal);
            Assert.Contains("\"bossHealth\":4000,", lines[^1], StringComparison.Ordinal);

            // Lines written while the loop is built reach the console too.
            Assert.Contains(lines, l => l.StartsWith("Preferences key not saved", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("GAME NOT SAVED", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Help_describes_every_option_the_parser_knows()
    {
        var (code, output, _) = GameMain.Run("--help");
        Assert.Equal(0, code);
        Assert.StartsWith(LaunchOptions.Usage + "\n\noptions:\n", output, StringComparison.Ordinal);

        // Every option is a property of the parsed options: DataDir is --data-dir, and so on.
        foreach (var property in typeof(LaunchOptions).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            // Puts a hyphen before a capital that follows a small letter and then lowers the case:
            // DataDir becomes Data-Dir and then --data-dir, while Stage becomes --stage. A new
            // public property on LaunchOptions therefore needs a help entry under the matching
            // name, or this test fails.
            var option = "--" + System.Text.RegularExpressions.Regex.Replace(property.Name, "(?<=[a-z])([A-Z])", "-$1").ToLowerInvariant();
            // The name has to be the whole entry or be followed by a space or a comma, so a longer
            // option that merely begins the same way does not count.
            Assert.Contains(LaunchOptions.OptionHelp, h => h.Option == option || h.Option.StartsWith(option + " ", StringComparison.Ordinal) || h.Option.StartsWith(option + ",", StringComparison.Ordinal));
            Assert.Contains("\n  " + option, output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_bad_option_prints_the_reason_then_the_usage_on_standard_error()
    {
        var (code, output, errors) = GameMain.Run("--fly");
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Line ends are made alike first, because the console writes them differently on Windows.
        Assert.Equal("error: unknown option '--fly'\n" + LaunchOptions.Usage + "\n", errors.Replace("\r\n", "\n", StringComparison.Ordinal));
    }
}
