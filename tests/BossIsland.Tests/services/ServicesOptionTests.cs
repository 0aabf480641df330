/*
 * Checks how LaunchOptions.Parse treats --services: four lower-case modes come back unchanged, a
 * bad or missing value gives null options with an error text, and leaving the option out gives
 * signed-in.
 */
using BossIsland.Desktop;

namespace BossIsland.Tests.Services;

public class ServicesOptionTests
{
    [Theory]
    [InlineData("signed-in")]
    [InlineData("guest")]
    [InlineData("offline")]
    [InlineData("failing")]
    public void Each_services_mode_is_read(string mode)
    {
        var o = LaunchOptions.Parse(new[] { "--services", mode, "--platform", "android" }, out var error);
        Assert.Null(error);
        Assert.Equal(mode, o!.Services);
    }

    [Theory]
    [InlineData("--services")]
    [InlineData("--services", "cloudy")]
    [InlineData("--services", "Guest")]
    [InlineData("--services", "--headless")]
    public void A_bad_services_mode_is_refused_with_one_line(params string[] args)
    {
        // The rows cover a value that is absent, unknown, in the wrong case, and one that is
        // itself an option name, which must not be taken as the mode.
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.StartsWith("--services needs", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_default_is_signed_in_and_the_help_names_the_option()
    {
        Assert.Equal("signed-in", LaunchOptions.Parse(Array.Empty<string>(), out _)!.Services);
        Assert.Contains("--services signed-in|guest|offline|failing", LaunchOptions.Usage, StringComparison.Ordinal);
    }
}
