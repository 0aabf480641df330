/*
 * Checks when PhysicsWorld reports that a collider enters or leaves a trigger volume, and which
 * objects hear it. TriggerLog components on the objects write the reports down; a test moves,
 * disables or destroys something, steps the loop so that the world notices, and then compares the
 * logs. Many tests start from Setup, which hands over a running fixture that the caller must
 * dispose. Expected event lists are compared whole, so a duplicate, missing or misordered report
 * fails the test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>A static 2 × 2 × 2 trigger volume at the origin and a floating ball body outside it.</summary>
    private static (PhysicsFixture F, SceneObject Zone, TriggerLog ZoneLog, SceneObject Ball, TriggerLog BallLog) Setup()
    {
        // Not disposed here: the fixture goes back to the caller, which wraps it in a using block.
        var f = new PhysicsFixture();
        var zone = f.Scene.CreateObject("Zone");
        zone.Tag = "DeathZone";
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var zoneLog = zone.AddComponent<TriggerLog>();
        // The ball has radius 0.5 and the zone reaches from -1 to 1, so along X they overlap once
        // the ball's center is closer than 1.5. At -5 it is well clear.
        var (ball, body) = f.Ball(new Vector3(-5, 0, 0));
        // Without this the ball would fall away from the height of the zone while the steps run.
        body.UseGravity = false;
        var ballLog = ball.AddComponent<TriggerLog>();
        return (f, zone, zoneLog, ball, ballLog);
    }

    /// <summary>
    /// Reports mark changes and not states: twenty steps inside the zone give one enter, and coming
    /// back after an exit counts as a new enter.
    /// </summary>
    [Fact]
    public void A_lasting_overlap_enters_once_and_exits_once_when_moved_away()
    {
        var (f, _, zoneLog, ball, ballLog) = Setup();
        using (f)
        {
            f.Run(3);
            Assert.Empty(zoneLog.Events);

            ball.Transform.Position = Vector3.Zero;
            f.Run(20);
            Assert.Equal(new[] { "enter Ball" }, zoneLog.Events);
            Assert.Equal(new[] { "enter Zone" }, ballLog.Events);
            // The overlap is counted once for the pair, although both sides received a report.
            Assert.Equal(1, f.World.TriggerOverlapCount);

            ball.Transform.Position = new Vector3(5, 0, 0);
            f.Run(5);
            ball.Transform.Position = new Vector3(0.5f, 0, 0);
            f.Run(5);
            Assert.Equal(new[] { "enter Ball", "exit Ball", "enter Ball" }, zoneLog.Events);
            Assert.Equal(new[] { "enter Zone", "exit Zone", "enter Zone" }, ballLog.Events);
        }
    }

    [Fact]
    public void A_moving_body_enters_at_the_step_it_first_overlaps()
    {
        var (f, _, zoneLog, ball, _) = Setup();
        using (f)
        {
            // Touching at x = -1.5; moving 0.1 per step from -2.05 it first overlaps after the sixth step.
            ball.Transform.Position = new Vector3(-2.05f, 0, 0);
            ball.GetComponent<PhysicsBody>()!.Velocity = new Vector3(5, 0, 0);
            // Velocity 5 times a step of 0.02 gives 0.1 per step. After five steps the ball is at
            // -1.55, still 0.05 short of touching; the sixth takes it to -1.45. Starting half a
            // step off the boundary keeps rounding from deciding the result.
            f.Run(5);
            Assert.Equal(0, zoneLog.Enters);
            f.Run(1);
            Assert.Equal(1, zoneLog.Enters);
        }
    }

    /// <summary>
    /// The first three values take away the zone's side of the overlap, the other two the ball's;
    /// the test relies on this split to tell who should hear the exit.
    /// </summary>
    public enum Ending
    {
        DeactivateZone,
        DestroyZone,
        DisableZoneCollider,
        DeactivateBall,
        DestroyBall,
    }

    [Theory]
    [InlineData(Ending.DeactivateZone)]
    [InlineData(Ending.DestroyZone)]
    [InlineData(Ending.DisableZoneCollider)]
    [InlineData(Ending.DeactivateBall)]
    [InlineData(Ending.DestroyBall)]
    public void Switching_off_one_side_sends_one_exit_to_the_other_side_only(Ending ending)
    {
        var (f, zone, zoneLog, ball, ballLog) = Setup();
        using (f)
        {
            ball.Transform.Position = Vector3.Zero;
            // The overlap has to be entered before one side goes away, otherwise there would be no
            // exit to send.
            f.Run(2);
            switch (ending)
            {
                case Ending.DeactivateZone:
                    zone.SetActive(false);
                    break;
                case Ending.DestroyZone:
                    f.Scene.Destroy(zone);
                    break;
                case Ending.DisableZoneCollider:
                    zone.GetComponent<BoxCollider>()!.Enabled = false;
                    break;
                case Ending.DeactivateBall:
                    ball.SetActive(false);
                    break;
                default:
                    f.Scene.Destroy(ball);
                    break;
            }

            f.Run(5);
            // Sorts the logs by role, so one set of checks serves all five endings.
            var zoneGoes = ending is Ending.DeactivateZone or Ending.DestroyZone or Ending.DisableZoneCollider;
            var stays = zoneGoes ? ballLog : zoneLog;
            var goes = zoneGoes ? zoneLog : ballLog;
            Assert.Equal(1, stays.Exits);
            // The side that went away keeps its single enter and hears no exit. Its log can still
            // be read after a destroy because the test holds the reference.
            Assert.Equal(0, goes.Exits);
            Assert.Equal(1, goes.Enters);
            // The pair must also be forgotten by the world, not just reported.
            Assert.Equal(0, f.World.TriggerOverlapCount);
        }
    }

    /// <summary>
    /// At both steps around the switch the zone is active and overlapping, so comparing positions
    /// alone would show no change. The world must still treat it as a new overlap: the ball hears
    /// an exit and a second enter, while the zone, which was the side switched off, hears a second
    /// enter without an exit.
    /// </summary>
    [Fact]
    public void A_volume_switched_off_and_on_between_steps_enters_afresh()
    {
        var (f, zone, zoneLog, ball, ballLog) = Setup();
        using (f)
        {
            ball.Transform.Position = Vector3.Zero;
            f.Run(2);
            zone.SetActive(false);
            zone.SetActive(true);
            f.Run(2);
            Assert.Equal(new[] { "enter Zone", "exit Zone", "enter Zone" }, ballLog.Events);
            Assert.Equal(new[] { "enter Ball", "enter Ball" }, zoneLog.Events);
        }
    }

    /// <summary>
    /// Disabling the listener mutes that component only: the overlap itself still happens, and the
    /// ball's log hears it.
    /// </summary>
    [Fact]
    public void Disabled_components_do_not_hear_trigger_reports()
    {
        var (f, _, zoneLog, ball, ballLog) = Setup();
        using (f)
        {
            zoneLog.Enabled = false;
            ball.Transform.Position = Vector3.Zero;
            f.Run(2);
            Assert.Equal(0, zoneLog.Enters);
            Assert.Equal(1, ballLog.Enters);
        }
    }

    public enum Pairing
    {
        StaticVolumeAndStaticCollider,
        VolumeOnBodyAndStaticCollider,
        StaticVolumeAndKinematicBody,
        VolumeAndColliderOfTheSameBody,
        TwoSolidBodies,
    }

    /// <summary>
    /// Both colliders sit at the origin and overlap from the start, so whether a report arrives
    /// depends on the pairing alone. A report needs a trigger on at least one side and a body on at
    /// least one side, and the two colliders must not share a body.
    /// </summary>
    [Theory]
    [InlineData(Pairing.StaticVolumeAndStaticCollider, false)]
    [InlineData(Pairing.VolumeOnBodyAndStaticCollider, true)]
    [InlineData(Pairing.StaticVolumeAndKinematicBody, true)]
    [InlineData(Pairing.VolumeAndColliderOfTheSameBody, false)]
    [InlineData(Pairing.TwoSolidBodies, false)]
    public void Only_pairs_with_a_volume_and_a_body_report(Pairing pairing, bool reports)
    {
        using var f = new PhysicsFixture();
        var a = f.Scene.CreateObject("A");
        var volume = a.AddComponent<SphereCollider>();
        volume.IsTrigger = pairing != Pairing.TwoSolidBodies;
        var log = a.AddComponent<TriggerLog>();
        // As a child of A, B has no body of its own, so its collider belongs to the body that is
        // added to A below.
        SceneObject b = pairing == Pairing.VolumeAndColliderOfTheSameBody ? f.Scene.CreateObject("B", a) : f.Scene.CreateObject("B");
        b.AddComponent<BoxCollider>();
        // The pairing of two static colliders has no case here because it gets no body at all.
        switch (pairing)
        {
            case Pairing.VolumeOnBodyAndStaticCollider:
            case Pairing.VolumeAndColliderOfTheSameBody:
                a.AddComponent<PhysicsBody>().IsKinematic = true;
                break;
            case Pairing.StaticVolumeAndKinematicBody:
                b.AddComponent<PhysicsBody>().IsKinematic = true;
                break;
            case Pairing.TwoSolidBodies:
                a.AddComponent<PhysicsBody>().IsKinematic = true;
                b.AddComponent<PhysicsBody>().IsKinematic = true;
                break;
        }

        f.Run(3);
        Assert.Equal(reports ? 1 : 0, log.Enters);
    }

    /// <summary>
    /// The hero's capsule reaches to z = 0.5 and the enemy's box begins at z = 1.5, so the sword's
    /// volume is the only part of the hero that touches the enemy. Any report in the hero's log has
    /// therefore been passed up from the child to the object with the body.
    /// </summary>
    [Fact]
    public void A_volume_on_a_child_object_reports_to_its_own_object_and_to_the_body_object()
    {
        using var f = new PhysicsFixture();
        var enemy = f.Scene.CreateObject("EnemyPart");
        enemy.Tag = "EnemyBody";
        enemy.Transform.Position = new Vector3(0, 0, 2);
        enemy.AddComponent<BoxCollider>();
        var enemyLog = enemy.AddComponent<TriggerLog>();

        var hero = f.Scene.CreateObject("Hero");
        hero.AddComponent<CapsuleCollider>();
        hero.AddComponent<PhysicsBody>().UseGravity = false;
        var heroLog = hero.AddComponent<TriggerLog>();
        var sword = f.Scene.CreateObject("Sword", hero);
        sword.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        var swing = sword.AddComponent<SphereCollider>();
        swing.IsTrigger = true;
        var swordLog = sword.AddComponent<TriggerLog>();

        f.Run(3);
        Assert.Equal(new[] { "enter EnemyPart" }, swordLog.Events);
        Assert.Equal(new[] { "enter EnemyPart" }, heroLog.Events);
        // The enemy is told about the collider that touched it, so it sees Sword and not Hero.
        Assert.Equal(new[] { "enter Sword" }, enemyLog.Events);

        // The swing volume is switched off after its hit: the enemy side hears the exit, the hero side does not.
        swing.Enabled = false;
        f.Run(2);
        Assert.Equal(new[] { "enter Sword", "exit Sword" }, enemyLog.Events);
        Assert.Equal(0, heroLog.Exits);
    }

    [Fact]
    public void A_pickup_deactivated_by_its_first_report_is_not_reported_again_in_the_same_step()
    {
        using var f = new PhysicsFixture();
        var coin = f.Scene.CreateObject("Coin");
        coin.Tag = "Coin";
        var coinVolume = coin.AddComponent<SphereCollider>();
        coinVolume.IsTrigger = true;

        // The hero touches the coin with two colliders at once: its body and its pickup volume.
        var hero = f.Scene.CreateObject("Hero");
        // The hero starts out of reach and is moved onto the coin later, so both of its colliders
        // begin to overlap in the same step.
        hero.Transform.Position = new Vector3(5, 0, 0);
        hero.AddComponent<CapsuleCollider>();
        hero.AddComponent<PhysicsBody>().UseGravity = false;
        var pickup = f.Scene.CreateObject("Pickup", hero);
        var pickupVolume = pickup.AddComponent<SphereCollider>();
        pickupVolume.IsTrigger = true;
        pickupVolume.Radius = 1;
        // This log sits on the body's object, so it hears reports for the capsule and for the
        // child's pickup volume alike. Without the rule under test it would write the coin down
        // twice.
        var heroLog = hero.AddComponent<TriggerLog>();
        // Deactivates the coin from inside the report, while the second overlap of the same step
        // may still be waiting. That one must be dropped, since its collider is no longer active.
        heroLog.OnEnter = other =>
        {
            if (other.CompareTag("Coin"))
            {
                other.SceneObject.SetActive(false);
            }
        };

        f.Run(2);
        hero.Transform.Position = Vector3.Zero;
        f.Run(3);

        // One enter (one credit), then the exit of the coin that went away.
        Assert.Equal(new[] { "enter Coin", "exit Coin" }, heroLog.Events);
    }

    /// <summary>
    /// In each row the ring ends up with radius 5 and reaches from y = -0.1 to 0.1, because parent
    /// and local scale multiply: 2 × 5 = 10 and 2 × 0.1 = 0.2. A hero at distance 4 is inside; at 6
    /// its capsule of radius 0.5 comes no nearer than 5.5. At y = 1.3 the capsule's bottom is at
    /// 0.3, above the ring. The diagonal row is about 3.96 from the center.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool> RingCases() => new()
    {
        // parent scale, ring local scale, hero position on the island, caught
        { Vector3.One, new Vector3(10, 0.2f, 10), new Vector3(4, 1, 0), true },
        { Vector3.One, new Vector3(10, 0.2f, 10), new Vector3(6, 1, 0), false },
        { Vector3.One, new Vector3(10, 0.2f, 10), new Vector3(-2.8f, 1, 2.8f), true },
        { Vector3.One, new Vector3(10, 0.2f, 10), new Vector3(4, 1.3f, 0), false },
        { new Vector3(2), new Vector3(5, 0.1f, 5), new Vector3(0, 1, -4), true },
        { new Vector3(2), new Vector3(5, 0.1f, 5), new Vector3(0, 1, -6), false },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void A_flat_scaled_cylinder_under_a_boss_is_a_ring_volume(Vector3 bossScale, Vector3 ringScale, Vector3 heroPosition, bool caught)
    {
        using var f = new PhysicsFixture();
        var boss = f.Scene.CreateObject("Boss");
        boss.Transform.Position = new Vector3(0, 0, 0);
        boss.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        boss.Transform.LocalScale = bossScale;
        // The ring has no body of its own and falls under this one; the report is still expected
        // in the log on the ring's own object.
        boss.AddComponent<PhysicsBody>().IsKinematic = true;
        var ring = f.Scene.CreateObject("Ring", boss);
        // Sets the world rotation, which cancels the turn inherited from the boss; the scale on
        // the next line is local and still multiplies with the boss's.
        ring.Transform.Rotation = Quaternion.Identity;
        ring.Transform.LocalScale = ringScale;
        ring.AddComponent<CylinderCollider>().IsTrigger = true;
        var ringLog = ring.AddComponent<TriggerLog>();

        // The hero stands on the island: its capsule's bottom is at y = hero.y - 1.
        var hero = f.Scene.CreateObject("Hero");
        hero.Tag = "Player";
        hero.Transform.Position = heroPosition;
        hero.AddComponent<CapsuleCollider>();
        hero.AddComponent<PhysicsBody>().UseGravity = false;

        f.Run(2);
        Assert.Equal(caught ? new[] { "enter Hero" } : Array.Empty<string>(), ringLog.Events);
    }

    [Fact]
    public void Colliders_created_during_play_join_and_leave_the_world()
    {
        var (f, _, zoneLog, _, _) = Setup();
        using (f)
        {
            f.Run(2);
            // The template holds a recipe that builds the object on creation, so its collider and
            // body first appear while the loop is already running.
            var template = new SpawnTemplate("Drop", scene =>
            {
                var o = scene.CreateObject("Drop");
                o.AddComponent<SphereCollider>();
                o.AddComponent<PhysicsBody>().UseGravity = false;
                return o;
            });
            // Placed inside the zone. Setup's ball stays at -5, so Drop is the only name that can
            // turn up in the zone's log.
            var drop = f.Scene.Create(template, new Vector3(0.5f, 0, 0), Quaternion.Identity);
            // Taken while the drop exists, so the count after its destruction must be exactly one
            // lower.
            var before = f.World.ColliderCount;
            f.Run(2);
            Assert.Equal(new[] { "enter Drop" }, zoneLog.Events);

            f.Scene.Destroy(drop);
            f.Run(2);
            Assert.Equal(new[] { "enter Drop", "exit Drop" }, zoneLog.Events);
            Assert.Equal(before - 1, f.World.ColliderCount);
        }
    }

    [Fact]
    public void A_world_added_after_the_scene_loaded_finds_its_colliders_and_a_new_scene_starts_clean()
    {
        using var loop = new FrameLoop(3);
        loop.RegisterScene("A", s =>
        {
            var zone = s.CreateObject("Zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<TriggerLog>();
            // Zone and ball both stay at the origin, so they overlap from the first step and no
            // movement is needed. Going through SceneObject leads from the new collider back to
            // its object, to which the body is then added.
            s.CreateObject("Ball").AddComponent<SphereCollider>().SceneObject.AddComponent<PhysicsBody>().UseGravity = false;
        });
        loop.LoadSceneNow("A");
        var world = loop.AddSystem(new PhysicsWorld());
        // Both colliders must be known as soon as the world is added, before any step has run.
        Assert.Equal(2, world.ColliderCount);
        loop.Step(PhysicsFixture.Step);
        Assert.Equal(1, loop.Scene.Find("Zone")!.GetComponent<TriggerLog>()!.Enters);

        loop.LoadSceneNow("A");
        // Loading the scene again must replace the old colliders, not add to them: 2 and not 4.
        // The overlap from the first round has to be gone as well, before the next step.
        Assert.Equal(2, world.ColliderCount);
        Assert.Equal(0, world.TriggerOverlapCount);
        loop.Step(PhysicsFixture.Step);
        // Find now returns the newly built zone, whose log starts at zero, so one enter shows that
        // the overlap was reported afresh.
        Assert.Equal(1, loop.Scene.Find("Zone")!.GetComponent<TriggerLog>()!.Enters);
    }
}
