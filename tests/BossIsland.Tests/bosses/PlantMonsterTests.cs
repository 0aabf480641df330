/*
 * Checks the stage 4 plant's attacks: where each warning lies on the ground, when the blow follows
 * it, and whom it hurts. A test starts a battle with the hero parked far away, forces one attack
 * through Begin, and then steps frame by frame, polling the scene for visible warning decals and
 * for EnemyAttack volumes. Positions and headings are read from the decal itself, so a blow is
 * judged against what the player is shown. Begin only sets up the attack, and the frames the
 * caller runs next carry it out.
 */
using System.Numerics;
using BossIsland.Bosses;
using BossIsland.Content;
using BossIsland.Pickups;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Tests.Bosses;

public class PlantMonsterTests
{
    private static (GameFixture F, PlantMonsterMovement Plant) Battle(bool tough = true)
    {
        var f = new GameFixture { ToughHero = tough }.StartBattle(4);
        f.Frames(1);
        var plant = f.Loop.Scene.FindComponent<PlantMonsterMovement>()!;
        // Out of the ray's reach until a test chooses the attack.
        Put(f, plant.Transform.Position + new Vector3(30f, 0, 0));
        return (f, plant);
    }

    /// <summary>
    /// The velocity is cleared as well, so the hero does not drift away from the spot, and the sync
    /// lets physics queries see the move at once.
    /// </summary>
    private static void Put(GameFixture f, Vector3 at)
    {
        var hero = f.Gm.player!;
        var body = hero.GetComponent<PhysicsBody>()!;
        body.MovePosition(at);
        body.Velocity = Vector3.Zero;
        hero.Transform.Position = at;
        PhysicsWorld.Of(body)!.SyncTransforms();
    }

    /// <summary>Runs until the plant creeps, then sends it into <paramref name="attack"/> on its next pass.</summary>
    private static void Begin(GameFixture f, PlantMonsterMovement plant, PlantMonsterMovement.AttackType attack)
    {
        while (plant.state != PlantMonsterMovement.State.Move)
        {
            f.Frames(1);
        }

        // As the creep's ray would on finding the hero.
        plant.attackType = attack;
        // The attack type is set before the state, and the animator flags follow, so the next
        // frame finds a complete request. No frame is run here, which lets callers catch the
        // warning on the frame it appears.
        plant.state = PlantMonsterMovement.State.Attack;
        plant.animator!.SetBool("idle", true);
        plant.animator.SetBool("move", false);
    }

    /// <summary>
    /// The scene search can also return decals that are not showing, such as ones resting in the
    /// pool, so they are filtered by active state as well as by shape.
    /// </summary>
    private static List<GroundProjector> ActiveWarnings(GameFixture f, ProjectorShape shape)
    {
        var all = new List<GroundProjector>();
        f.Loop.Scene.FindComponents(all);
        return all.Where(p => p.IsActiveAndEnabled && p.Shape == shape).ToList();
    }

    [Fact]
    public void The_ranged_melee_turns_a_quarter_between_its_four_slams()
    {
        var (f, plant) = Battle();
        using var _ = f;
        Begin(f, plant, PlantMonsterMovement.AttackType.RangeMeleeAttack);
        var headings = new List<float>();
        var seen = new HashSet<GroundProjector>();
        int slams = 0;
        var volumes = new List<EnemyAttack>();
        // The plant must have shown at least one warning before Idle can end the loop.
        while (plant.state != PlantMonsterMovement.State.Idle || headings.Count == 0)
        {
            f.Frames(1);
            // The pool hands the same decals out again: a warning counts when it comes on.
            var now = ActiveWarnings(f, ProjectorShape.Rhombus);
            foreach (var p in now)
            {
                if (!seen.Contains(p))
                {
                    headings.Add(p.Placement.Yaw);
                }
            }

            // Holds only the decals showing in the last frame. One that goes dark for a frame
            // drops out and counts as a new warning when it returns.
            seen.Clear();
            seen.UnionWith(now);

            volumes.Clear();
            f.Loop.Scene.FindComponents(volumes);
            // A volume stays for several frames, so slams may never exceed the warnings seen.
            // After the first warning the count goes from 0 to 1 and then waits, since 1 < 1 is
            // false, until a second warning comes on.
            slams += volumes.Any(v => v.SceneObject.Name == "RhombusAttackCollider" && v.IsActiveAndEnabled) && slams < headings.Count ? 1 : 0;
            Assert.True(f.Loop.Clock.Time < 40f);
            if (plant.state == PlantMonsterMovement.State.Idle && headings.Count < 4)
            {
                Assert.Fail($"the plant rested after {headings.Count} slams");
            }
        }

        Assert.Equal(4, headings.Count);
        Assert.Equal(4, slams);
        // Headings are taken relative to the first, so the plant's starting direction does not
        // matter. From slam to slam the expected turns are 90, 180 and -90 degrees.
        var turns = headings.Select(h => MathUtil.Wrap360(h - headings[0])).ToArray();
        var expected = new[] { 0f, 90f, 270f, 180f };
        for (int i = 0; i < 4; i++)
        {
            // DeltaAngle compares around the circle: a turn of 359.5 against an expected 0 is half
            // a degree off, not 359.5.
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(turns[i], expected[i])) < 3f, $"slam {i} faced {turns[i]}");
        }
    }

    [Fact]
    public void The_cross_burst_comes_at_a_new_angle_each_time_and_its_volume_lies_along_its_warning()
    {
        var (f, plant) = Battle();
        using var _ = f;
        var angles = new List<float>();
        for (int n = 0; n < 4; n++)
        {
            Begin(f, plant, PlantMonsterMovement.AttackType.CastCrossAttack);
            List<GroundProjector> cross;
            do
            {
                f.Frames(1);
                cross = ActiveWarnings(f, ProjectorShape.Cross);
            }
            while (cross.Count == 0);

            float warned = cross[0].Placement.Yaw;
            // Raising the event by hand creates the volume on the very frame the warning was read,
            // so the two angles can be compared directly.
            plant.AnimationEvent("CastAttackPoint");
            var volume = plant.SceneObject.FindChild("CrossAttackCollider")!;
            Assert.True(MathF.Abs(MathUtil.DeltaAngle(warned, MathUtil.ToEulerDegrees(volume.Transform.Rotation).Y)) < 0.1f);
            Assert.Equal(0f, volume.Transform.Position.Y);
            angles.Add(warned);
            // The plant has to finish this burst before Begin can wait for its next creep and ask
            // for another.
            while (plant.state != PlantMonsterMovement.State.Idle)
            {
                f.Frames(1);
            }
        }

        // Angles are rounded to whole degrees first, so two bursts that differ by a mere fraction
        // would count as the same and fail.
        Assert.Equal(4, angles.Select(a => MathF.Round(a)).Distinct().Count());
    }

    /// <summary>
    /// A share of 1 reaches the outline along that axis. For the slam's rhombus the two shares must
    /// add up to less than 1: 0.45 and 0.2 make 0.65, inside, while 0.6 and 0.45 make 1.05,
    /// outside. For the round blast their squares are added: 0.25 + 0.36 = 0.61 is inside, 0.5625 +
    /// 0.64 = 1.2025 is outside. The cross spares 0.4, 0.4, which lies between its bars, and 0,
    /// 1.05, which lies past a bar's end.
    /// </summary>
    public static TheoryData<PlantMonsterMovement.AttackType, float, float, bool> Blows => new()
    {
        // Attack, where the hero stands (along the warning's own axes, as a share of its outline), hurt?
        { PlantMonsterMovement.AttackType.MeleeAttack, 0f, -0.4f, true },
        { PlantMonsterMovement.AttackType.MeleeAttack, 0.45f, 0.2f, true },
        { PlantMonsterMovement.AttackType.MeleeAttack, 0.6f, -0.45f, false },
        { PlantMonsterMovement.AttackType.MeleeAttack, 0.5f, -0.75f, false },
        { PlantMonsterMovement.AttackType.CastCrossAttack, 0.1f, 0.8f, true },
        { PlantMonsterMovement.AttackType.CastCrossAttack, 0.85f, -0.05f, true },
        { PlantMonsterMovement.AttackType.CastCrossAttack, 0.4f, 0.4f, false },
        { PlantMonsterMovement.AttackType.CastCrossAttack, 0f, 1.05f, false },
        // On the seam of two of the slam's boxes, and on the cross's middle where its bars meet.
        { PlantMonsterMovement.AttackType.MeleeAttack, 0f, -0.5f, true },
        { PlantMonsterMovement.AttackType.CastCrossAttack, 0f, 0.3f, true },
        { PlantMonsterMovement.AttackType.CastRoundAttack, 0.5f, 0.6f, true },
        { PlantMonsterMovement.AttackType.CastRoundAttack, 0.75f, 0.8f, false },
    };

    [Theory]
    [MemberData(nameof(Blows))]
    public void Each_blow_hurts_only_inside_its_warning(PlantMonsterMovement.AttackType attack, float across, float along, bool hurt)
    {
        // The hero is not made tough here, because the test reads the hearts that are left.
        var (f, plant) = Battle(tough: false);
        using var _ = f;
        // Only the plant's blow may touch the hero here: no thrown rocks.
        f.Gm.GetComponent<FallingObjectSpawningManager>()!.StopAllRoutines();
        Begin(f, plant, attack);
        var shape = attack switch
        {
            PlantMonsterMovement.AttackType.MeleeAttack => ProjectorShape.Rhombus,
            PlantMonsterMovement.AttackType.CastCrossAttack => ProjectorShape.Cross,
            _ => ProjectorShape.Round,
        };
        // The hero stays out of reach until the warning shows, then is placed by that decal's own
        // position and size. Round decals with a FieldOfView of 100 or less are not taken for this
        // attack's warning.
        List<GroundProjector> warning;
        do
        {
            f.Frames(1);
            warning = ActiveWarnings(f, shape).Where(p => shape != ProjectorShape.Round || p.FieldOfView > 100).ToList();
        }
        while (warning.Count == 0);

        // The outline lies at 0.93 of the decal's half sizes.
        var place = warning[0].Placement;
        // Turns the right axis a quarter within the ground plane to get the forward axis: right
        // (1, 0, 0) gives forward (0, 0, 1).
        var right = place.Right;
        var forward = new Vector3(-right.Z, 0, right.X);
        var at = place.Center + right * (across * place.HalfWidth * 0.93f) + forward * (along * place.HalfLength * 0.93f);
        Put(f, new Vector3(at.X, 0, at.Z));
        var health = f.Gm.playerHealth!;
        // Runs on a little past the attack, so a blow that came late would still count.
        float until = float.MaxValue;
        // The limit stays at float.MaxValue while the attack lasts and is set once, 0.3 s after
        // the plant leaves the Attack state.
        while (f.Loop.Clock.Time < until)
        {
            f.Frames(1);
            // Cleared each frame so that nothing pushes the hero off the chosen spot before the
            // blow lands.
            f.Gm.player!.GetComponent<PhysicsBody>()!.Velocity = Vector3.Zero;
            if (plant.state != PlantMonsterMovement.State.Attack && until == float.MaxValue)
            {
                until = f.Loop.Clock.Time + 0.3f;
            }
        }

        // One blow takes one heart, and a hit is never reported as a dodge.
        Assert.Equal(hurt ? 2 : 3, health.health);
        Assert.True(PlayerMovement.alive);
        if (hurt)
        {
            Assert.Equal("Hit!", BossIsland.Battle.DamageTextManager.instance!.DMGText!.Text);
        }
    }

    [Fact]
    public void A_single_slam_strikes_within_its_attack_while_its_rhombus_still_shows()
    {
        var (f, plant) = Battle();
        using var _ = f;
        Begin(f, plant, PlantMonsterMovement.AttackType.MeleeAttack);
        // -1 means not seen yet. Each moment is recorded once, on the first frame it holds, and
        // the loop runs until blow, rest and end of warning have all been seen.
        float warned = -1, rested = -1, gone = -1, struck = -1;
        var volumes = new List<EnemyAttack>();
        while (struck < 0 || rested < 0 || gone < 0)
        {
            f.Frames(1);
            float now = f.Loop.Clock.Time;
            bool shown = ActiveWarnings(f, ProjectorShape.Rhombus).Count > 0;
            if (warned < 0 && shown)
            {
                warned = now;
            }

            // Requires an earlier warning, since otherwise the frames before the rhombus appears
            // would count as its disappearance.
            if (warned > 0 && gone < 0 && !shown)
            {
                gone = now;
            }

            if (warned > 0 && rested < 0 && plant.state == PlantMonsterMovement.State.Idle)
            {
                rested = now;
            }

            volumes.Clear();
            f.Loop.Scene.FindComponents(volumes);
            if (struck < 0 && volumes.Any(v => v.SceneObject.Name == "RhombusAttackCollider"))
            {
                struck = now;
            }

            Assert.True(now < 30f, "no blow");
        }

        // The hero who leaves within 0.5 s is spared; the blow lands before the warning goes and before the rest.
        Assert.InRange(struck - warned, 0.55f, 0.99f);
        Assert.True(struck < gone, $"the slam fell at {struck - warned:0.00} s, the rhombus went at {gone - warned:0.00} s");
        Assert.True(struck < rested, $"the slam fell at {struck - warned:0.00} s, the plant rested at {rested - warned:0.00} s");
    }

    /// <summary>
    /// The last value is the shortest allowed delay in seconds, and the longest is 0.6 more, so the
    /// cross must strike between 1.5 and 2.1 s after its warning.
    /// </summary>
    [Theory]
    [InlineData(PlantMonsterMovement.AttackType.CastCrossAttack, ProjectorShape.Cross, "CrossAttackCollider", 1.5f)]
    [InlineData(PlantMonsterMovement.AttackType.CastRoundAttack, ProjectorShape.Round, "RoundAttackCollider", 1.5f)]
    [InlineData(PlantMonsterMovement.AttackType.RangeMeleeAttack, ProjectorShape.Rhombus, "RhombusAttackCollider", 1.1f)]
    public void A_blow_falls_well_after_its_warning(PlantMonsterMovement.AttackType attack, ProjectorShape shape, string volume, float atLeast)
    {
        var (f, plant) = Battle();
        using var _ = f;
        Begin(f, plant, attack);
        float warned = -1;
        var volumes = new List<EnemyAttack>();
        while (true)
        {
            f.Frames(1);
            if (warned < 0 && ActiveWarnings(f, shape).Any(p => shape != ProjectorShape.Round || p.FieldOfView > 100))
            {
                warned = f.Loop.Clock.Time;
            }

            volumes.Clear();
            f.Loop.Scene.FindComponents(volumes);
            // The EnemyAttack may sit on the named object or on a child of it, so the parent's
            // name is accepted too.
            if (volumes.Any(v => v.SceneObject.Name == volume || v.SceneObject.Parent?.Name == volume))
            {
                break;
            }

            Assert.True(f.Loop.Clock.Time < 30f, "no blow");
        }

        // A blow without any warning leaves this at -1 and fails here.
        Assert.True(warned > 0);
        Assert.InRange(f.Loop.Clock.Time - warned, atLeast, atLeast + 0.6f);
    }

    [Fact]
    public void The_rhombus_warning_lies_ahead_of_the_plant_from_its_feet()
    {
        var (f, plant) = Battle();
        using var _ = f;
        // A heading other than zero shows that the decal follows the plant's rotation and not just
        // the world axes.
        plant.Transform.Rotation = MathUtil.YawDegrees(40f);
        var decal = ObjectPoolingManager.instance!.SpawnFromPool("RhombusProjector", plant.Transform.Position, plant.Transform.Rotation, Vector3.One)!;
        var place = decal.GetComponentInChildren<GroundProjector>()!.Placement;
        Assert.Equal(40f, place.Yaw, 2);
        // Steps from the centre along the decal's forward axis to the outline, at 0.93 of the half
        // length. One end must lie at the plant's feet and the other RhombusLength away, measured
        // flat so that the decal's small height does not count.
        var tip = place.Center + new Vector3(-place.Right.Z, 0, place.Right.X) * place.HalfLength * 0.93f;
        var back = place.Center - new Vector3(-place.Right.Z, 0, place.Right.X) * place.HalfLength * 0.93f;
        var p = plant.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(back.X, back.Z), new Vector2(p.X, p.Z)) < 0.05f);
        Assert.Equal(PlantTemplates.RhombusLength, Vector2.Distance(new Vector2(tip.X, tip.Z), new Vector2(p.X, p.Z)), 1);
        Assert.Equal(0.04f, place.Center.Y, 2);
    }
}
