/*
 * Pins down the order and timing of the frame loop: component hooks, routines and their waits,
 * physics steps, time scale and delayed calls. Each test builds a scene through a LoopFixture,
 * keeps the component it made there, advances by frames or seconds and then reads counters or logs
 * that the small components below fill in. Most of the expected numbers follow from frames of 1/60
 * s and physics steps of 0.02 s, so changing either length would change them.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class FrameSemanticsTests
{
    private sealed class Counter : Component
    {
        public int Frames;
        public int Resumes;
        public readonly List<float> ResumeTimes = new();

        protected internal override void OnFrame() => Frames++;

        public IEnumerator<Wait> WaitSeconds(float s)
        {
            yield return Wait.ForSeconds(s);
            Resumes++;
            // Records scaled time, so a test can check when the routine resumed as well as how
            // often.
            ResumeTimes.Add(Time.Time);
        }

        public IEnumerator<Wait> Ticker(float period)
        {
            while (true)
            {
                yield return Wait.ForSeconds(period);
                Resumes++;
                ResumeTimes.Add(Time.Time);
            }
        }
    }

    /// <summary>Looks at a sibling in its first-run hook: the sibling must already exist.</summary>
    private sealed class NeedsOther : Component
    {
        /// <summary>
        /// Static, so it outlives a test and its scene; the test that uses it clears it first.
        /// </summary>
        public static readonly List<string> Seen = new();
        public Recorder? Other;

        protected internal override void OnCreated() => Seen.Add("created:" + (Other == null ? "none" : "ref"));

        /// <summary>
        /// Looks for the exact entry the recorder writes, which depends on its Id being "b" and on
        /// creation happening at frame 0.
        /// </summary>
        protected internal override void OnFirstRun() => Seen.Add("first:" + (Other!.Calls.Contains("b:created@0") ? "other-created" : "other-missing"));
    }

    [Fact]
    public void Scene_load_creates_every_component_before_any_first_run_and_first_run_precedes_frame()
    {
        NeedsOther.Seen.Clear();
        Recorder? b = null;
        using var f = new LoopFixture(s =>
        {
            var first = s.CreateObject("A").AddComponent<NeedsOther>();
            b = s.CreateObject("B").AddComponent<Recorder>();
            b.Id = "b";
            first.Other = b;
        });

        // Other is assigned only after AddComponent has returned, yet the hook saw it. Creation
        // hooks therefore run once the scene's builder is done, not inside AddComponent.
        Assert.Equal(new[] { "created:ref" }, NeedsOther.Seen);
        Assert.Equal(new[] { "b:created@0", "b:enabled@0" }, b!.Calls);
        f.Frames(1);
        Assert.Equal("first:other-created", NeedsOther.Seen[1]);
        Assert.Equal(new[] { "b:created@0", "b:enabled@0", "b:first@1", "b:frame@1" }, b.Calls);
    }

    [Fact]
    public void Seconds_wait_resumes_on_the_first_frame_at_or_past_its_time()
    {
        Counter? c = null;
        using var f = new LoopFixture(s => c = s.CreateObject("C").AddComponent<Counter>());
        // Starting after one frame puts the start at 1/60 s and the due time at 61/60 s. The next
        // 59 frames reach 60/60 s, just short of it, and one more lands on it.
        f.Frames(1);
        c!.StartRoutine(c.WaitSeconds(1f));
        f.Frames(59);
        Assert.Equal(0, c.Resumes);
        f.Frames(1);
        Assert.Equal(1, c.Resumes);
        Assert.Equal(61f / 60f, c.ResumeTimes[0], 3);
    }

    [Fact]
    public void Waits_do_not_advance_at_time_scale_zero_and_resume_with_the_remaining_time()
    {
        Counter? c = null;
        using var f = new LoopFixture(s => c = s.CreateObject("C").AddComponent<Counter>());
        c!.StartRoutine(c.Ticker(30f));
        f.Seconds(20f);
        f.Loop.Clock.TimeScale = 0;
        f.Seconds(45f);
        // 20 of the 30 s have passed; the 45 s at scale zero must not count. Later 9.9 s bring the
        // total to 29.9, still short, and 0.2 s more to 30.1.
        Assert.Equal(0, c.Resumes);
        f.Loop.Clock.TimeScale = 1;
        f.Seconds(9.9f);
        Assert.Equal(0, c.Resumes);
        f.Seconds(0.2f);
        Assert.Equal(1, c.Resumes);
    }

    [Fact]
    public void Deactivation_ends_routines_but_disabling_the_component_does_not()
    {
        Counter? c = null;
        using var f = new LoopFixture(s => c = s.CreateObject("C").AddComponent<Counter>());
        var r = c!.StartRoutine(c.Ticker(0.5f));
        c.Enabled = false;
        f.Seconds(1.05f);
        Assert.True(r.IsRunning);
        // Resumes at 0.5 s and 1.0 s although the component is disabled, while its OnFrame never
        // ran.
        Assert.Equal(2, c.Resumes);
        Assert.Equal(0, c.Frames);

        c.SceneObject.SetActive(false);
        Assert.False(r.IsRunning);
        c.SceneObject.SetActive(true);
        f.Seconds(1f);
        // Activating the object again does not revive the routine: a second more would have added
        // two resumes.
        Assert.Equal(2, c.Resumes);
    }

    [Fact]
    public void Routine_runs_to_its_first_wait_at_once_and_can_wait_for_another()
    {
        var log = new List<string>();
        Counter? c = null;
        using var f = new LoopFixture(s => c = s.CreateObject("C").AddComponent<Counter>());

        IEnumerator<Wait> Inner()
        {
            log.Add("inner-start");
            yield return Wait.ForSeconds(0.5f);
            log.Add("inner-end");
        }

        IEnumerator<Wait> Outer()
        {
            log.Add("outer-start");
            yield return Wait.For(c!.StartRoutine(Inner()));
            log.Add("outer-end");
        }

        c!.StartRoutine(Outer());
        // Nothing has been stepped yet. StartRoutine runs Outer up to its first wait, and building
        // that wait starts Inner, which runs to its own.
        Assert.Equal(new[] { "outer-start", "inner-start" }, log);
        f.Seconds(0.6f);
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end" }, log);
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        Counter? c = null;
        using var f = new LoopFixture(s => c = s.CreateObject("C").AddComponent<Counter>());
        var a = c!.StartRoutine(c.Ticker(0.1f));
        var b = c.StartRoutine(c.Ticker(0.1f));
        c.StopRoutine(a);
        f.Seconds(0.15f);
        // Routine b resumes at 0.1 s; a second count here would mean that a was still running.
        Assert.Equal(1, c.Resumes);
        c.StopAllRoutines();
        Assert.False(b.IsRunning);
        f.Seconds(0.5f);
        Assert.Equal(1, c.Resumes);
    }

    [Fact]
    public void End_of_frame_and_physics_step_waits()
    {
        var order = new List<string>();
        Counter? c = null;
        using var f = new LoopFixture(s => c = s.CreateObject("C").AddComponent<Counter>());

        IEnumerator<Wait> Body()
        {
            yield return Wait.EndOfFrame;
            order.Add($"eof@{c!.Time.FrameCount}");
            yield return Wait.PhysicsStep;
            order.Add($"phys@{c.Time.FrameCount}");
            yield return Wait.NextFrame;
            order.Add($"frame@{c.Time.FrameCount}");
        }

        // Puts the start of the routine between frames 1 and 2, so the first end of frame it meets
        // is that of frame 2.
        f.Frames(1);
        c!.StartRoutine(Body());
        f.Frames(4);
        // Frame 2 ends it at eof; 1/60 s frames reach the next 0.02 s physics step on frame 3.
        Assert.Equal(new[] { "eof@2", "phys@3", "frame@4" }, order);
    }

    [Fact]
    public void Time_scale_zero_runs_no_physics_step_and_scaled_time_stands_still()
    {
        int steps = 0;
        var phys = new PhysicsCounter(() => steps++);
        using var f = new LoopFixture(s => s.CreateObject("P").AddComponent(phys));
        f.Seconds(1f);
        // One second holds 1 / 0.02 = 50 steps.
        Assert.Equal(50, steps);
        f.Loop.Clock.TimeScale = 0;
        var t = f.Loop.Clock.Time;
        f.Seconds(1f);
        Assert.Equal(50, steps);
        Assert.Equal(t, f.Loop.Clock.Time);
        // Unscaled time runs on through the stopped second, to about 2 s.
        Assert.True(f.Loop.Clock.UnscaledTime > 1.9f);
    }

    private sealed class PhysicsCounter(Action tick) : Component
    {
        protected internal override void OnPhysicsStep() => tick();
    }

    [Fact]
    public void Real_frame_time_is_clamped_to_a_third_of_a_second()
    {
        using var f = new LoopFixture(_ => { });
        f.Loop.Step(5f);
        Assert.Equal(1f / 3f, f.Loop.Clock.DeltaTime, 5);
    }

    [Fact]
    public void Delayed_invocation_by_name_fires_once_after_scaled_time()
    {
        Invoked? c = null;
        using var f = new LoopFixture(s => c = s.CreateObject("I").AddComponent<Invoked>());
        c!.Invoke(nameof(Invoked.Ping), 0.5f);
        // An unknown name must not throw or disturb the call queued before it; it only shows up in
        // the log.
        c.Invoke("NoSuchMethod", 0.1f);
        f.Seconds(0.45f);
        Assert.Equal(0, c.Count);
        f.Seconds(0.1f);
        Assert.Equal(1, c.Count);
        f.Seconds(1f);
        // A further second passes without another call, so the invocation does not repeat.
        Assert.Equal(1, c.Count);
        Assert.Contains(f.Loop.Log.Lines, l => l.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_delayed_invocation_fires_without_allocating_even_the_first_time_and_reports_its_fault()
    {
        // Each pass calls a method never called before; the quietest pass tells (the runtime may compile on this thread in one).
        long quietest = long.MaxValue;
        foreach (var name in new[] { nameof(FirstCall.First), nameof(FirstCall.Second), nameof(FirstCall.Third) })
        {
            FirstCall? c = null;
            using var f = new LoopFixture(s => c = s.CreateObject("I").AddComponent<FirstCall>());
            // 0.01 s is shorter than one frame, so the single step below fires it. Scene setup and
            // this call come before the first reading, which leaves only the firing to be
            // measured.
            c!.Invoke(name, 0.01f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Loop.Step(1f / 60f);
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(1, c.Count);
        }

        Assert.Equal(0, quietest);

        Faulty? faulty = null;
        using var g = new LoopFixture(s => faulty = s.CreateObject("F").AddComponent<Faulty>());
        // With strict errors off, the step has to return normally and leave the fault in the log,
        // with component, method and message.
        g.Loop.StrictErrors = false;
        faulty!.Invoke(nameof(Faulty.Fail), 0f);
        g.Loop.Step(1f / 60f);
        Assert.Contains(g.Loop.Log.Lines, l => l.Contains("Faulty.Fail", StringComparison.Ordinal) && l.Contains("broken", StringComparison.Ordinal));
    }

    private sealed class Invoked : Component
    {
        public int Count;

        public void Ping() => Count++;
    }

    private sealed class FirstCall : Component
    {
        public int Count;

        public void First() => Count++;

        public void Second() => Count++;

        /// <summary>
        /// Internal, unlike the other two, so finding it by name must not be limited to public
        /// methods.
        /// </summary>
        internal void Third() => Count++;
    }

    private sealed class Faulty : Component
    {
        public void Fail() => throw new InvalidOperationException("broken");
    }
}
