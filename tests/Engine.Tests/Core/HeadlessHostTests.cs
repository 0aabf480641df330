/*
 * Drives a FrameLoop through HeadlessHost and checks the statistics a run hands back: how many
 * frames ran, how many were measured after the warm-up, and which of them allocated. The small
 * components inside act as workloads, each causing one known kind of event or allocation. The
 * later tests skip the loop and feed FrameStatsRecorder made-up tick counts, so medians,
 * percentiles and hitches can be worked out by hand. The recorder keeps a fixed number of frames
 * one by one and counts further ones in histograms, so both ranges are tested.
 */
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

    /// <summary>
    /// A scene has to be registered under its name before it can be loaded by that name. The caller
    /// owns the returned loop and disposes it.
    /// </summary>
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
        // Two seconds at 1/60 s make 120 frames; the 30 warm-up frames are run and counted in
        // Frames but not measured, which leaves 90.
        var stats = new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = 2, WarmupFrames = 30 });
        Assert.Equal(120, stats.Frames);
        Assert.Equal(90, stats.MeasuredFrames);
        Assert.Equal(2.0, loop.Clock.UnscaledTimeExact, 3);
    }

    [Fact]
    public void The_time_limit_counts_unscaled_time_so_a_paused_game_still_ends()
    {
        using var loop = LoopWith(_ => { });
        // With a time scale of 0 the game clock stays at 0, so only unscaled time can reach the
        // limit: 0.5 s at 1/60 s is 30 frames.
        loop.Clock.TimeScale = 0;
        var stats = new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = 0.5 });
        Assert.Equal(30, stats.Frames);
        Assert.Equal(0, loop.Clock.Time);
    }

    [Fact]
    public void Stops_on_the_frame_the_game_asks_to_quit()
    {
        // The first step has frame count 1, so the quit is asked for in the tenth step. That frame
        // still counts and no other follows it; the 60 s limit only ends the run if quitting
        // fails.
        using var loop = LoopWith(s => s.CreateObject("q").AddComponent<QuitAt>().Frame = 10);
        var stats = new HeadlessHost(loop).Run(new HostOptions { SecondsLimit = 60 });
        Assert.Equal(10, stats.Frames);
        Assert.True(loop.QuitRequested);
    }

    private sealed class Garbage : Component
    {
        public object? Last;

        /// <summary>
        /// Storing the array in a field keeps the allocation real, so each frame allocates without
        /// any scene event to explain it.
        /// </summary>
        protected internal override void OnFrame() => Last = new byte[64];
    }

    private sealed class Spawner : Component
    {
        protected internal override void OnFrame()
        {
            // Only even frames create an object. After 10 warm-up frames those are 12, 14 and so
            // on to 100, which gives the 45 allocating frames expected below.
            if (Time.FrameCount % 2 == 0)
            {
                Scene.CreateObject("spawned");
            }
        }
    }

    [Fact]
    public void Allocating_frames_in_which_nothing_happened_count_as_steady()
    {
        using var steady = LoopWith(s => s.CreateObject("g").AddComponent<Garbage>());
        var a = new HeadlessHost(steady).Run(new HostOptions { FrameLimit = 100, WarmupFrames = 10 });
        Assert.Equal(90, a.SteadyAllocatingFrames);

        // Creating an object is an event: those frames may allocate.
        using var events = LoopWith(s => s.CreateObject("s").AddComponent<Spawner>());
        var b = new HeadlessHost(events).Run(new HostOptions { FrameLimit = 100, WarmupFrames = 10 });
        Assert.True(b.AllocatingFrames >= 45);
        // Frames that create an object allocate but are not steady, so the steady count must stay
        // well under the total. The bound is a share rather than zero, which leaves room for a few
        // stray allocations.
        Assert.True(b.SteadyAllocatingFrames < b.AllocatingFrames / 2, $"{b.SteadyAllocatingFrames} of {b.AllocatingFrames}");
        Assert.Contains("of them steady", b.ToBenchLine(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Allocates once when created and once on its first run, and has no per-frame hook, so its
    /// whole cost falls where the object is first shown.
    /// </summary>
    private sealed class FirstShowCost : Component
    {
        public object? Made;

        protected internal override void OnCreated() => Made = new byte[64];

        protected internal override void OnFirstRun() => Made = new byte[32];
    }

    private sealed class Revealer : Component
    {
        public readonly List<SceneObject> Hidden = new();
        private int next;

        protected internal override void OnFrame()
        {
            // Shows one hidden object on each tenth frame: with eight of them that is frames 10 to
            // 80. The check on the count makes frames 90 and 100 do nothing.
            if (Time.FrameCount % 10 == 0 && next < Hidden.Count)
            {
                Hidden[next++].SetActive(true);
            }
        }
    }

    [Fact]
    public void Components_made_or_run_first_when_a_hidden_object_is_first_shown_make_an_event_frame()
    {
        using var loop = LoopWith(s =>
        {
            var revealer = s.CreateObject("revealer").AddComponent<Revealer>();
            for (int i = 0; i < 8; i++)
            {
                var hidden = s.CreateObject("hidden" + i);
                hidden.AddComponent<FirstShowCost>();
                // Hooks do not run while the scene is still being built, so switching the object
                // off here puts off both of its allocations until Revealer shows it.
                hidden.SetActive(false);
                revealer.Hidden.Add(hidden);
            }
        });
        // The warm-up ends at frame 5, before the first object is shown at frame 10, so all eight
        // reveals are measured.
        var stats = new HeadlessHost(loop).Run(new HostOptions { FrameLimit = 100, WarmupFrames = 5 });
        Assert.True(stats.AllocatingFrames >= 8, $"{stats.AllocatingFrames} allocating frames");
        Assert.Equal(0, stats.SteadyAllocatingFrames);
    }

    [Fact]
    public void Frame_limit_and_a_loop_that_allocates_nothing()
    {
        using var loop = LoopWith(s => s.CreateObject("idle"));
        var stats = new HeadlessHost(loop).Run(new HostOptions { FrameLimit = 200, WarmupFrames = 50 });
        Assert.Equal(200, stats.Frames);
        // The object has no components, so any byte counted here would come from the loop or the
        // host itself.
        Assert.Equal(0, stats.BytesPerFrame);
    }

    [Fact]
    public void Recorder_takes_the_median_and_nearest_rank_p99_after_the_warm_up()
    {
        var recorder = new FrameStatsRecorder(warmupFrames: 2, capacity: 128);
        // Stopwatch ticks in one millisecond. Add takes its times in ticks, with the draw time
        // second and the allocated bytes last.
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        recorder.Add(1000 * ms, 0, 1000 * ms, 1_000_000); // warm-up, left out
        recorder.Add(1000 * ms, 0, 1000 * ms, 1_000_000);
        for (int i = 1; i <= 100; i++)
        {
            recorder.Add(i * ms, 0, i * ms, i == 100 ? 400 : 0);
        }

        var stats = recorder.Build();
        Assert.Equal(102, stats.Frames);
        Assert.Equal(100, stats.MeasuredFrames);
        // The measured frames last 1 to 100 ms. The median is the mean of the 50th and 51st, (50 +
        // 51) / 2 = 50.5, and the nearest rank for p99 is the 99th value, 99 ms.
        Assert.Equal(50.5, stats.LogicMedianMs, 6);
        Assert.Equal(99, stats.LogicP99Ms, 6);
        // The 400 bytes of the one allocating frame spread over 100 measured frames give 4. Had
        // the warm-up frames counted, their million bytes each would swamp this.
        Assert.Equal(4, stats.BytesPerFrame);
        Assert.Equal(400, stats.MaxBytesInOneFrame);
        Assert.Contains("alloc/frame=4 B", stats.ToBenchLine(), StringComparison.Ordinal);
    }

    [Fact]
    public void Hitches_are_the_frames_over_twice_the_median_after_the_warm_up_and_the_worst_of_them()
    {
        var recorder = new FrameStatsRecorder(warmupFrames: 1, capacity: 64);
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        recorder.Add(500 * ms, 0, 500 * ms, 0); // the warm-up's long first frame is not a hitch
        foreach (int frame in new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10, 20, 25, 25, 90, 10, 10, 10, 10, 10 })
        {
            recorder.Add(frame * ms, 0, frame * ms, 0);
        }

        // The recorder is not given the first frame's time, so it is set on the finished result.
        // Left unset, it prints as a question mark, as the empty recorder below shows.
        var stats = recorder.Build() with { FirstFrameMs = 412.4 };
        Assert.Equal(3, stats.FramesOverTwiceMedian); // 20 ms is exactly twice the 10 ms median: not over
        Assert.Equal(90, stats.WorstFrameMs, 6);
        Assert.Equal("hitches: over2x=3 worst=90.0 ms first-frame=412 ms", stats.ToHitchLine());
        Assert.Equal("hitches: over2x=0 worst=0.0 ms first-frame=? ms", new FrameStatsRecorder(5).Build().ToHitchLine());

        // Past the frames kept one by one the histogram counts them.
        var longRun = new FrameStatsRecorder(warmupFrames: 0, capacity: 16);
        for (int i = 0; i < 20_000; i++)
        {
            // One frame in a hundred takes 35 ms and the rest 10, 11 or 12 ms. The median is 11,
            // so the limit is 22 ms, and 20,000 / 100 = 200 frames are over it.
            long frame = (i % 100 == 99 ? 35 : 10 + i % 3) * ms;
            longRun.Add(frame, 0, frame, 0);
        }

        var summary = longRun.Build();
        Assert.Equal(200, summary.FramesOverTwiceMedian);
        Assert.Equal(35, summary.WorstFrameMs, 6);
    }

    [Fact]
    public void A_run_longer_than_the_kept_frames_is_summarised_in_fixed_memory()
    {
        // 16 frames kept one by one, 100 000 measured: the rest go to the histograms, which do not grow.
        long ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        var random = new Random(7);
        var ticks = new long[100_000];
        var exact = new double[ticks.Length];
        for (int i = 0; i < ticks.Length; i++)
        {
            ticks[i] = (long)(random.NextDouble() * 40 * ms);
            exact[i] = ticks[i] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }

        // The runtime may still be compiling on this thread during a pass; a recorder that grows allocates
        // in every pass, so the quietest of three passes is what it costs.
        FrameStatsRecorder recorder = null!;
        long allocated = long.MaxValue;
        for (int pass = 0; pass < 3; pass++)
        {
            recorder = new FrameStatsRecorder(warmupFrames: 0, capacity: 16);
            // The recorder is built outside the measured call, so its own buffers are not counted.
            // Each pass adds the same ticks, so the last recorder serves for the checks below.
            allocated = Math.Min(allocated, AddAll(recorder, ticks));
        }

        Assert.Equal(0, allocated);
        var stats = recorder.Build();
        Array.Sort(exact);
        Assert.Equal(100_000, stats.MeasuredFrames);
        // An even count takes the mean of the middle two sorted values, at indexes 49,999 and
        // 50,000. The p99 is the 99,000th value, index 98,999. Histogram steps make the results
        // approximate, hence the 0.5% tolerance.
        Assert.Equal((exact[49_999] + exact[50_000]) / 2, stats.FrameMedianMs, 0.005 * stats.FrameMedianMs);
        Assert.Equal(exact[98_999], stats.FrameP99Ms, 0.005 * stats.FrameP99Ms);
        Assert.Equal(stats.FrameMedianMs / 2, stats.DrawMedianMs, 0.005 * stats.DrawMedianMs);
    }

    private static long AddAll(FrameStatsRecorder recorder, long[] ticks)
    {
        // The counter covers this thread alone, so allocations by tests running on other threads
        // do not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in ticks)
        {
            recorder.Add(t, t / 2, t, 0);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Recorder_without_measured_frames_reports_zeros()
    {
        // No frame was added at all, so the median of an empty set must come out as 0 instead of
        // failing.
        var stats = new FrameStatsRecorder(warmupFrames: 5).Build();
        Assert.Equal(0, stats.MeasuredFrames);
        Assert.Equal(0, stats.LogicMedianMs);
    }
}
