/*
 * Plays boss battles through GameFixture and checks when a golem strikes, how falling health
 * changes its pace, and how its death ends the battle. Most tests let the clock pass 4 seconds,
 * when the boss is active, and then take over: they overwrite the drawn attack number, place the
 * hero, and call Detecting, Moving or an animation event by hand. After Detecting a frame is run
 * before the state is read. Stage 1 gives a RedGolemMovement and stage 2 a BlueGolemMovement, so a
 * cast must match the stage that was started.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Physics;

namespace BossIsland.Tests.Bosses;

public class GolemTests
{
    /// <summary>A stage-2 (or 1) battle where the golem has just become active; the hero is kept out of the way.</summary>
    private static (GameFixture F, GolemController Golem) Battle(int stage)
    {
        var f = new GameFixture { ToughHero = true }.StartBattle(stage);
        f.RunUntil(4.1f);
        var golem = f.Loop.Scene.FindComponent<GolemController>()!;
        return (f, golem);
    }

    /// <summary>Stands the hero straight ahead of the golem at <paramref name="distance"/> and lets a chase tick look for it.</summary>
    private static void HeroAhead(GameFixture f, GolemController golem, float distance)
    {
        // Body and transform are both moved and the physics world is synced, so a ray cast
        // straight afterwards meets the hero at the new spot. A negative distance puts the hero
        // behind the golem.
        var hero = f.Gm.player!;
        var at = golem.Transform.Position + golem.Transform.Forward * distance;
        hero.GetComponent<PhysicsBody>()!.MovePosition(at);
        hero.Transform.Position = at;
        PhysicsWorld.Of(golem)!.SyncTransforms();
    }

    /// <summary>
    /// The same 10 units is too far for attack 0 but close enough for attack 2, and attack 1 has
    /// its limit somewhere between 4.5 and 6.5.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, false)]
    [InlineData(2, 10f, true)]
    [InlineData(0, 3f, true)]
    [InlineData(1, 4.5f, true)]
    [InlineData(1, 6.5f, false)]
    public void The_drawn_attack_decides_how_close_the_golem_strikes_from(int attack, float distance, bool attacks)
    {
        var (f, golem) = Battle(2);
        using var _ = f;
        var blue = (BlueGolemMovement)golem;
        // Without its agent the golem does not walk, so the distance set below is still true when
        // it looks.
        golem.GetComponent<NavAgent>()!.Enabled = false;
        golem.randomNumber = attack;
        // The hero waits 15 units behind, so the golem is still in Move at 5.5 s and any change
        // after that comes from the placement under test.
        HeroAhead(f, golem, -15f);
        f.RunUntil(5.5f);
        Assert.Equal(BlueGolemMovement.State.Move, blue.state);
        HeroAhead(f, golem, distance);
        golem.Detecting();
        f.Frames(1);
        Assert.Equal(attacks, blue.state != BlueGolemMovement.State.Move);
        if (attacks && attack == 2)
        {
            Assert.Equal(BlueGolemMovement.State.ShockWaveAttack, blue.state);
            Assert.NotNull(golem.SceneObject.FindChild("LineWarning"));
        }
    }

    [Fact]
    public void Something_between_the_golem_and_the_hero_stops_the_ray()
    {
        var (f, golem) = Battle(1);
        using var _ = f;
        golem.GetComponent<NavAgent>()!.Enabled = false;
        golem.randomNumber = 0;
        f.RunUntil(6f);
        HeroAhead(f, golem, 3.5f);
        var wall = f.Loop.Scene.CreateObject("Wall");
        // The wall's centre is 2.2 ahead and it is 0.3 thick, so it fills 2.05 to 2.35, well short
        // of the hero at 3.5. Raised by 1.2 and 3 high, it spans heights from -0.3 to 2.7 relative
        // to the golem.
        wall.Transform.Position = golem.Transform.Position + golem.Transform.Forward * 2.2f + new Vector3(0, 1.2f, 0);
        wall.Transform.Rotation = golem.Transform.Rotation;
        wall.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 0.3f);
        PhysicsWorld.Of(golem)!.SyncTransforms();
        golem.Detecting();
        f.Frames(1);
        Assert.Equal(RedGolemMovement.State.Move, ((RedGolemMovement)golem).state);

        // With only the wall gone, the same call must now start the punch, which proves that the
        // wall was what held it back.
        f.Loop.Scene.Destroy(wall);
        f.Frames(1);
        golem.Detecting();
        f.Frames(1);
        Assert.Equal(RedGolemMovement.State.PunchAttack, ((RedGolemMovement)golem).state);
    }

    /// <summary>
    /// Exactly half counts as half: 500 of 1000 expects the faster values, while 600 of 1000 keeps
    /// the slower ones.
    /// </summary>
    [Theory]
    [InlineData(2, 600f, 1000f, 9f, 600f, 10f, 2f, 3f)]
    [InlineData(2, 400f, 1000f, 11f, 800f, 11f, 1.5f, 2.5f)]
    [InlineData(1, 600f, 1000f, 10f, 700f, 9f, 2.5f, 3.5f)]
    [InlineData(1, 500f, 1000f, 12f, 1000f, 10f, 2f, 3f)]
    public void Half_health_makes_the_golem_faster_and_its_rests_shorter(int stage, float current, float max, float speed, float angular, float acceleration, float low, float high)
    {
        var (f, golem) = Battle(stage);
        using var _ = f;
        var health = golem.enemyHealthScript!;
        health.maxHealth = max;
        health.currentHealth = current;
        f.RunUntil(5.5f);
        var agent = golem.agent!;
        // Each call may set a different rest, so the range is checked over 20 of them.
        for (int i = 0; i < 20; i++)
        {
            golem.Moving();
            Assert.InRange(golem.attackDelayTime, low, high);
        }

        Assert.Equal(speed, agent.Speed);
        Assert.Equal(angular, agent.AngularSpeed);
        Assert.Equal(acceleration, agent.Acceleration);
    }

    [Fact]
    public void The_red_golem_only_ever_draws_punch_or_spin()
    {
        var (f, golem) = Battle(1);
        using var _ = f;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            golem.AttackAnimationEvent("TurnIdle");
            seen.Add(golem.randomNumber);
        }

        Assert.Equal(new HashSet<int> { 0, 1 }, seen);
    }

    [Fact]
    public void Death_during_a_spin_keeps_the_ring_and_wins_once()
    {
        var (f, golem) = Battle(2);
        using var _ = f;
        golem.GetComponent<NavAgent>()!.Enabled = false;
        golem.randomNumber = 1;
        f.RunUntil(5.5f);
        HeroAhead(f, golem, 3f);
        golem.Detecting();
        f.Frames(1);
        golem.AttackAnimationEvent("SpinAttackEnable");
        var ring = golem.roundAttackCollider!;
        Assert.Equal(new Vector3(18, 0.2f, 18), ring.Transform.LocalScale);
        Assert.Same(golem.SceneObject, ring.Parent);

        // The store may already hold victories, so the test compares against this starting count.
        int victories = f.Store.TotalVictories;
        golem.enemyHealthScript!.Hit(1_000_000);
        f.Frames(5);
        Assert.Equal(BlueGolemMovement.State.Dead, ((BlueGolemMovement)golem).state);
        Assert.True(golem.GetComponent<Animator>()!.GetBool("death"));
        Assert.True(GameSceneGM.victory);
        Assert.Equal(victories + 1, f.Store.TotalVictories);
        // Running on to 12 s shows that the dead golem neither adds a second victory nor loses its
        // ring.
        f.RunUntil(12f);
        Assert.True(ring.IsAlive);
        Assert.Equal(victories + 1, f.Store.TotalVictories);
    }

    [Fact]
    public void Zero_health_before_the_boss_is_active_waits_for_it()
    {
        // The shared helper is not used here because it runs to 4.1 s, past the moment the boss
        // becomes active.
        var f = new GameFixture().StartBattle(1);
        using var _ = f;
        f.Frames(2);
        var golem = f.Loop.Scene.FindComponent<GolemController>()!;
        golem.enemyHealthScript!.Hit(1_000_000);
        f.RunUntil(3.9f);
        Assert.False(golem.gameOverCheck);
        Assert.False(GameSceneGM.victory);
        f.RunUntil(4.1f);
        Assert.True(golem.gameOverCheck);
        Assert.True(GameSceneGM.victory);
    }
}
