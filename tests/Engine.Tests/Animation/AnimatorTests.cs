/*
 * Drives an Animator through game time and checks its states, its clock and the events it sends.
 * All but the test of building mistakes put an AnimatorController into an AnimTestScene, set
 * parameters, step the loop and read the scene's EventRecorder, which keeps the time and state of
 * what it heard. The expected numbers follow from clip lengths, event times, speeds and frame
 * steps, so changing one of these means working out the others again. The allocation test calls
 * the animation system directly, to measure it without the rest of the loop.
 */
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private static AnimatorController RollThenIdle()
    {
        // The events are added out of time order on purpose: hearing Start, MiddleOfRoll, End
        // shows that they are sent by time and not by the order of adding.
        var roll = new AnimationClip("Roll", 0.55f)
            .AddEvent(0.5f, "End")
            .AddEvent(0.07f, "Start")
            .AddEvent(0.27f, "MiddleOfRoll");
        var c = new AnimatorController("Hero");
        // The first state added is the one the animator starts in, so Roll plays without a trigger
        // or a Play call.
        c.AddState("Roll", roll);
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.AddTransition("Roll", "Idle").AtExitTime();
        return c;
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    [InlineData(0.5f)] // clamped by the clock to a third of a second
    public void Events_fire_once_each_in_order_in_the_frame_that_reaches_their_time(float step)
    {
        using var t = new AnimTestScene(RollThenIdle());
        t.Run(1.5f, step);
        // Read after the run, this is the step as the clock applied it: a third of a second for
        // the 0.5 row, not the half second asked for.
        float dt = t.Loop.Clock.DeltaTime;

        var heard = t.Recorder.Heard;
        Assert.Equal(new[] { "Start", "MiddleOfRoll", "End" }, heard.ConvertAll(h => h.Name));
        float[] times = { 0.07f, 0.27f, 0.5f };
        for (int i = 0; i < times.Length; i++)
        {
            // An event may be late by at most one step. With steps of a third, the frame ending at
            // 0.333 sends Start and MiddleOfRoll, and the one ending at 0.667 sends End.
            Assert.InRange(heard[i].Time, times[i] - 1e-5f, times[i] + dt);
            // In that second long frame Roll also ends, at 0.55, yet End still reports Roll:
            // events before the end are sent before the state changes.
            Assert.Equal("Roll", heard[i].State);
        }

        Assert.Equal("Idle", t.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData(1.5f, 0.778f, 1f / 60)]
    [InlineData(1.5f, 0.778f, 1f / 30)]
    [InlineData(1.3f, 0.8976924f, 1f / 60)]
    [InlineData(1.3f, 0.8976924f, 1f / 30)]
    public void Speed_parameter_scales_the_clip_so_it_ends_at_length_over_speed(float speed, float expectedEnd, float step)
    {
        // The event sits exactly on the clip's end, the latest time allowed, and must still be
        // sent although the state is left at that same moment.
        var attack = new AnimationClip("BasicAttack1", 1.167f).AddEvent(1.167f, "AttackOver");
        var c = new AnimatorController();
        c.AddState("Attack", attack, speedParameter: "AnimSpeed");
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.AddTransition("Attack", "Idle").AtExitTime();
        using var t = new AnimTestScene(c);
        t.Animator.SetFloat("AnimSpeed", speed);

        // Stays at -1 if Idle is not reached within two seconds, which then fails the range check.
        float leftAt = -1;
        while (t.Loop.Clock.Time < 2f && leftAt < 0)
        {
            t.Loop.Step(step);
            if (t.Animator.IsInState("Idle"))
            {
                leftAt = t.Loop.Clock.Time;
            }
        }

        // The expected end is length over speed: 1.167 / 1.5 = 0.778 and 1.167 / 1.3 = 0.8977. The
        // first frame at or past that time makes the change.
        Assert.InRange(leftAt, expectedEnd - 1e-4f, expectedEnd + step);
        var over = Assert.Single(t.Recorder.Heard);
        Assert.Equal(leftAt, over.Time);

        // Time past the end of the clip carries into the next state.
        Assert.Equal(leftAt - expectedEnd, t.Animator.StateTime, 3);
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(0.25f)]
    public void Exit_time_chain_keeps_each_state_length_whatever_the_frame_step(float step)
    {
        var c = new AnimatorController();
        c.AddState("A", new AnimationClip("A", 0.3f).AddEvent(0, "A0"));
        c.AddState("B", new AnimationClip("B", 0.3f).AddEvent(0, "B0"));
        c.AddState("C", new AnimationClip("C", 1f, loop: true).AddEvent(0, "C0"));
        c.AddTransition("A", "B").AtExitTime();
        c.AddTransition("B", "C").AtExitTime();
        using var t = new AnimTestScene(c);

        t.Run(1.0f, step);

        Assert.Equal("C", t.Animator.CurrentStateName);
        // A and B last 0.3 s each, so C begins at 0.6 whatever the step. With steps of 0.25 it is
        // 0.4 s in at 1.0. Were the leftover dropped at each change, A would end at 0.5 and B only
        // at 1.0, leaving C at 0.
        Assert.Equal(t.Loop.Clock.Time - 0.6f, t.Animator.StateTime, 4);
        // An event at time 0 is sent as its state begins, for the starting state as well as for
        // those entered partway through a frame.
        Assert.Equal(new[] { "A0", "B0", "C0" }, t.Recorder.Heard.ConvertAll(h => h.Name));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_takes_it()
    {
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.AddState("Attack", new AnimationClip("Attack", 0.5f).AddEvent(0.1f, "Hit"));
        c.AddTransition("Idle", "Attack").WhenTrigger("BasicAttack1");
        c.AddTransition("Attack", "Idle").AtExitTime();
        using var t = new AnimTestScene(c);
        t.Run(0.1f);

        t.Animator.SetTrigger("BasicAttack1");
        t.Loop.Step(1f / 60);
        Assert.Equal("Attack", t.Animator.CurrentStateName);
        Assert.False(t.Animator.IsTriggerSet("BasicAttack1"));

        // Long enough for Attack to end and Idle to be left again. A trigger still set would start
        // a second Attack and a second Hit.
        t.Run(1.5f);
        Assert.Equal("Idle", t.Animator.CurrentStateName);
        Assert.Equal(1, t.Recorder.Count("Hit"));

        // A reset trigger is not taken.
        t.Animator.SetTrigger("BasicAttack1");
        t.Animator.ResetTrigger("BasicAttack1");
        t.Run(0.2f);
        Assert.Equal("Idle", t.Animator.CurrentStateName);
    }

    [Fact]
    public void Bool_float_and_any_state_conditions_choose_the_state()
    {
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.AddState("Run", new AnimationClip("Run", 0.6f, loop: true));
        c.AddState("Death", new AnimationClip("Death", 1f).AddEvent(0.05f, "Died"));
        // Conditions chained on one transition must all hold, so the speed alone does not leave
        // Idle.
        c.AddTransition("Idle", "Run").WhenGreater("Input Z", 0.1f).WhenBool("Moving", true);
        c.AddTransition("Run", "Idle").WhenLess("Input Z", 0.1f);
        c.AddAnyStateTransition("Death").WhenBool("Death", true);
        using var t = new AnimTestScene(c);

        t.Animator.SetFloat("Input Z", 1f);
        t.Run(0.1f);
        Assert.Equal("Idle", t.Animator.CurrentStateName); // "Moving" is still false

        t.Animator.SetBool("Moving", true);
        t.Run(0.1f);
        Assert.Equal("Run", t.Animator.CurrentStateName);

        t.Animator.SetFloat("Input Z", 0f);
        t.Run(0.1f);
        Assert.Equal("Idle", t.Animator.CurrentStateName);

        // The any-state transition holds every frame but does not restart the state it leads to.
        t.Animator.SetBool("Death", true);
        t.Run(2f);
        Assert.Equal("Death", t.Animator.CurrentStateName);
        // Two seconds of a held bool would send Died many times if each frame restarted the state.
        Assert.Equal(1, t.Recorder.Count("Died"));
        // A clip that does not loop, with no way out of its state, stops at its end: two seconds
        // in a one-second clip still give 1.
        Assert.Equal(1f, t.Animator.NormalizedTime);
    }

    [Fact]
    public void A_looping_clip_sends_its_events_every_loop_even_when_one_frame_spans_several()
    {
        var c = new AnimatorController();
        c.AddState("Walk", new AnimationClip("Walk", 0.5f, loop: true).AddEvent(0.25f, "Step"));
        using var t = new AnimTestScene(c);

        t.Run(2.01f);
        // The events fall at 0.25, 0.75, 1.25 and 1.75; the next, at 2.25, lies past the run.
        Assert.Equal(4, t.Recorder.Count("Step"));

        // One long advance (as a stalled frame would give) crosses 0.25, 0.75 and 1.25 of the next loops.
        t.Recorder.Heard.Clear();
        float before = t.Animator.StateTime;
        // Called directly because the loop's clock would cut a step of 1.3 s down to a third of a
        // second.
        t.Animator.Advance(1.3f);
        Assert.Equal(3, t.Recorder.Count("Step"));
        // The run ends one frame past two seconds, so the state time is about 0.017 before and
        // 1.317 after; less two whole loops of 0.5 that is 0.317.
        Assert.Equal((before + 1.3f) % 0.5f, t.Animator.StateTime, 4);
    }

    [Fact]
    public void Leaving_a_loop_at_its_end_does_not_start_another_loop()
    {
        var c = new AnimatorController();
        c.AddState("Spin", new AnimationClip("Spin", 0.5f, loop: true).AddEvent(0, "Begin"));
        c.AddState("Idle", new AnimationClip("Idle", 1f));
        c.AddTransition("Spin", "Idle").AtExitTime().WhenBool("Stop", true);
        using var t = new AnimTestScene(c);

        t.Run(0.6f);
        // Set at 0.6, after the loop end at 0.5 has gone by. The exit time and the bool must both
        // hold, so the state is left at the next end, 1.0, and not at once.
        t.Animator.SetBool("Stop", true);
        t.Run(0.6f);

        Assert.Equal("Idle", t.Animator.CurrentStateName);
        Assert.Equal(2, t.Recorder.Count("Begin")); // at 0 s and 0.5 s; the loop left at 1 s is not begun again
        // The run ends at 1.2 and Spin was left at 1.0.
        Assert.Equal(0.2f, t.Animator.StateTime, 3);
    }

    [Fact]
    public void Leaving_a_state_before_an_event_means_the_event_never_fires()
    {
        var c = new AnimatorController();
        c.AddState("Attack", new AnimationClip("Attack", 1f).AddEvent(0.8f, "BasicAttackDisableCollider"));
        c.AddState("Tumble", new AnimationClip("Tumble", 1.3f));
        c.AddAnyStateTransition("Tumble").WhenBool("Tumble", true);
        using var t = new AnimTestScene(c);

        t.Run(0.4f);
        t.Animator.SetBool("Tumble", true);
        // Runs well past 0.8, when the event would have come. An event late in a clip is no sure
        // place for clean-up, since a cut-off state does not send it.
        t.Run(2f);

        Assert.Equal("Tumble", t.Animator.CurrentStateName);
        Assert.Equal(0, t.Recorder.Count("BasicAttackDisableCollider"));
    }

    [Fact]
    public void A_handler_that_changes_the_state_ends_the_advance_there()
    {
        var c = new AnimatorController();
        c.AddState("Attack", new AnimationClip("Attack", 1f).AddEvent(0.1f, "First").AddEvent(0.2f, "Second"));
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        using var t = new AnimTestScene(c);
        t.Recorder.React = name =>
        {
            if (name == "First")
            {
                t.Animator.Play("Idle");
            }
        };

        // One frame of 0.3 s, just under the clock's limit, spans both events, so only the
        // handler's change of state can keep Second from being sent.
        t.Loop.Step(0.3f);

        Assert.Equal(new[] { "First" }, t.Recorder.Heard.ConvertAll(h => h.Name));
        Assert.Equal("Idle", t.Animator.CurrentStateName);
        // The 0.2 s left of the frame after First is dropped, not spent in Idle, unlike the
        // leftover at an exit time.
        Assert.Equal(0f, t.Animator.StateTime);
    }

    [Fact]
    public void Time_scale_zero_freezes_animators_and_their_events()
    {
        using var t = new AnimTestScene(RollThenIdle());
        t.Run(0.2f);
        float held = t.Animator.StateTime;

        t.Loop.Clock.TimeScale = 0;
        // Counts frames instead of calling the scene's Run, which waits for game time to pass and
        // would never return at time scale zero.
        for (int i = 0; i < 120; i++)
        {
            t.Loop.Step(1f / 60);
        }

        Assert.Equal(held, t.Animator.StateTime);
        Assert.Equal(new[] { "Start" }, t.Recorder.Heard.ConvertAll(h => h.Name));

        t.Loop.Clock.TimeScale = 1;
        t.Run(0.1f);
        // The state time goes from 0.2 to 0.3 and crosses MiddleOfRoll at 0.27; the frozen frames
        // left nothing to catch up.
        Assert.Equal(2, t.Recorder.Heard.Count);
    }

    [Fact]
    public void Disabled_or_inactive_animators_hold_still()
    {
        using var t = new AnimTestScene(RollThenIdle());
        t.Animator.Enabled = false;
        // The game clock runs on while the animator stands still.
        t.Run(0.5f);
        Assert.Equal(0f, t.Animator.StateTime);

        t.Animator.Enabled = true;
        t.Hero.SetActive(false);
        t.Run(0.5f);
        Assert.Equal(0f, t.Animator.StateTime);
        Assert.Empty(t.Recorder.Heard);

        t.Hero.SetActive(true);
        t.Run(0.1f);
        // A full second of game time was missed in the two holds, yet the animator resumes from 0
        // and does not make it up.
        Assert.Equal(0.1f, t.Animator.StateTime, 3);
    }

    [Fact]
    public void Unknown_parameters_and_states_are_logged_once_and_ignored()
    {
        using var t = new AnimTestScene(RollThenIdle());

        for (int i = 0; i < 3; i++)
        {
            // No condition names this parameter, so the controller does not have it. The call
            // changes nothing, and a later read gives false.
            t.Animator.SetBool("Atacking", true);
            t.Animator.Play("Fly");
        }

        Assert.False(t.Animator.GetBool("Atacking"));
        Assert.Equal("Roll", t.Animator.CurrentStateName);
        Assert.Equal(1, t.Loop.Log.Count("Animator on 'Hero': no parameter 'Atacking'."));
        Assert.Equal(1, t.Loop.Log.Count("Animator on 'Hero': no state 'Fly'."));
    }

    [Fact]
    public void Building_mistakes_in_content_are_refused_with_a_message()
    {
        var c = new AnimatorController("Boss");
        c.AddState("Idle", new AnimationClip("Idle", 1f));
        // Naming "idle" in a condition makes it a Bool of this controller, which is why
        // WhenTrigger with the same name is refused below.
        c.AddTransition("Idle", "Idle").WhenBool("idle", true);

        var unknown = Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Punch"));
        Assert.Contains("no state 'Punch'", unknown.Message, StringComparison.Ordinal);
        var kind = Assert.Throws<ArgumentException>(() => c.AddTransition("Idle", "Idle").WhenTrigger("idle"));
        Assert.Contains("is a Bool", kind.Message, StringComparison.Ordinal);
        // 0.6 lies past the clip's length of 0.55, so the event could never be reached.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("Roll", 0.55f).AddEvent(0.6f, "Late"));
    }

    [Fact]
    public void Every_receiver_on_the_object_hears_the_event_and_a_faulty_one_is_logged()
    {
        var c = new AnimatorController();
        c.AddState("Punch", new AnimationClip("Punch", 1f).AddEvent(0.2f, "PunchAttackEnable"));
        // The build callback runs before the animator and the recorder are added, so the throwing
        // receiver comes first on the object and the counting one last.
        using var t = new AnimTestScene(c, hero => hero.AddComponent<FaultyReceiver>());
        var second = t.Hero.AddComponent<CountingReceiver>();
        second.Enabled = false;
        // With strict errors off, the exception is counted and logged, and the run goes on to the
        // checks.
        t.Loop.StrictErrors = false;

        t.Run(0.5f);

        Assert.Equal(1, t.Recorder.Count("PunchAttackEnable"));
        // A receiver that is disabled still hears events, unlike an animator, which stops when
        // disabled.
        Assert.Equal(1, second.Heard);
        Assert.Equal(1, t.Loop.ErrorCount);
        Assert.Contains(t.Loop.Log.Lines, l => l.Contains("FaultyReceiver animation event 'PunchAttackEnable'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rise_transition_is_taken_once_while_its_bool_stays_set(bool onRise)
    {
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        c.AddState("Down", new AnimationClip("Down", 2f));
        c.AddState("Act", new AnimationClip("Act", 0.5f));
        c.AddAnyStateTransition("Down").WhenBool("Down", true).OnRise(onRise);
        c.AddAnyStateTransition("Act").WhenBool("Act", true);
        c.AddTransition("Act", "Idle").WhenBool("Act", false);
        using var t = new AnimTestScene(c);
        var seen = new List<string>();
        // Steps a whole number of frames and notes the state after each one when it differs from
        // the last noted, so even a state held for a single frame is seen. Rounding keeps a
        // product just under a whole number from losing a frame.
        void Run(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            {
                t.Loop.Step(1f / 60);
                if (seen.Count == 0 || seen[^1] != t.Animator.CurrentStateName)
                {
                    seen.Add(t.Animator.CurrentStateName);
                }
            }
        }

        t.Animator.SetBool("Down", true);
        Run(0.2f);
        t.Animator.SetBool("Act", true);
        Run(0.4f);
        t.Animator.SetBool("Act", false);
        Run(0.2f);
        if (!onRise)
        {
            // A plain any-state transition and the action's win in turn while both bools hold.
            Assert.True(seen.Count > 6, string.Join(" > ", seen));
            return;
        }

        // Down's bool stays true throughout, but its rise was used up on entering Down. It neither
        // interrupts Act nor takes Idle back.
        Assert.Equal(new[] { "Down", "Act", "Idle" }, seen);

        // Set again (a second hit while the first still holds), or let go and set: taken each time.
        t.Animator.SetBool("Down", true);
        // Setting a bool that is already true counts as a new rise, so Down is taken again.
        Run(0.1f);
        Assert.Equal("Down", t.Animator.CurrentStateName);
        // No transition leads from Down to Idle, so the state is changed by hand before the bool
        // is let go.
        t.Animator.Play("Idle");
        t.Animator.SetBool("Down", false);
        Run(0.1f);
        t.Animator.SetBool("Down", true);
        Run(0.1f);
        Assert.Equal(new[] { "Down", "Act", "Idle", "Down", "Idle", "Down" }, seen);
    }

    [Fact]
    public void Advancing_animators_allocates_nothing_once_warm()
    {
        var walk = new AnimationClip("Walk", 0.4f, loop: true)
            .AddEvent(0.1f, "FootL")
            .AddEvent(0.3f, "FootR")
            .WithPose((rig, time) => rig.RotateX("Leg", 30 * MathF.Sin(time * 5)));
        var c = new AnimatorController();
        c.AddState("Walk", walk, speedParameter: "AnimSpeed");
        c.AddState("Jump", new AnimationClip("Jump", 0.3f).AddEvent(0.15f, "Air"));
        c.AddAnyStateTransition("Jump").WhenTrigger("Jump");
        c.AddTransition("Jump", "Walk").AtExitTime();
        c.AddFloat("AnimSpeed", 1.5f);
        // The walk's pose turns "Leg", so the hero is given an object of that name before the
        // animator is added.
        using var t = new AnimTestScene(c, hero => hero.Scene.CreateObject("Leg", hero));
        var counter = t.Hero.AddComponent<CountingReceiver>();

        // Two seconds at 60 a second with a Jump every 40 frames, so one pass covers triggers,
        // exit times, looping, events and poses.
        void Frames()
        {
            for (int i = 0; i < 120; i++)
            {
                if (i % 40 == 0)
                {
                    t.Animator.SetTrigger("Jump");
                }

                t.Animator.SetFloat("AnimSpeed", 1.5f);
                t.System.Animate(1f / 60);
            }
        }

        Frames();
        // The unmeasured pass above is the warm-up. The recorder's own list is then given room, so
        // that its growth is not counted against the animator.
        t.Recorder.Heard.Capacity = 1000;
        Assert.Equal(0, Allocations.Quietest(Frames));
        // Shows that events were really sent; a pass in which nothing played would allocate
        // nothing either.
        Assert.True(counter.Heard > 10);
    }

    private sealed class CountingReceiver : Component, IAnimationEventReceiver
    {
        public int Heard { get; private set; }

        public void OnAnimationEvent(string name) => Heard++;
    }

    private sealed class FaultyReceiver : Component, IAnimationEventReceiver
    {
        public void OnAnimationEvent(string name) => throw new InvalidOperationException("no collider set");
    }
}
