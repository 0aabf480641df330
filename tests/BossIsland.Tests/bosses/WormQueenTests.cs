/*
 * Checks the stage 3 queen's choice of attack, each attack's warning and blow, and the single
 * victory her death brings, with the last test covering the stage 4 boss too. Battle runs the
 * clock until she is active, and StartAttack then forces one chosen attack and runs its first
 * frame. From there tests either raise her animation events by hand or step frames and poll the
 * scene for decals and volumes. RunUntil counts from the fixture's StartTime, so tests that time
 * something from the middle of a battle reset it first.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Content;
using BossIsland.Pickups;
using BossIsland.Tests.Support;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Tests.Bosses;

public class WormQueenTests
{
    private static (GameFixture F, PinkQueenWormMovement Queen) Battle(int seed = 7)
    {
        var f = new GameFixture(seed) { ToughHero = true }.StartBattle(3);
        f.RunUntil(4.1f);
        return (f, f.Loop.Scene.FindComponent<PinkQueenWormMovement>()!);
    }

    /// <summary>Waits for the chase and starts the drawn attack at once, wherever the hero is.</summary>
    private static void StartAttack(GameFixture f, PinkQueenWormMovement queen, PinkQueenWormMovement.AttackType attack)
    {
        // Without her agent she does not walk, so the hero put 3.5 ahead of her below is still
        // there when she looks.
        queen.agent!.Enabled = false;
        // The bite's short ray does not reach the hero at the start, so the first ticks only chase.
        queen.randomNumber = (int)PinkQueenWormMovement.AttackType.BiteAttack;
        f.RunUntil(5.5f);
        Assert.Equal(PinkQueenWormMovement.State.Move, queen.state);
        // Chosen only once the chase is confirmed. Set earlier, an attack that needs no ray, such
        // as the summons, could start during the wait above.
        queen.randomNumber = (int)attack;
        var hero = f.Gm.player!;
        var at = queen.Transform.Position + queen.Transform.Forward * 3.5f;
        hero.GetComponent<PhysicsBody>()!.MovePosition(at);
        hero.Transform.Position = at;
        PhysicsWorld.Of(queen)!.SyncTransforms();
        queen.Detecting();
        f.Frames(1);
    }

    [Fact]
    public void The_first_attack_is_never_the_dash_and_later_draws_reach_all_four()
    {
        var first = new HashSet<int>();
        // A single battle shows one first draw, so 24 seeds are tried, each in a fresh battle that
        // is disposed before the next. Together they must give 0, 1 and 2, and no 3.
        for (int seed = 1; seed <= 24; seed++)
        {
            using var f = new GameFixture(seed).StartBattle(3);
            f.Frames(2);
            first.Add(f.Loop.Scene.FindComponent<PinkQueenWormMovement>()!.randomNumber);
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2 }, first);

        var (g, queen) = Battle();
        using var _ = g;
        var later = new HashSet<int>();
        // Each TurnIdle event draws again, and 200 draws are plenty to bring up all four numbers.
        for (int i = 0; i < 200; i++)
        {
            queen.AttackAnimationEvent("TurnIdle");
            later.Add(queen.randomNumber);
        }

        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, later);
    }

    /// <summary>
    /// The rows sit on either side of the limit: at 5001 she keeps her slower turning and longer
    /// rests, at 5000 she already has the quicker ones. Her speed stays 8 in both.
    /// </summary>
    [Theory]
    [InlineData(5001f, 500f, 8f, 2.5f, 3.5f)]
    [InlineData(5000f, 800f, 10f, 2f, 3f)]
    public void Half_health_turns_her_faster_and_shortens_her_rests(float current, float angular, float acceleration, float low, float high)
    {
        var (f, queen) = Battle();
        using var _ = f;
        queen.enemyHealthScript!.currentHealth = current;
        f.RunUntil(5.5f);
        for (int i = 0; i < 20; i++)
        {
            queen.Moving();
            Assert.InRange(queen.attackDelayTime, low, high);
        }

        Assert.Equal(8f, queen.agent!.Speed);
        Assert.Equal(angular, queen.agent.AngularSpeed);
        Assert.Equal(acceleration, queen.agent.Acceleration);
    }

    [Fact]
    public void The_summons_marks_the_points_first_then_the_worms_rise_there_and_go_back_to_the_pool()
    {
        var (f, queen) = Battle();
        using var _ = f;
        queen.GetComponent<NavAgent>()!.Enabled = false;
        // Set before the first chase tick, which comes after this point and starts the summons by
        // itself.
        queen.randomNumber = (int)PinkQueenWormMovement.AttackType.SpawnWormAttack;
        var hero = f.Gm.player!.Transform.Position;

        // The first chase tick starts it without a ray, 12 m from the hero, facing the hero.
        f.RunUntil(5.1f);
        Assert.Equal(PinkQueenWormMovement.State.SpawnWormAttack, queen.state);
        var toHero = Vector3.Normalize(new Vector3(hero.X - queen.Transform.Position.X, 0, hero.Z - queen.Transform.Position.Z));
        // A dot product above 0.99 means she faces within about 8 degrees of the hero.
        Assert.True(Vector3.Dot(queen.Transform.Forward, toHero) > 0.99f);
        Assert.NotNull(queen.SceneObject.FindChild("SummonCircle"));

        // Copied to a list, so the same worms can be followed while the pool hands them out and
        // takes them back.
        var worms = ObjectPoolingManager.instance!.poolDictionary["Pink Small Worm"].ToList();
        var points = f.Gm.smallWormSpawnPoints.Select(p => new Vector2(p.Position.X, p.Position.Z)).ToList();
        var warnings = new List<Vector2>();
        bool wormBeforeWarning = false;
        bool ringBeforeWorms = false;
        while (queen.state == PinkQueenWormMovement.State.SpawnWormAttack && f.Loop.Clock.Time < 12f)
        {
            f.Frames(1);
            var decals = new List<GroundProjector>();
            f.Loop.Scene.FindComponents(decals);
            foreach (var d in decals.Where(d => d.IsActiveAndEnabled && (int)d.FieldOfView == SmallWormSpawnManager.WarningFieldOfView))
            {
                // Positions are kept rather than decals, so a warning that shows for many frames
                // is counted once.
                var at = new Vector2(d.Transform.Position.X, d.Transform.Position.Z);
                if (!warnings.Contains(at))
                {
                    warnings.Add(at);
                }
            }

            // Both flags latch: one bad frame sets them for good. Warnings are gathered earlier in
            // the same pass, so a worm that rises on the very frame of the first warning is not
            // flagged here.
            wormBeforeWarning |= warnings.Count == 0 && worms.Any(w => w.ActiveSelf);
            ringBeforeWorms |= queen.roundAttackCollider != null && !worms.Any(w => w.ActiveSelf);
            if (worms.Count(w => w.ActiveSelf) == 4)
            {
                break;
            }
        }

        Assert.False(wormBeforeWarning);
        Assert.False(ringBeforeWorms);
        Assert.Equal(4, warnings.Count);
        // Heights are ignored: warnings must lie on the spawn points, and worms on the warnings,
        // to within 0.01 on the ground plane.
        Assert.All(warnings, w => Assert.Contains(points, p => Vector2.Distance(p, w) < 0.01f));
        var risen = worms.Where(w => w.ActiveSelf).ToList();
        Assert.Equal(4, risen.Count);
        Assert.All(risen, w => Assert.Contains(warnings, p => Vector2.Distance(p, new Vector2(w.Transform.Position.X, w.Transform.Position.Z)) < 0.01f));
        Assert.Equal(new Vector3(13f, 0.2f, 13f), queen.roundAttackCollider!.Transform.LocalScale);
        Assert.Same(queen.SceneObject, queen.roundAttackCollider.Parent);

        // Restarts the count at the moment all four worms are up, so that WormTime is measured
        // from there.
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(SmallWormSpawnManager.WormTime + 0.05f);
        // Inactive yet still alive means the worms went back to the pool instead of being
        // destroyed, and the pool's count must be unchanged.
        Assert.All(risen, w => Assert.False(w.ActiveSelf));
        Assert.All(risen, w => Assert.True(w.IsAlive));
        Assert.Equal(worms.Count, ObjectPoolingManager.instance.poolDictionary["Pink Small Worm"].Count);
    }

    [Fact]
    public void The_bite_lands_on_the_warned_ground_and_the_dash_where_her_slide_ends()
    {
        var (f, queen) = Battle();
        using var _ = f;
        StartAttack(f, queen, PinkQueenWormMovement.AttackType.BiteAttack);
        Assert.Equal(PinkQueenWormMovement.State.BiteAttack, queen.state);
        // Read before the event, so the ring is compared with the spot that was warned, not with
        // wherever the target may be later.
        var warned = queen.roundTargetSpawnPosition;
        queen.AttackAnimationEvent("BiteAttackEnable");
        Assert.Equal(new Vector3(10f, 0.2f, 10f), queen.roundAttackCollider!.Transform.LocalScale);
        Assert.Equal(warned, queen.roundAttackCollider.Transform.Position);

        // Another state: only the sound, no ring.
        queen.AttackAnimationEvent("TurnIdle");
        f.Frames(1);
        Assert.Null(queen.roundAttackCollider);
        queen.AttackAnimationEvent("BiteAttackEnable");
        // The state is no longer BiteAttack, so the same event that made a ring above must leave
        // the field null.
        Assert.Null(queen.roundAttackCollider);
    }

    [Fact]
    public void The_dash_pushes_her_forward_stops_at_the_rim_and_the_next_rest_stops_the_slide()
    {
        var (f, queen) = Battle();
        using var _ = f;
        // 10 m from the middle, facing out: a free slide would carry her past the rim.
        var island = f.Gm.island[2]!.Transform.Position;
        queen.Transform.Position = island + new Vector3(0, 0, -10f);
        queen.Transform.Rotation = MathUtil.YawDegrees(180f);
        StartAttack(f, queen, PinkQueenWormMovement.AttackType.DashAttack);
        Assert.Equal(PinkQueenWormMovement.State.DashAttack, queen.state);
        Assert.NotNull(queen.SceneObject.FindChild("QueenLine"));
        // Start and heading are read once the dash has begun, because the wait in StartAttack
        // comes after she was placed.
        var start = queen.Transform.Position;
        var forward = queen.Transform.Forward;
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(0.95f);
        // At 0.95 s she has not moved, and by 1.3 s she must be over 3 units along her heading, so
        // the push falls between the two.
        Assert.True(Vector3.Distance(start, queen.Transform.Position) < 0.01f, "she waits out her line first");
        Assert.False(queen.animator!.GetBool("biteAttack"));
        f.RunUntil(1.3f);
        Assert.True(queen.animator.GetBool("biteAttack"));
        Assert.Equal(PinkQueenWormMovement.DashDrag, queen.rgbdy!.Drag);
        Assert.True(Vector3.Dot(queen.Transform.Position - start, forward) > 3f);

        // She ends on her walkable ground, not off the island.
        f.RunUntil(1f + WormQueenContent.BiteHit + 0.05f);
        // Distance from the island's middle with height left out. She must stop at least 3 units
        // inside the island's radius.
        var flat = new Vector2(queen.Transform.Position.X - island.X, queen.Transform.Position.Z - island.Z);
        Assert.True(flat.Length() <= IslandModels.Radius - 3f, $"{flat.Length()}");
        Assert.Equal(new Vector3(15f, 0.2f, 15f), queen.roundAttackCollider!.Transform.LocalScale);
        Assert.Equal(queen.biteAttackPoint!.Position, queen.roundAttackCollider.Transform.Position);

        // Going to rest changes the drag from DashDrag to StopDrag, which is what ends the slide.
        queen.AttackAnimationEvent("TurnIdle");
        Assert.Equal(PinkQueenWormMovement.StopDrag, queen.rgbdy.Drag);
    }

    [Fact]
    public void The_fire_blast_flies_out_of_her_mouth_down_her_line()
    {
        var (f, queen) = Battle();
        using var _ = f;
        StartAttack(f, queen, PinkQueenWormMovement.AttackType.FireBlastAttack);
        Assert.Equal(PinkQueenWormMovement.State.FireBlastAttack, queen.state);
        queen.AttackAnimationEvent("FireBlastAttackExtended");
        Assert.True(queen.animator!.GetBool("fireBlastAttackExtended"));
        queen.AttackAnimationEvent("FireBlastAttackEnable");
        Assert.False(queen.animator.GetBool("fireBlastAttackExtended"));
        var volumes = new List<EnemyAttack>();
        f.Loop.Scene.FindComponents(volumes);
        // Single also fails if the event launched more than one blast. No frame has run since the
        // launch, so the velocity is still exactly the one she gave it.
        var blast = volumes.Select(a => a.SceneObject).Single(o => o.Name == "FireBlast");
        Assert.Equal(queen.Transform.Forward * PinkQueenWormMovement.FireBlastSpeed, blast.GetComponent<PhysicsBody>()!.Velocity);
    }

    [Theory]
    [InlineData(PinkQueenWormMovement.AttackType.SpawnWormAttack)]
    [InlineData(PinkQueenWormMovement.AttackType.FireBlastAttack)]
    [InlineData(PinkQueenWormMovement.AttackType.BiteAttack)]
    [InlineData(PinkQueenWormMovement.AttackType.DashAttack)]
    public void Her_blows_fall_at_least_one_and_a_half_seconds_after_their_warnings(PinkQueenWormMovement.AttackType attack)
    {
        var (f, queen) = Battle();
        using var _ = f;
        StartAttack(f, queen, attack);
        // The attack began last frame, with its warning.
        float warned = f.Loop.Clock.Time - GameFixture.Dt;
        float wormsWarned = -1;
        var volumes = new List<EnemyAttack>();
        var decals = new List<GroundProjector>();
        float blow = -1;
        while (blow < 0 && f.Loop.Clock.Time < warned + 5f)
        {
            f.Frames(1);
            decals.Clear();
            f.Loop.Scene.FindComponents(decals);
            if (wormsWarned < 0 && decals.Any(d => d.IsActiveAndEnabled && (int)d.FieldOfView == SmallWormSpawnManager.WarningFieldOfView))
            {
                wormsWarned = f.Loop.Clock.Time;
            }

            volumes.Clear();
            f.Loop.Scene.FindComponents(volumes);
            var worm = volumes.Any(v => v.IsActiveAndEnabled && v.SceneObject.Parent?.Name == "Pink Small Worm");
            // Worms have their own warning decals, and are timed from those and not from the start
            // of her attack.
            Assert.False(worm && (wormsWarned < 0 || f.Loop.Clock.Time - wormsWarned < 1.5f), "a worm rose too soon after its warning");
            // The two names form one pattern, so the active check applies to both of them.
            if (volumes.Any(v => v.IsActiveAndEnabled && v.SceneObject.Name is "RoundAttackCollider" or "FireBlast"))
            {
                blow = f.Loop.Clock.Time;
            }
        }

        Assert.True(blow > 0, "no blow");
        Assert.InRange(blow - warned, 1.5f, 3f);
    }

    /// <summary>
    /// Works through the health and animator alone, so the same test serves both bosses.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Death_during_an_attack_wins_the_battle_once(int stage)
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(stage);
        f.Frames(1);
        var health = f.Loop.Scene.FindComponent<EnemyHealth>()!;
        var animator = health.GetComponent<Animator>()!;
        // Let the boss get into its first attack.
        while (f.Loop.Clock.Time < 30f && !animator.CurrentStateName.Contains("Bite", StringComparison.Ordinal)
            && animator.CurrentStateName is not ("SpawnWorm" or "FireBlast" or "FireBlastExtended" or "Slam" or "Cast"))
        {
            f.Frames(1);
        }

        Assert.True(f.Loop.Clock.Time < 30f, "the boss never attacked");
        int victories = f.Store.TotalVictories;
        health.Hit(1_000_000);
        f.Frames(3);
        Assert.True(GameSceneGM.victory);
        Assert.True(animator.GetBool("death"));
        Assert.Equal(victories + 1, f.Store.TotalVictories);
        // Eight more seconds give a second victory time to appear, and show that the animator
        // stays in Death.
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(8f);
        Assert.Equal(victories + 1, f.Store.TotalVictories);
        Assert.Equal("Death", animator.CurrentStateName);
    }
}
