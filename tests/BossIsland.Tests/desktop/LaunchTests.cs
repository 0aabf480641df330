using BossIsland.Desktop;

namespace BossIsland.Tests.Desktop;

public class LaunchTests
{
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
        Assert.StartsWith("summary: {\"scene\":\"GameScene\",\"stage\":2,", lines[^1], StringComparison.Ordinal);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_bad_option_exits_with_code_two()
    {
        var previous = Console.Error;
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
}
