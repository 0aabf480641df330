/*
 * Checks how a PhysicsBody turns forces, gravity, drag and direct moves into velocity and
 * position. Most tests take a ball from PhysicsFixture, set its body up, advance whole steps of
 * 0.02 s with Run, and compare with values worked out by hand from the step formula. Tests that
 * depend on frames call Loop.Step instead, which turns scaled frame time into physics steps.
 * Pusher, at the end, supplies forces from the physics hook and counts its calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class BodyMotionTests
{
    private const float Dt = PhysicsFixture.Step;

    [Fact]
    public void Force_and_drag_follow_the_step_formula_over_three_steps()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2;
        body.Drag = 0.5f;
        body.AddForce(new Vector3(10, 0, 0));

        // v1 = (10 / 2 × 0.02) / (1 + 0.5 × 0.02); later steps only divide by the drag factor.
        var expected = new[] { 0.1f / 1.01f, 0.1f / 1.01f / 1.01f, 0.1f / 1.01f / 1.01f / 1.01f };
        float x = 0;
        for (int i = 0; i < 3; i++)
        {
            f.Run(1);
            // The position moves by the velocity already updated in the same step, so the first
            // step covers 0.1 / 1.01 × 0.02 and not zero.
            x += expected[i] * Dt;
            Assert.Equal(expected[i], body.Velocity.X, 6);
            Assert.Equal(x, ball.Transform.Position.X, 6);
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]              // 10 / 2 × 0.02
    [InlineData(ForceMode.Acceleration, 0.2f)]       // 10 × 0.02
    [InlineData(ForceMode.Impulse, 5f)]              // 10 / 2
    [InlineData(ForceMode.VelocityChange, 10f)]      // 10
    public void Each_force_mode_changes_velocity_once_by_its_rule(ForceMode mode, float expected)
    {
        using var f = new PhysicsFixture();
        var (_, body) = f.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2;
        // The two pushes of 4 and 6 must add up to 10 before the mode's rule is applied.
        body.AddForce(new Vector3(4, 0, 0), mode);
        body.AddForce(new Vector3(6, 0, 0), mode);
        f.Run(1);
        Assert.Equal(expected, body.Velocity.X, 5);

        // Used once: with no drag the velocity then stays.
        f.Run(3);
        Assert.Equal(expected, body.Velocity.X, 5);
    }

    [Fact]
    public void A_force_added_in_every_physics_hook_is_used_in_that_same_step()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(Vector3.Zero);
        body.UseGravity = false;
        ball.AddComponent<Pusher>().Force = new Vector3(0, 0, 50);
        f.Loop.Step(0); // lets the pusher have its first run; physics hooks start after it
        f.Run(5);

        // Each step adds 50 / 1 × 0.02 = 1.
        Assert.Equal(5f, body.Velocity.Z, 4);
    }

    [Fact]
    public void Gravity_accelerates_a_free_body_and_drag_caps_its_speed_at_g_over_drag()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(new Vector3(0, 100, 0));
        f.Run(10);
        Assert.Equal(-9.81f * 0.2f, body.Velocity.Y, 4);
        // Step n falls by n × g × Dt², and 1 + 2 + … + 10 = 55, so ten steps fall about 0.216 to y
        // ≈ 99.784.
        Assert.Equal(100 - (9.81f * Dt * Dt * 55), ball.Transform.Position.Y, 3);

        body.Drag = 2;
        // Speed settles where one step's gravity equals one step's drag: v × 2 × 0.02 = g × 0.02,
        // so v = g / 2. Ten seconds is ample, as the difference shrinks by 1.04 on each step.
        f.Run(500);
        Assert.Equal(-9.81f / 2, body.Velocity.Y, 3);
    }

    [Fact]
    public void Gravity_can_be_changed_and_switched_off_per_body()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = new Vector3(0, 0, -1);
        var (_, falling) = f.Ball(new Vector3(0, 0, 0), name: "A");
        var (_, floating) = f.Ball(new Vector3(10, 0, 0), name: "B");
        floating.UseGravity = false;
        // 50 steps make one second, so a gravity of 1 gives a speed of 1.
        f.Run(50);
        Assert.Equal(-1f, falling.Velocity.Z, 4);
        Assert.Equal(Vector3.Zero, floating.Velocity);
    }

    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(0.5f, 60, 25)]
    [InlineData(0f, 60, 0)]
    public void Physics_steps_follow_scaled_time_and_none_run_at_time_scale_zero(float timeScale, int frames, int steps)
    {
        using var f = new PhysicsFixture();
        var (ball, _) = f.Ball(new Vector3(0, 10, 0));
        var hook = ball.AddComponent<Pusher>();
        // The 60 frames last one second, which holds 50 steps of 0.02; at half scale half a second
        // passes, giving 25.
        f.Loop.Clock.TimeScale = timeScale;
        for (int i = 0; i < frames; i++)
        {
            f.Loop.Step(1f / 60);
        }

        Assert.Equal(steps, f.World.StepCount);
        // The hook must run once per physics step, not once per frame.
        Assert.Equal(steps, hook.Calls);
        if (steps == 0)
        {
            Assert.Equal(10f, ball.Transform.Position.Y);
        }
        else
        {
            Assert.True(ball.Transform.Position.Y < 10f);
        }
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_but_moves_where_it_is_put()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(Vector3.Zero);
        body.IsKinematic = true;
        // The push is given while the body is kinematic, so it must not show up in the ten steps
        // that follow.
        body.AddForce(new Vector3(100, 0, 0));
        f.Run(10);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);

        // The new position is readable at once, with no step in between.
        body.MovePosition(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), ball.Transform.Position);
    }

    [Fact]
    public void Angular_velocity_turns_the_body_except_about_frozen_axes()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.AngularDrag = 0;
        body.Constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        body.AngularVelocity = new Vector3(3, MathF.PI, 3);
        f.Run(25);

        // Half a second at π rad/s about Y: a quarter turn takes forward (+Z) to +X; X and Z stayed frozen.
        var forward = ball.Transform.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(0f, ball.Transform.Up.X, 3);
        // The frozen parts are cleared from the velocity itself, so the 3 on X and Z reads back as
        // 0.
        Assert.Equal(new Vector3(0, MathF.PI, 0), body.AngularVelocity);

        // Freezes the remaining Y axis as well, so the new spin must leave forward at +X.
        body.FreezeRotation = true;
        body.AngularVelocity = new Vector3(0, 5, 0);
        f.Run(5);
        Assert.Equal(1f, ball.Transform.Forward.X, 3);
    }

    [Fact]
    public void A_frozen_position_axis_keeps_its_value()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(new Vector3(0, 5, 0));
        body.Constraints = BodyConstraints.FreezePositionY;
        // The upward part of this push and gravity both act on the frozen axis and must be
        // dropped, while the X part carries on: 1 × 10 × 0.02 = 0.2.
        body.AddForce(new Vector3(1, 1, 0), ForceMode.VelocityChange);
        f.Run(10);
        Assert.Equal(5f, ball.Transform.Position.Y);
        Assert.Equal(0.2f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void A_body_that_is_deactivated_comes_back_at_rest()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(Vector3.Zero);
        body.Velocity = new Vector3(0, -30, 0);
        // Leaves a force waiting when the ball is switched off. Were it kept, the first step after
        // reactivation would give 500 × 0.02 = 10 on X.
        body.AddForce(new Vector3(500, 0, 0));
        ball.SetActive(false);
        f.Run(3);
        ball.SetActive(true);
        Assert.Equal(Vector3.Zero, body.Velocity);
        f.Run(1);
        // Looks at X alone, because gravity has already acted on Y in this step.
        Assert.Equal(0f, body.Velocity.X);
    }

    [Fact]
    public void Bad_numbers_are_ignored_or_clamped()
    {
        using var f = new PhysicsFixture();
        var (ball, body) = f.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = -3;
        body.Drag = float.NaN;
        body.Velocity = new Vector3(float.NaN, 0, 0);
        body.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        body.MovePosition(new Vector3(float.NaN, 0, 0));
        // Stepping twice would carry any stored NaN or infinity on into the velocity and position
        // checked below.
        f.Run(2);
        Assert.True(body.Mass > 0);
        Assert.Equal(0f, body.Drag);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
    }

    /// <summary>
    /// Needs a PhysicsBody on its own object. With Force left at zero it adds nothing to the motion
    /// and serves as a step counter.
    /// </summary>
    private sealed class Pusher : Component
    {
        public Vector3 Force { get; set; }

        public int Calls { get; private set; }

        protected internal override void OnPhysicsStep()
        {
            Calls++;
            GetComponent<PhysicsBody>()!.AddForce(Force);
        }
    }
}
