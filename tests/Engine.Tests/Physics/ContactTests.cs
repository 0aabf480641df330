/*
 * Checks what happens when solid shapes meet: landing, stopping at walls, pushing apart, sharing
 * momentum, and passing through where layers or triggers allow it. AddShape and Island build the
 * usual pieces, with floors whose top is at y = 0, so a resting body's expected height is its half
 * height. Tests place objects, set a body's velocity or mass, run whole physics steps through
 * PhysicsFixture and then read positions and velocities. Walker drives the one test that moves by
 * frames instead of steps.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactTests
{
    public enum Shape
    {
        Sphere,
        Capsule,
        Box,
        Cylinder,
    }

    /// <summary>Adds a solid shape to <paramref name="o"/>; returns its half height (centre to bottom).</summary>
    private static float AddShape(SceneObject o, Shape shape)
    {
        // The returned value must match the sizes set here, since the landing test uses it as the
        // resting height. The capsule's height includes its round ends, so 1.8 gives 0.9.
        switch (shape)
        {
            case Shape.Sphere:
                o.AddComponent<SphereCollider>().Radius = 0.5f;
                return 0.5f;
            case Shape.Capsule:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.4f;
                capsule.Height = 1.8f;
                return 0.9f;
            case Shape.Box:
                o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.6f, 1);
                return 0.3f;
            default:
                var cylinder = o.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.5f;
                cylinder.Height = 0.8f;
                return 0.4f;
        }
    }

    /// <summary>An island floor whose top is at y = 0: a 10 × 10 box or a radius-5 cylinder, <paramref name="thickness"/> thick.</summary>
    private static SceneObject Island(PhysicsFixture f, Shape shape, float thickness = 1f)
    {
        var o = f.Scene.CreateObject("Island");
        o.Tag = "Island";
        // Lowering the centre by half the thickness keeps the top at y = 0 for whatever thickness
        // is asked.
        o.Transform.Position = new Vector3(0, -thickness / 2, 0);
        // Any shape other than a cylinder gets the box floor.
        if (shape == Shape.Cylinder)
        {
            var c = o.AddComponent<CylinderCollider>();
            c.Radius = 5;
            c.Height = thickness;
        }
        else
        {
            o.AddComponent<BoxCollider>().Size = new Vector3(10, thickness, 10);
        }

        return o;
    }

    /// <summary>
    /// Four bodies on two floors at two start speeds give 16 cases: a plain drop, and a dive at 60
    /// units a second.
    /// </summary>
    public static TheoryData<Shape, Shape, float> Landings()
    {
        var data = new TheoryData<Shape, Shape, float>();
        foreach (var body in new[] { Shape.Sphere, Shape.Capsule, Shape.Box, Shape.Cylinder })
        {
            foreach (var floor in new[] { Shape.Box, Shape.Cylinder })
            {
                data.Add(body, floor, 0f);
                data.Add(body, floor, -60f);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_falling_body_lands_and_rests_on_a_static_floor(Shape bodyShape, Shape floorShape, float startSpeed)
    {
        using var f = new PhysicsFixture();
        Island(f, floorShape);
        // From 2.92 at 60 units a second, three whole steps would leave the centre at about -0.7: past the
        // floor's mid-plane, so only sub-steps keep the body on top.
        var o = f.Scene.CreateObject("Body");
        o.Transform.Position = new Vector3(1, 2.92f, -1);
        var half = AddShape(o, bodyShape);
        var body = o.AddComponent<PhysicsBody>();
        // Without this a box or cylinder could tip over, and its half height would no longer be
        // the resting height.
        body.FreezeRotation = true;
        body.Velocity = new Vector3(0, startSpeed, 0);

        // Two seconds; the plain drop needs about 0.7 of them, which leaves time to settle.
        f.Run(100);

        Assert.Equal(half, o.Transform.Position.Y, 2);
        Assert.True(MathF.Abs(body.Velocity.Y) < 1e-3f, $"still moving at {body.Velocity.Y}");
        // Landing must not push the body sideways.
        Assert.Equal(1f, o.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(Shape.Sphere, Shape.Box)]
    [InlineData(Shape.Capsule, Shape.Box)]
    [InlineData(Shape.Capsule, Shape.Cylinder)]
    [InlineData(Shape.Box, Shape.Box)]
    public void A_dash_at_sixty_units_a_second_does_not_pass_through_a_thin_wall(Shape bodyShape, Shape wallShape)
    {
        using var f = new PhysicsFixture();
        var wall = f.Scene.CreateObject("Wall");
        // Both kinds of wall are 1 thick along X here, so the near face is at 4.5 and the far one
        // at 5.5.
        wall.Transform.Position = new Vector3(5, 0, 0);
        if (wallShape == Shape.Cylinder)
        {
            // A round pillar, its axis along Z.
            wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var pillar = wall.AddComponent<CylinderCollider>();
            pillar.Radius = 0.5f;
            pillar.Height = 10;
        }
        else
        {
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 10, 10);
        }

        // Whole steps of 1.2 from 0.4 would put the centre at 5.2, past the wall's mid-plane at 5.
        var o = f.Scene.CreateObject("Body");
        o.Transform.Position = new Vector3(0.4f, 0, 0);
        AddShape(o, bodyShape);
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(60, 0, 0);
        // Twenty unhindered steps would cover 24 units, far beyond the wall.
        f.Run(20);

        Assert.True(o.Transform.Position.X < 4.5f, $"ended at {o.Transform.Position.X}");
        // The contact must take away the speed into the wall, not just correct the position.
        Assert.Equal(0f, body.Velocity.X, 4);
    }

    [Fact]
    public void Walking_by_move_position_keeps_full_speed_on_the_floor_and_falls_off_the_edge()
    {
        using var f = new PhysicsFixture();
        Island(f, Shape.Box);
        var hero = f.Scene.CreateObject("Hero");
        // Half of the capsule's height of 2, so the hero starts out standing on the floor.
        hero.Transform.Position = new Vector3(0, 1, 0);
        var capsule = hero.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2;
        hero.AddComponent<PhysicsBody>().FreezeRotation = true;
        var walker = hero.AddComponent<Walker>();
        walker.Speed = 4;

        // One second at 60 frames: every frame's move counts, also in frames without a physics step.
        for (int i = 0; i < 60; i++)
        {
            f.Loop.Step(1f / 60);
        }

        // One second at speed 4. Sixty frames contain 50 physics steps, so losing the moves of
        // frames without a step, or friction from the floor, would leave it short.
        Assert.Equal(4f, hero.Transform.Position.X, 2);
        Assert.Equal(1f, hero.Transform.Position.Y, 2);

        // Past x = 5 + 0.5 nothing holds it: gravity takes it down.
        for (int i = 0; i < 90; i++)
        {
            // The edge is passed after roughly 0.4 s of these 1.5 s, which leaves about a second
            // to fall.
            f.Loop.Step(1f / 60);
        }

        Assert.True(hero.Transform.Position.X > 5.5f);
        Assert.True(hero.Transform.Position.Y < -1f, $"y = {hero.Transform.Position.Y}");
    }

    [Fact]
    public void Overlapping_dynamic_bodies_are_pushed_apart_by_mass()
    {
        using var f = new PhysicsFixture();
        var (light, lightBody) = f.Ball(Vector3.Zero, name: "Light");
        var (heavy, heavyBody) = f.Ball(new Vector3(0.6f, 0, 0), name: "Heavy");
        lightBody.UseGravity = heavyBody.UseGravity = false;
        lightBody.Mass = 1;
        heavyBody.Mass = 3;
        // The overlap must be resolved within a single step.
        f.Run(1);

        // 0.4 of overlap: the light one takes 3/4 of it, the heavy one 1/4.
        Assert.Equal(-0.3f, light.Transform.Position.X, 3);
        // The centres end exactly 1 apart, the sum of both radii: 0.7 − (−0.3).
        Assert.Equal(0.7f, heavy.Transform.Position.X, 3);
    }

    [Fact]
    public void A_dynamic_body_running_into_another_shares_its_momentum_without_bouncing()
    {
        using var f = new PhysicsFixture();
        var (mover, moverBody) = f.Ball(new Vector3(-3, 0, 0), name: "Mover");
        var (target, targetBody) = f.Ball(Vector3.Zero, name: "Target");
        moverBody.UseGravity = targetBody.UseGravity = false;
        targetBody.Mass = 3;
        moverBody.Velocity = new Vector3(2, 0, 0);
        // The gap of 2 between the surfaces closes in one second, so half of the 100 steps remain
        // after the hit.
        f.Run(100);

        // Momentum before is 1 × 2; shared by a total mass of 4 it gives both bodies 0.5.
        Assert.Equal(0.5f, moverBody.Velocity.X, 3);
        Assert.Equal(0.5f, targetBody.Velocity.X, 3);
        // Allows 0.01 of overlap while the two travel on in touch.
        Assert.True(target.Transform.Position.X - mover.Transform.Position.X >= 0.99f);
    }

    [Fact]
    public void A_body_rammed_against_a_thin_wall_stays_on_its_own_side()
    {
        using var f = new PhysicsFixture();
        var wall = f.Scene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0, 0, 19);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
        // The small ball already touches the wall, whose near face is at 18.5, so it has nowhere
        // to go when the heavy ram arrives from behind.
        var (small, smallBody) = f.Ball(new Vector3(0, 0, 18), name: "Small");
        var (ram, ramBody) = f.Ball(new Vector3(0, 0, 15), radius: 1, name: "Ram");
        smallBody.UseGravity = ramBody.UseGravity = false;
        ramBody.Mass = 10;
        ramBody.Velocity = new Vector3(0, 0, 60);
        f.Run(20);

        Assert.True(small.Transform.Position.Z <= 18.01f, $"small ball at z = {small.Transform.Position.Z}");
        // The ram must also stay behind the small ball instead of jumping over it.
        Assert.True(ram.Transform.Position.Z < small.Transform.Position.Z);
    }

    [Fact]
    public void Colliders_on_child_objects_belong_to_the_parent_body()
    {
        using var f = new PhysicsFixture();
        Island(f, Shape.Box);
        var root = f.Scene.CreateObject("Root");
        root.Transform.Position = new Vector3(0, 3, 0);
        root.AddComponent<PhysicsBody>().FreezeRotation = true;
        var feet = f.Scene.CreateObject("Feet", root);
        feet.Transform.LocalPosition = new Vector3(0, -1, 0);
        feet.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
        // The root has no collider of its own, so it can come to rest only through the child's
        // box.
        f.Run(100);

        // The child box (bottom at 1.25 below the root) rests on the floor; the child did not move on its own.
        Assert.Equal(1.25f, root.Transform.Position.Y, 2);
        Assert.Equal(new Vector3(0, -1, 0), feet.Transform.LocalPosition);
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_dynamic_one_pushes_it_and_is_not_pushed_back()
    {
        using var f = new PhysicsFixture();
        Island(f, Shape.Box);
        var (ball, _) = f.Ball(new Vector3(0, 0.5f, 0));
        var pusher = f.Scene.CreateObject("Pusher");
        pusher.Transform.Position = new Vector3(-3, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var kinematic = pusher.AddComponent<PhysicsBody>();
        kinematic.IsKinematic = true;
        // Runs while the two are still apart, so that the ball rests on the floor before the push.
        f.Run(5);

        kinematic.MovePosition(new Vector3(-0.6f, 0.5f, 0));
        // The box now reaches x = −0.1 and overlaps the ball; one step must move the ball's centre
        // a radius of 0.5 beyond that face, to 0.4.
        f.Run(1);
        // Compared exactly, as the contact must not shift the kinematic body at all.
        Assert.Equal(new Vector3(-0.6f, 0.5f, 0), pusher.Transform.Position);
        Assert.True(ball.Transform.Position.X >= 0.4f - 1e-3f, $"ball at {ball.Transform.Position.X}");
    }

    [Fact]
    public void Layers_that_ignore_each_other_do_not_collide()
    {
        using var f = new PhysicsFixture();
        Island(f, Shape.Box);
        var (ghost, _) = f.Ball(new Vector3(0, 1, 0), name: "Ghost");
        ghost.Layer = 5;
        // Stays on the floor's layer as a control: it must land while the ghost falls through.
        var (solid, _) = f.Ball(new Vector3(3, 1, 0), name: "Solid");
        f.World.IgnoreLayerCollision(0, 5);
        f.Run(50);

        Assert.True(ghost.Transform.Position.Y < -1);
        Assert.Equal(0.5f, solid.Transform.Position.Y, 2);
        // Asked with the layers swapped, since the rule holds in both directions.
        Assert.False(f.World.LayersCollide(5, 0));
    }

    [Fact]
    public void Trigger_volumes_do_not_stop_bodies()
    {
        using var f = new PhysicsFixture();
        var floor = Island(f, Shape.Box);
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        var (ball, _) = f.Ball(new Vector3(0, 1, 0));
        f.Run(50);
        // One second of free fall covers about 5 units, so an unhindered ball ends near −4.
        Assert.True(ball.Transform.Position.Y < -2);
    }

    private sealed class Walker : Component
    {
        public float Speed { get; set; }

        /// <summary>
        /// Runs per frame and scales by the frame's time, so the distance walked does not depend on
        /// how many physics steps a frame holds. It needs a PhysicsBody on the same object.
        /// </summary>
        protected internal override void OnAfterFrame()
        {
            var body = GetComponent<PhysicsBody>()!;
            body.MovePosition(Transform.Position + new Vector3(Speed * Time.DeltaTime, 0, 0));
        }
    }
}
