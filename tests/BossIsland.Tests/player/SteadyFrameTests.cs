using BossIsland.Content;
using BossIsland.Tests.Support;
using Engine.Core;

namespace BossIsland.Tests.Player;

/// <summary>
/// The built-in player's runs, from the first second on: a frame in which nothing is created, begun or
/// logged allocates nothing (the countdown, the first press of each button, the first warning and the
/// first look at each kind of hazard included).
/// </summary>
public class SteadyFrameTests
{
    [Theory]
    [InlineData(null, 1, 14.0)]
    [InlineData(null, 5, 14.0)]
    [InlineData(GameScenes.Title, 0, 24.0)]
    public void No_steady_frame_of_the_built_in_players_run_allocates(string? scene, int stage, double seconds)
    {
        // A first run lets the runtime's compiler settle: it may allocate on this thread once per method.
        _ = Run(scene, stage, seconds);
        var stats = Run(scene, stage, seconds);
        Assert.True(stats.MeasuredFrames > 600, $"{stats.MeasuredFrames} frames measured");
        Assert.Equal(0, stats.SteadyAllocatingFrames);
    }

    private static FrameStats Run(string? scene, int stage, double seconds)
    {
        using var f = new GameFixture(seed: 3, autoplay: true);
        if (scene == null)
        {
            f.StartBattle(stage);
        }
        else
        {
            f.Loop.LoadSceneNow(scene);
        }

        var stats = new HeadlessHost(f.Loop).Run(new HostOptions { SecondsLimit = seconds, WarmupFrames = 60 });
        // From the title the pilot has shopped, entered a stage and seen its countdown through.
        Assert.Equal(GameScenes.Battle, f.Scene.Name);
        Assert.True(BossIsland.Battle.GameSceneGM.instance!.gameStarted);
        return stats;
    }
}
