/*
 * Starts the game through its command-line entry point and checks the game-speed option by exit
 * code and by the JSON summary printed at the end. Run hands back both. The first test relies on
 * the order of its three runs, which share one data folder, so that a speed given once is found
 * again by the next start.
 */
using System.Text.Json;
using BossIsland.Desktop;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Options;

public class GameSpeedOptionTests
{
    /// <summary>
    /// Takes the last output line beginning with "summary: ". Without one the element is undefined
    /// and reading a property throws, so callers check the exit code first. Clone detaches the
    /// element from the parsed document.
    /// </summary>
    private static (int Code, JsonElement Summary) Run(params string[] args)
    {
        var (code, output, _) = GameMain.Run(args);
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith("summary: ", StringComparison.Ordinal));
        return (code, last == null ? default : JsonDocument.Parse(last["summary: ".Length..]).RootElement.Clone());
    }

    [Fact]
    public void Half_speed_runs_twice_the_frames_for_the_same_game_time_and_is_kept_for_the_next_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bossisland-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var (code, full) = Run("--headless", "--stage", "1", "--seconds", "8", "--seed", "3", "--data-dir", dir);
            Assert.Equal(0, code);
            var (code50, half) = Run("--headless", "--stage", "1", "--seconds", "8", "--seed", "3", "--data-dir", dir, "--game-speed", "50");
            Assert.Equal(0, code50);
            // Passes no speed: the 50 expected below can only come from the data folder the
            // previous run used.
            var (codeNext, next) = Run("--headless", "--stage", "1", "--seconds", "8", "--seed", "3", "--data-dir", dir);
            Assert.Equal(0, codeNext);

            Assert.Equal(100, full.GetProperty("gameSpeed").GetInt32());
            // 8 seconds at 60 frames each make 480; at half speed the same game time takes 960.
            Assert.Equal(480, full.GetProperty("frames").GetInt32());
            foreach (var slow in new[] { half, next })
            {
                Assert.Equal(50, slow.GetProperty("gameSpeed").GetInt32());
                Assert.Equal(960, slow.GetProperty("frames").GetInt32());
                Assert.Equal(full.GetProperty("timer").GetInt32(), slow.GetProperty("timer").GetInt32());
            }
        }
        finally
        {
            // A run that fails early may not have created the folder.
            if (Directory.Exists(dir))
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Covers values just outside the limits, a fraction and a word. Each must be refused both by
    /// the whole program and by LaunchOptions.Parse, which returns null and names the option in its
    /// error.
    /// </summary>
    [Theory]
    [InlineData("10")]
    [InlineData("49")]
    [InlineData("101")]
    [InlineData("75.5")]
    [InlineData("fast")]
    public void A_game_speed_outside_50_to_100_is_refused_with_exit_code_2(string value)
    {
        var (code, _) = Run("--headless", "--stage", "1", "--seconds", "1", "--game-speed", value);
        Assert.Equal(2, code);
        Assert.Null(LaunchOptions.Parse(new[] { "--game-speed", value }, out var error));
        Assert.Contains("--game-speed", error, StringComparison.Ordinal);
    }
}
