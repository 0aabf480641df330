/*
 * Checks how an agent moves in time: speeding up, cruising, braking, stopping, turning, and what
 * happens when something else stops or moves it. Tests put one agent on a flat island of radius
 * 24, send it off with SetDestination and step whole frames through Frames, Seconds or RunUntil.
 * Expected values come from motion at constant acceleration, with tolerances for the frame steps.
 * The calls in a test build on each other, since each Seconds call continues from the position and
 * speed the last one left.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Navigation;

public sealed class NavAgentMotionTests
{
    /// <summary>Arrival is checked after whole frames: it may land up to one frame after the exact time.</summary>
    private const float TimeSlack = NavFixture.Dt + 1e-3f;

    // Expected times from the continuous profile, which the frame-by-frame motion follows: speed up at
    // a to v (v/a s, v²/2a m), cruise, brake symmetrically; a distance too short for v peaks at √(a·d)
    // and takes 2√(d/a).
    [Theory]
    [InlineData(4f, 8f, 10f, 3.0f)]     // 0.5 s + 2 s + 0.5 s
    [InlineData(2f, 1f, 10f, 7.0f)]     // 2 s + 3 s + 2 s
    [InlineData(5f, 100f, 10f, 2.05f)]  // almost all cruise
    [InlineData(10f, 2f, 8f, 4.0f)]     // never reaches its speed: peaks at 4
    public void Walks_to_a_point_in_the_time_its_speed_and_acceleration_give(float speed, float acceleration, float distance, float expected)
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(-5, 0, 0), speed, acceleration);
        var goal = new Vector3(-5 + distance, 0, 0);
        Assert.True(agent.SetDestination(goal));
        float peak = 0;

        // The peak is sampled after each frame, because the agent is at rest again by the time the
        // run ends.
        float arrived = f.RunUntil(() => !agent.HasPath, eachFrame: () => peak = MathF.Max(peak, agent.Velocity.Length()));

        Assert.InRange(arrived, expected - 1e-3f, expected + TimeSlack);
        // Only the upper limit is checked, as the short walk peaks at 4 and never comes near its
        // speed of 10.
        Assert.InRange(peak, 0, speed + 1e-4f);
        // Arrival is exact: the agent ends on the goal itself, with no speed or distance left
        // over.
        Assert.Equal(goal, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0, agent.RemainingDistance);
    }

    [Fact]
    public void Speeds_up_cruises_and_brakes_along_the_hand_checked_profile()
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(-5, 0, 0), speed: 4, acceleration: 8);
        agent.SetDestination(new Vector3(5, 0, 0));

        f.Seconds(0.25f);
        Assert.InRange(agent.Velocity.X, 2f - 0.01f, 2f + 0.01f);     // 8 × 0.25
        f.Seconds(0.25f);
        // Half of 8 × 0.5² is 1 unit, from the start at −5 to −4.
        Assert.InRange(agent.Transform.Position.X, -4f - 0.01f, -4f + 0.01f); // 1 unit in the first 0.5 s
        f.Seconds(1.5f);
        Assert.Equal(4f, agent.Velocity.X, 3);
        // Two seconds have passed, 1.5 of them at 4 units a second, so the agent has gone 7 of its
        // 10 units.
        Assert.InRange(agent.Transform.Position.X, 2f - 0.01f, 2f + 0.01f);  // + 6 units of cruise
        Assert.InRange(agent.RemainingDistance, 3f - 0.01f, 3f + 0.01f);
        f.Seconds(0.75f);                                                  // braking since 2.5 s
        // Braking from 4 at 8/s² takes 0.5 s and 1 unit, so it starts at x = 4. Half of that time
        // later the speed is 2 and the agent has covered 0.75 of the unit.
        Assert.InRange(agent.Velocity.X, 2f - 0.05f, 2f + 0.05f);
        Assert.InRange(agent.Transform.Position.X, 4.75f - 0.01f, 4.75f + 0.01f);
    }

    [Fact]
    public void Stops_at_the_stopping_distance_and_stays_there()
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(0, 0, -8), speed: 6, acceleration: 12);
        agent.StoppingDistance = 2;
        agent.SetDestination(new Vector3(0, 0, 8));

        Assert.True(f.RunUntil(() => !agent.HasPath) > 0);
        var stop = agent.Transform.Position;
        // The goal is at 8 and the stopping distance is 2, so the walk ends at 6. Braking has to
        // be planned for that point and not for the goal.
        Assert.InRange(stop.Z, 6f - 0.01f, 6f + 0.01f);
        f.Seconds(1);
        Assert.Equal(stop, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        // A destination already within the stopping distance does not start it.
        agent.SetDestination(new Vector3(0, 0, 7.5f));
        f.Frames(10);
        // From 6 to 7.5 is 1.5 units, less than the stopping distance, so the agent counts as
        // arrived without moving.
        Assert.Equal(stop, agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Halts_at_once_when_sent_to_its_own_position()
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(-10, 0, 0), speed: 9, acceleration: 10);
        agent.SetDestination(new Vector3(15, 0, 0));
        f.Seconds(1.2f);
        // Full speed takes 9 / 10 = 0.9 s, so after 1.2 s the agent is cruising and still far from
        // where it would brake.
        Assert.True(agent.Velocity.X > 8.9f);

        Assert.True(agent.SetDestination(agent.Transform.Position));
        // No frame has run since the call, so the speed is dropped inside SetDestination. This
        // differs from IsStopped, which slows the agent at its acceleration.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.False(agent.HasPath);
        var held = agent.Transform.Position;
        f.Seconds(0.5f);
        Assert.Equal(held, agent.Transform.Position);

        // And it starts again from rest when given a new goal.
        agent.SetDestination(new Vector3(15, 0, 0));
        f.Frames(1);
        Assert.InRange(agent.Velocity.X, 0.1f, 0.2f); // 10 × 1/60
    }

    [Fact]
    public void Changing_speed_and_acceleration_mid_run_takes_effect_at_the_new_rates()
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(-20, 0, 0), speed: 2, acceleration: 4);
        agent.SetDestination(new Vector3(20, 0, 0));
        f.Seconds(2);
        // Reaching 2 at 4/s² takes 0.5 s, so the change below starts from a steady cruise.
        Assert.Equal(2f, agent.Velocity.X, 3);

        // The second phase: faster and quicker to speed up (2 → 6 at 8/s² takes 0.5 s and 2 units).
        agent.Speed = 6;
        agent.Acceleration = 8;
        float x0 = agent.Transform.Position.X;
        f.Seconds(0.25f);
        Assert.InRange(agent.Velocity.X, 4f - 0.01f, 4f + 0.01f);
        f.Seconds(0.25f);
        Assert.Equal(6f, agent.Velocity.X, 3);
        // The average of 2 and 6 is 4, and 4 × 0.5 s gives the 2 units.
        Assert.InRange(agent.Transform.Position.X - x0, 2f - 0.01f, 2f + 0.01f);

        // Slower again: it slows at the acceleration, not at once.
        agent.Speed = 1;
        f.Seconds(0.25f);
        // Slowing from 6 at 8/s² for 0.25 s leaves 4. Reaching 1 takes 5 / 8 = 0.625 s in all,
        // which the next half second covers.
        Assert.InRange(agent.Velocity.X, 4f - 0.01f, 4f + 0.01f);
        f.Seconds(0.5f);
        Assert.Equal(1f, agent.Velocity.X, 3);
    }

    [Fact]
    public void Stopped_it_slows_at_its_acceleration_and_holds_its_path()
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(-20, 0, 0), speed: 6, acceleration: 12);
        var goal = new Vector3(20, 0, 0);
        agent.SetDestination(goal);
        f.Seconds(1);

        // Unlike a halt through SetDestination, this keeps the path. Clearing the flag later is
        // enough to finish the walk, with no new destination.
        agent.IsStopped = true;
        f.Seconds(0.25f);
        Assert.InRange(agent.Velocity.X, 3f - 0.01f, 3f + 0.01f); // 6 − 12 × 0.25
        f.Seconds(0.5f);
        // From 6 at 12/s² the agent stands after 0.5 s; 0.75 s have passed here.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        f.Seconds(0.5f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        Assert.True(f.RunUntil(() => !agent.HasPath) > 0);
        Assert.Equal(goal, agent.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turns_towards_its_velocity_at_its_angular_speed_only_with_rotation_update(bool updateRotation)
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(-10, 0, 0), speed: 3, acceleration: 30);
        agent.AngularSpeed = 90;
        agent.UpdateRotation = updateRotation;
        agent.SetDestination(new Vector3(10, 0, 0)); // along +X: a yaw of 90 from its +Z facing

        f.Seconds(0.5f);
        float halfway = MathUtil.YawOf(agent.Transform.Forward);
        f.Seconds(0.75f);
        float later = MathUtil.YawOf(agent.Transform.Forward);

        // By now the agent has walked about 3.6 units from −10, so the turn is what differs
        // between the two cases and not the walk.
        Assert.True(agent.Transform.Position.X > -7f); // it walks either way
        if (updateRotation)
        {
            // Half a second at 90 degrees a second gives 45, with a little more than one frame's
            // turn of 1.5 as tolerance. After 1.25 s the rate alone would give 112.5, so the later
            // check also shows that the turn stops at the heading.
            Assert.InRange(halfway, 45f - 1.6f, 45f + 1.6f);
            Assert.Equal(90f, later, 2);
        }
        else
        {
            Assert.Equal(0f, halfway);
            Assert.Equal(0f, later);
        }

        // Turned by the game instead (a controller facing its target): the agent leaves it alone.
        if (!updateRotation)
        {
            // The agent is still walking along +X here, so a leftover rotation update would pull
            // it away from −30 within the ten frames.
            agent.Transform.Rotation = MathUtil.YawDegrees(-30);
            f.Frames(10);
            Assert.Equal(-30f, MathUtil.YawOf(agent.Transform.Forward), 3);
        }
    }

    [Theory]
    [InlineData("switched off")]
    [InlineData("time scale 0")]
    public void Does_not_move_while_switched_off_or_while_time_stands_still(string how)
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(-10, 0, 0), speed: 4, acceleration: 8);
        var goal = new Vector3(10, 0, 0);
        agent.SetDestination(goal);
        f.Seconds(1);
        var pos = agent.Transform.Position;
        var rot = agent.Transform.Rotation;

        if (how == "switched off")
        {
            agent.Enabled = false;
            // A switched-off agent refuses the destination: the call returns false and logs the
            // reason, and nothing is kept for later.
            Assert.False(agent.SetDestination(new Vector3(0, 0, 10)));
            Assert.Contains(f.Loop.Log.Lines, l => l.Contains("switched off", StringComparison.Ordinal));
        }
        else
        {
            // A time scale of 0 only freezes the walk. The path survives and goes on once the
            // scale is back, while switching off drops it, so that case needs a new SetDestination
            // below.
            f.Loop.Clock.TimeScale = 0;
        }

        f.Seconds(1);
        // One second of frames has run, enough for 4 units at this speed had the agent been
        // moving.
        Assert.Equal(pos, agent.Transform.Position);
        Assert.Equal(rot, agent.Transform.Rotation);

        if (how == "switched off")
        {
            // Back on, it stands until told where to go.
            agent.Enabled = true;
            f.Seconds(0.5f);
            Assert.Equal(pos, agent.Transform.Position);
            Assert.False(agent.HasPath);
            agent.SetDestination(goal);
        }
        else
        {
            f.Loop.Clock.TimeScale = 1;
        }

        Assert.True(f.RunUntil(() => !agent.HasPath) > 0);
        Assert.Equal(goal, agent.Transform.Position);
    }

    [Fact]
    public void Switched_back_on_after_being_pushed_it_stays_where_the_push_left_it()
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(0, 0, 10));
        f.Seconds(0.5f);

        // Halt and switch off, then a dash moves the object; switched on, the agent does not walk back.
        agent.SetDestination(agent.Transform.Position);
        agent.Enabled = false;
        // The object is moved while the agent is off. On being enabled, the agent must take this
        // place as its own and not restore the one it last knew.
        agent.Transform.Position = new Vector3(6, 0, 4);
        agent.Enabled = true;
        f.Seconds(0.5f);
        Assert.Equal(new Vector3(6, 0, 4), agent.Transform.Position);

        agent.SetDestination(new Vector3(6, 0, -4));
        Assert.True(f.RunUntil(() => !agent.HasPath) > 0);
        // The next walk has to start from the pushed position as well, and it ends exactly on its
        // goal.
        Assert.Equal(new Vector3(6, 0, -4), agent.Transform.Position);
    }

    [Fact]
    public void Moved_by_something_else_mid_walk_it_plans_again_from_there()
    {
        using var f = new NavFixture(NavFixture.Island(b => b.AddBlockedDisc(new Vector3(0, 0, 0), 3)));
        // At z = 6 the first walk passes clear of the rock, which reaches 3.5 with the agent's
        // radius added, so its path is a plain straight line.
        var agent = f.Agent(new Vector3(-10, 0, 6));
        var goal = new Vector3(10, 0, 6);
        agent.SetDestination(goal);
        f.Seconds(0.5f);

        // Pushed to the far side of the rock: the old straight line would cross it.
        agent.Transform.Position = new Vector3(-2, 0, -6);
        // From (−2, −6) to the goal at (10, 6) the straight line passes about 2.8 from the centre,
        // inside the 3.5 limit. Checking every frame therefore fails if the agent does not plan
        // again.
        Assert.True(f.RunUntil(() => !agent.HasPath, eachFrame: () =>
            Assert.True(NavFixture.FlatLength(agent.Transform.Position) >= 3.5f - 0.01f)) > 0);
        Assert.Equal(goal, agent.Transform.Position);
    }

    [Fact]
    public void Warp_places_it_on_the_area_at_rest()
    {
        using var f = new NavFixture(NavFixture.Island());
        var agent = f.Agent(new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(0, 0, 10));
        f.Seconds(0.5f);

        // The point lies off the island and above it. Warp moves it in to 24 − 0.5 = 23.5 and
        // takes the height from the ground, so the 5 is dropped.
        Assert.True(agent.Warp(new Vector3(40, 5, 0)));
        Assert.Equal(new Vector3(23.5f, 0, 0), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A few frames more show that the old walk to z = 10 does not resume after the warp.
        f.Frames(5);
        Assert.Equal(new Vector3(23.5f, 0, 0), agent.Transform.Position);
    }
}
