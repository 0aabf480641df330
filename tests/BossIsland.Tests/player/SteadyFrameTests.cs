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

    [Fact]
    public void No_steady_frame_of_a_campaign_through_several_won_battles_allocates()
    {
        // Ends of battles (the dead boss's fade) and bosses of many parts (their colliders joining the world).
        _ = RunCampaign(900);
        var (stats, victories) = RunCampaign(900);
        Assert.True(victories >= 3, $"{victories} battles won");
        Assert.Equal(0, stats.SteadyAllocatingFrames);
    }

    private static (FrameStats Stats, int Victories) RunCampaign(double seconds)
    {
        using var f = new GameFixture(seed: 3, autoplay: true);
        f.Loop.LoadSceneNow(GameScenes.Title);
        var stats = new HeadlessHost(f.Loop).Run(new HostOptions { SecondsLimit = seconds, WarmupFrames = 60 });
        return (stats, f.Store.TotalVictories);
    }

    [Fact]
    public void A_long_battle_at_the_windows_uneven_frame_steps_allocates_nothing_in_steady_frames()
    {
        // The window's steps change from frame to frame (real frame times to 0.1 ms), so the battle's
        // replay body takes a few bytes a frame: past the 16 KB it once began with inside two minutes.
        _ = RunUneven(frames: 9000);
        var stats = RunUneven(frames: 9000);
        Assert.True(stats.MeasuredFrames > 8000, $"{stats.MeasuredFrames} frames measured");
        Assert.Equal(0, stats.SteadyAllocatingFrames);
    }

    [Fact]
    public void A_won_battle_allocates_nothing_in_steady_frames_to_the_dead_bosss_fade()
    {
        // The worm queen: a boss of many parts whose colliders join the hero's world at the start.
        _ = RunToVictory(stage: 3);
        var stats = RunToVictory(stage: 3);
        Assert.Equal(0, stats.SteadyAllocatingFrames);
    }

    private static FrameStats RunToVictory(int stage)
    {
        using var f = new GameFixture(seed: 3, autoplay: true);
        f.WithRecord(s =>
        {
            s.CurrentStage = stage;
            s.StrengthLV = 40;
        });
        f.Loop.LoadSceneNow(GameScenes.Battle);
        var recorder = new FrameStatsRecorder(warmupFrames: 60, capacity: FrameStatsRecorder.MaxExactFrames);
        var events = default(FrameEvents);
        int after = 0;
        for (int i = 0; i < 60 * 240 && after < 60 * 6; i++)
        {
            events.Begin(f.Loop);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Loop.Step(GameFixture.Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            recorder.Add(0, 0, 0, bytes, events.Happened(f.Loop));
            if (BossIsland.Battle.GameSceneGM.victory)
            {
                after++;
            }
        }

        // Six seconds past the win: the body turned see-through, faded and was put away.
        Assert.Equal(60 * 6, after);
        return recorder.Build();
    }

    private static FrameStats RunUneven(int frames)
    {
        using var f = new GameFixture(seed: 3, autoplay: true);
        f.StartBattle(1);
        float[] steps = { 0.0166f, 0.0171f, 0.0158f, 0.0169f, 0.0163f, 0.0175f, 0.0161f };
        var recorder = new FrameStatsRecorder(warmupFrames: 60, capacity: FrameStatsRecorder.MaxExactFrames);
        var events = default(FrameEvents);
        for (int i = 0; i < frames; i++)
        {
            events.Begin(f.Loop);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Loop.Step(steps[i % steps.Length]);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            recorder.Add(0, 0, 0, bytes, events.Happened(f.Loop));
        }

        return recorder.Build();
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
