using Engine.Core;

namespace Engine.Tests.Core;

public class HeadlessHostTests
{
    private sealed class QuitAt : Component
    {
        public int Frame;

        protected internal override void OnFrame()
        {
            if (Time.FrameCount == Frame)
            {
                Loop.Quit();
            }
        }
    }

    private static FrameLoop LoopWith(Action<Scene> build)
    {
        var loop = new FrameLoop(7);
        loop.RegisterScene("Test", build);
        loop.LoadSceneNow("Test");
        return loop;
    }

    [Fact]
    public void Runs_fixed_sixtieth_frames_until_the_time_limit()
    {
        using var loop = LoopWith(_ => { });
        var stats = new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = 2, WarmupFrames = 30 });
        Assert.Equal(120, stats.Frames);
        Assert.Equal(90, stats.MeasuredFrames);
        Assert.Equal(2.0, loop.Clock.UnscaledTimeExact, 3);
    }

    [Fact]
    public void The_time_limit_counts_unscaled_time_so_a_paused_game_still_ends()
    {
        using var loop = LoopWith(_ => { });
        loop.Clock.TimeScale = 0;
        var stats = new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = 0.5 });
        Assert.Equal(30, stats.Frames);
        Assert.Equal(0, loop.Clock.Time);
    }

    [Fact]
    public void Stops_on_the_frame_the_game_asks_to_quit()
    {
        using var loop = LoopWith(s => s.CreateObject("q").AddComponent<QuitAt>().Frame = 10);
        var stats = new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = 60 });
        Assert.Equal(10, stats.Frames);
        Assert.True(loop.QuitRequested);
    }

    [Fact]
    public void Frame_limit_and_a_loop_that_allocates_nothing()
    {
        using var loop = LoopWith(s => s.CreateObject("idle"));
        var stats = new HeadlessHost(loop).Run(new HostOptions { FrameLimit = 200, WarmupFrames = 50 });
        Assert.Equal(200, stats.Frames);
        Assert.Equal(0, stats.BytesPerFrame);
    }

    [Fact]
    public void Recorder_takes_the_median_and_nearest_rank_p99_after_the_warm_up()
    {
        var recorder = new FrameStatsRecorder(warmupFrames: 2, capacity: 16);
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        recorder.Add(1000 * ms, 0, 1000 * ms, 1_000_000); // warm-up, left out
        recorder.Add(1000 * ms, 0, 1000 * ms, 1_000_000);
        for (int i = 1; i <= 100; i++)
        {
            recorder.Add(i * ms, 0, i * ms, i == 100 ? 400 : 0); // grows past the capacity
        }

        var stats = recorder.Build();
        Assert.Equal(102, stats.Frames);
        Assert.Equal(100, stats.MeasuredFrames);
        Assert.Equal(50.5, stats.LogicMedianMs, 6);
        Assert.Equal(99, stats.LogicP99Ms, 6);
        Assert.Equal(4, stats.BytesPerFrame);
        Assert.Equal(400, stats.MaxBytesInOneFrame);
        Assert.Contains("alloc/frame=4 B", stats.ToBenchLine(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_run_keeps_a_bounded_even_subset_and_still_counts_every_frame()
    {
        var recorder = new FrameStatsRecorder(warmupFrames: 0, capacity: int.MaxValue);
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        int n = FrameStatsRecorder.MaxSamples * 5 + 3;
        for (int i = 0; i < n; i++)
        {
            long t = (i % 1001 + 1) * ms; // 1 to 1001 ms, evenly over the run
            recorder.Add(t, 0, t, i % 2 == 0 ? 8 : 0);
        }

        var stats = recorder.Build();
        Assert.Equal(n, stats.MeasuredFrames);
        Assert.Equal(4, stats.BytesPerFrame, 3);
        Assert.Equal((n + 1) / 2, stats.AllocatingFrames);
        Assert.InRange(stats.LogicMedianMs, 496, 506);
        Assert.InRange(stats.LogicP99Ms, 985, 1001);
    }

    [Fact]
    public void Recorder_without_measured_frames_reports_zeros()
    {
        var stats = new FrameStatsRecorder(warmupFrames: 5).Build();
        Assert.Equal(0, stats.MeasuredFrames);
        Assert.Equal(0, stats.LogicMedianMs);
    }
}
