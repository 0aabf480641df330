/*
 * Checks the stage 5 dragon: its three attacks, its pace at different health, how it is hit, and
 * what its death brings. Battle opens the stage, and Draw then holds the dragon back from
 * attacking until it chases, and hands it one chosen attack with the hero at a set distance. From
 * there the tests step frame by frame and measure when colliders, warnings and states change.
 * RunUntil works from the fixture's StartTime, while FirstTime returns a reading of the loop's
 * clock. The remaining tests cover the weapon won on the last stage, the summary and whole
 * autoplay battles.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Content;
using BossIsland.Pickups;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace BossIsland.Tests.Bosses;

public class DragonTests
{
    /// <summary>A stage-5 battle with the dragon just active; the hero cannot be worn down.</summary>
    private static (GameFixture F, RedDragonMovement Dragon) Battle()
    {
        var f = new GameFixture { ToughHero = true }.StartBattle(5);
        // The wait brings the dragon to life but ends before its chase begins, so a test can still
        // choose the first attack.
        f.RunUntil(4.1f);
        return (f, f.Loop.Scene.FindComponent<RedDragonMovement>()!);
    }

    private static void PutHero(GameFixture f, Vector3 at)
    {
        var hero = f.Gm.player!;
        var body = hero.GetComponent<PhysicsBody>()!;
        body.Velocity = Vector3.Zero;
        body.MovePosition(at);
        hero.Transform.Position = at;
        PhysicsWorld.Of(f.Gm)!.SyncTransforms();
    }

    /// <summary>
    /// Gives the angle on the ground between the dragon's facing and the hero, in degrees from 0 to
    /// 180 and without a side: a hero to the left or right reads 90 either way.
    /// </summary>
    private static float AngleToHero(GameFixture f, RedDragonMovement dragon)
    {
        var to = f.Gm.player!.Transform.Position - dragon.Transform.Position;
        to.Y = 0;
        var fwd = dragon.Transform.Forward;
        fwd.Y = 0;
        // Rounding can push the dot product of two unit vectors slightly past 1, for which Acos
        // returns NaN; the clamp prevents that.
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(fwd)), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Lets the dragon chase with <paramref name="attack"/> drawn, the hero straight ahead at <paramref name="distance"/>.</summary>
    private static void Draw(GameFixture f, RedDragonMovement dragon, int attack, float distance)
    {
        // Nothing drawn (an unknown attack) until the chase runs; then the attack and the hero in place.
        dragon.randomNumber = -1;
        f.RunUntil(6.6f);
        Assert.Equal(RedDragonMovement.State.Move, dragon.state);
        // Without its agent the dragon cannot walk, so the distance chosen for the hero still
        // holds when the attack is picked.
        dragon.agent!.Enabled = false;
        // Attack 0 is the breath, 1 the bite and 2 the flame strike, as the states checked by the
        // callers show.
        dragon.randomNumber = attack;
        // A negative distance puts the hero behind the dragon.
        PutHero(f, dragon.Transform.Position + dragon.Transform.Forward * distance);
        f.Frames(2);
    }

    [Fact]
    public void The_breath_keeps_turning_after_a_moving_hero_and_burns_for_its_last_seconds()
    {
        var (f, dragon) = Battle();
        // The fixture arrives inside a tuple, so this second name is what ties its disposal to the
        // end of the test.
        using var _ = f;
        Draw(f, dragon, 0, 12f);
        Assert.Equal(RedDragonMovement.State.FireBreathAttack, dragon.state);
        Assert.NotNull(dragon.SceneObject.FindChild("LineWarning"));

        // The flames show harmless at first; the cone burns from 1 s on, the wider zone from 1.5 s.
        var cone = dragon.fireBreath!;
        var zone = dragon.fireBoundary!;
        // The start of the flames is measured rather than assumed, and the collider checks below
        // are timed from it.
        float fired = FirstTime(f, () => cone.ActiveSelf, 3f);
        Assert.False(cone.GetComponent<Collider>()!.Enabled);
        f.RunUntil(fired + 0.95f);
        Assert.False(cone.GetComponent<Collider>()!.Enabled);
        f.RunUntil(fired + 1.05f);
        Assert.True(cone.GetComponent<Collider>()!.Enabled);
        Assert.False(zone.GetComponent<Collider>()!.Enabled);
        f.RunUntil(fired + 1.55f);
        Assert.True(zone.GetComponent<Collider>()!.Enabled);

        // Each frame the dragon closes rotationSpeed × frame time of the angle left (2 × 1/60 here).
        var centre = dragon.Transform.Position;
        PutHero(f, centre + dragon.Transform.Right * 12f);
        // The hero now stands exactly to the dragon's right, so this reads 90 degrees, and one
        // frame should leave 90 × (1 − 2/60) = 87.
        float before = AngleToHero(f, dragon);
        f.Frames(1);
        Assert.Equal(before * (1 - 2f / 60f), AngleToHero(f, dragon), 0.2f);

        // A hero running round the dragon is trailed, never lost: the angle stays bounded and closes when it stops.
        float worst = 0;
        for (int i = 0; i < 90; i++)
        {
            float a = MathF.PI / 2 + i * 0.02f;
            // The hero circles at 0.02 radians a frame, about 69 degrees a second. The dragon
            // closes twice the remaining angle per second, so it should settle about 34 degrees
            // behind, inside the range checked below.
            PutHero(f, centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 12f);
            f.Frames(1);
            // The first 60 frames are left out, so the jump to the start of the circle does not
            // count as lag.
            if (i >= 60)
            {
                worst = MathF.Max(worst, AngleToHero(f, dragon));
            }
        }

        Assert.InRange(worst, 20f, 50f);
        f.Frames(120);
        // Each frame keeps 29/30 of the angle, so over 120 frames even 50 degrees would shrink to
        // less than one.
        Assert.True(AngleToHero(f, dragon) < 5f, $"still {AngleToHero(f, dragon)} degrees off");

        // After 5 s the flames go and the clip leaves its breathing loop.
        f.RunUntil(fired + 5.05f);
        Assert.False(cone.ActiveSelf);
        Assert.False(zone.ActiveSelf);
        Assert.True(dragon.GetComponent<Animator>()!.GetBool("fireBreathAttackExtended"));
        // The state may only return to Idle after the closing clip, so its length is added, with a
        // tenth of a second to spare.
        f.RunUntil(fired + 5.05f + DragonContent.BreathEndLength + 0.1f);
        Assert.Equal(RedDragonMovement.State.Idle, dragon.state);
    }

    /// <summary>Runs until <paramref name="condition"/> holds; returns that time.</summary>
    private static float FirstTime(GameFixture f, Func<bool> condition, float within)
    {
        // The limit turns a moment that never comes into a failed test instead of an endless loop.
        // The condition is tested before the first frame, so the current time is returned if it
        // already holds.
        float end = f.Loop.Clock.Time + within;
        while (!condition())
        {
            Assert.True(f.Loop.Clock.Time < end, "the moment never came");
            f.Frames(1);
        }

        return f.Loop.Clock.Time;
    }

    [Fact]
    public void Flame_strikes_fall_only_where_and_after_their_warnings_and_go_back_to_the_pool()
    {
        var (f, dragon) = Battle();
        using var _ = f;
        var pool = ObjectPoolingManager.instance!;
        // Copied before the attack, so the same objects can be watched even while the pool's own
        // collection changes.
        var strikes = pool.poolDictionary["Flame Strike"].ToArray();
        var warnings = pool.poolDictionary["RoundProjector"].ToArray();
        var facing = dragon.Transform.Rotation;

        // The flame strike needs no sight of the hero: it starts at the first chase tick, without turning.
        Draw(f, dragon, 2, -15f);
        Assert.Equal(RedDragonMovement.State.FlameStrikeAttack, dragon.state);
        Assert.Equal(facing, dragon.Transform.Rotation);

        var warnedAt = new Dictionary<Vector3, float>();
        var struckAt = new Dictionary<Vector3, float>();
        float end = f.Loop.Clock.Time + 6f;
        while (f.Loop.Clock.Time < end)
        {
            f.Frames(1);
            float now = f.Loop.Clock.Time;
            foreach (var w in warnings)
            {
                var p = w.Transform.Position;
                // Height is dropped and the rest rounded to two decimals, so a warning and a
                // strike over the same spot share one key although they sit at different heights.
                // Only the first sighting of each spot is kept.
                var ground = new Vector3(MathF.Round(p.X, 2), 0, MathF.Round(p.Z, 2));
                if (w.ActiveSelf && !warnedAt.ContainsKey(ground))
                {
                    warnedAt[ground] = now;
                }
            }

            foreach (var s in strikes)
            {
                var p = s.Transform.Position;
                var ground = new Vector3(MathF.Round(p.X, 2), 0, MathF.Round(p.Z, 2));
                if (s.ActiveSelf && !struckAt.ContainsKey(ground))
                {
                    struckAt[ground] = now;
                }
            }
        }

        // Counts different places, so two strikes on the same spot would make this fall short of
        // eight.
        Assert.Equal(8, struckAt.Count);
        foreach (var (point, at) in struckAt)
        {
            Assert.True(warnedAt.TryGetValue(point, out var warned), $"a strike at {point} had no warning");
            // Both times are frame times, and the small allowance only absorbs float rounding.
            Assert.True(at >= warned + 2.5f - 1e-3f, $"the strike at {point} came {at - warned:0.00} s after its warning");
        }

        // Four seconds after each fell, every strike is back in the pool, inactive and alive.
        f.StartTime = 0;
        // StartTime is zero here, so the clock's own time can be passed. The last strike fell
        // before the 6 s watch ended, so 4.2 s more covers the four seconds of each.
        f.RunUntil(f.Loop.Clock.Time + 4.2f);
        Assert.All(strikes, s => Assert.True(s.IsAlive && !s.ActiveSelf));
        // All ten pooled objects must be back in the collection, including those that struck
        // nothing.
        Assert.Equal(10, pool.poolDictionary["Flame Strike"].Count);
    }

    [Fact]
    public void A_bite_rings_the_warned_spot_and_the_rest_is_a_second_and_a_half_longer_than_the_drawn_delay()
    {
        var (f, dragon) = Battle();
        using var _ = f;
        Draw(f, dragon, 1, 7f);
        Assert.Equal(RedDragonMovement.State.BiteAttack, dragon.state);
        // The spot is copied at the start of the bite and later compared with the ring, so a ring
        // that followed the hero instead would fail.
        var warned = dragon.roundTargetSpawnPosition;
        Assert.Equal(0f, warned.Y);
        float began = f.Loop.Clock.Time;
        // The collider reference stays null until the jaws close, which makes its appearance the
        // moment of the bite.
        FirstTime(f, () => dragon.roundAttackCollider != null, 3f);
        var ring = dragon.roundAttackCollider!;
        Assert.Equal(new Vector3(13, 0.2f, 13), ring.Transform.LocalScale);
        Assert.True(Vector3.Distance(warned, ring.Transform.Position) < 1e-3f);
        Assert.True(f.Loop.Clock.Time - began >= 1.5f, "the jaws closed before the warning had gone");

        float idleAt = FirstTime(f, () => dragon.state == RedDragonMovement.State.Idle, 3f);
        float delay = dragon.attackDelayTime;
        Assert.InRange(delay, 3f, 3.5f);
        // One more frame lets the removal of the ring take effect before it is checked.
        f.Frames(1);
        Assert.False(ring.IsAlive);
        float movedAt = FirstTime(f, () => dragon.state == RedDragonMovement.State.Move, 6f);
        // A drawn delay of 3.2 s should give a rest of 4.7 s; the tolerance of 0.05 s is three
        // frames.
        Assert.Equal(1.5f + delay, movedAt - idleAt, 0.05f);
    }

    /// <summary>
    /// The two shares lie on either side of half health, and each row lists the speed,
    /// acceleration, delay range and turning rate expected there.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 8f, 8f, 3f, 3.5f, 2f)]
    [InlineData(0.4f, 10f, 10f, 2.5f, 3f, 2.5f)]
    public void Half_health_makes_the_dragon_faster_and_its_rests_shorter(float share, float speed, float acceleration, float low, float high, float turn)
    {
        var (f, dragon) = Battle();
        using var _ = f;
        dragon.enemyHealthScript!.currentHealth = dragon.enemyHealthScript.maxHealth * share;
        dragon.agent!.Enabled = false;
        // With no known attack drawn, the dragon stays in its chase while its values are read.
        dragon.randomNumber = -1;
        f.RunUntil(6.6f);
        for (int i = 0; i < 20; i++)
        {
            // Called directly and repeatedly because each call draws a new delay; twenty draws
            // test the range better than one.
            dragon.Moving();
            Assert.InRange(dragon.attackDelayTime, low, high);
        }

        Assert.Equal(speed, dragon.agent.Speed);
        Assert.Equal(300f, dragon.agent.AngularSpeed);
        Assert.Equal(acceleration, dragon.agent.Acceleration);
        Assert.Equal(turn, dragon.rotationSpeed);
    }

    [Fact]
    public void Blows_that_look_like_hits_are_hits()
    {
        var (f, dragon) = Battle();
        using var _ = f;
        // The dragon stands still and no rocks fall; the hero swings at it from in front, from the side and at the tail.
        dragon.StopAllRoutines();
        f.Gm.GetComponent<FallingObjectSpawningManager>()!.StopAllRoutines();
        dragon.agent!.Enabled = false;
        f.RunUntil(6.5f);
        var hero = f.Gm.playerMovement!;
        var centre = dragon.Transform.Position;
        var places = new[]
        {
            centre + dragon.Transform.Forward * 3.9f,
            centre + dragon.Transform.Right * 2.8f,
            centre - dragon.Transform.Forward * 5.5f + dragon.Transform.Right * 1.6f,
        };
        int presses = 0;
        int before = f.Store.TotalHits;
        var each = new List<int>();
        foreach (var at in places)
        {
            // Stores the running total before each place, so the failure message shows at which
            // place the count stopped rising.
            each.Add(f.Store.TotalHits);
            for (int i = 0; i < 7; i++)
            {
                // The hero is put back before every press, so whatever moved it during the last
                // swing does not add up.
                PutHero(f, at);
                var look = centre - at;
                look.Y = 0;
                hero.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
                hero.attackBtn!.Click();
                presses++;
                // Seventy frames, a little over a second, let one swing finish before the next
                // press.
                f.Frames(70);
            }
        }

        // Three places with seven presses each make 21, so at least 19 hits are needed.
        Assert.True(f.Store.TotalHits - before >= presses - 2, $"{f.Store.TotalHits - before} hits from {presses} presses ({string.Join(", ", each)})");
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void Winning_the_last_stage_grants_the_seventh_weapon_once_and_saves_it(int stage, bool granted)
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(stage);
        f.RunUntil(4.2f);
        f.Gm.EnemySpawned!.GetComponent<EnemyHealth>()!.Hit(1_000_000);
        f.Frames(2);
        Assert.True(GameSceneGM.victory);
        // Victory alone does not grant the weapon yet; it has to arrive during the sequence that
        // follows, before 11.9 s.
        Assert.False(f.Store.ReturnWeaponPurchase(6));
        f.RunUntil(4.3f + 7.6f);
        Assert.Equal(granted, f.Store.ReturnWeaponPurchase(6));
        // The seventh weapon is the last entry of its list, directly before the enemy list, so
        // this text only matches when that very weapon is saved as bought.
        Assert.Equal(granted, f.SavedText.Contains("{\"weaponPurchase\":true}],\"enemyList\"", StringComparison.Ordinal));
        Assert.Equal(granted, f.Gm.finalVictoryPanel!.ActiveSelf);

        // The record counted the victory once; nothing later grants or counts it again.
        int victories = f.Store.TotalVictories;
        f.RunUntil(20f);
        Assert.Equal(victories, f.Store.TotalVictories);
    }

    [Fact]
    public void The_summary_reports_the_progress_and_the_attacks_the_boss_began()
    {
        var (f, dragon) = Battle();
        using var _ = f;
        Draw(f, dragon, 2, -15f);
        var json = BattleSummary.Json(f.Loop);
        // The zeros come from a fresh record, and the single attack is the flame strike just
        // drawn.
        Assert.Contains("\"highestStage\":0,\"totalVictory\":0,\"strengthLV\":0,\"weapon\":0,\"bossAttacks\":1}", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Death_mid_breath_wins_once_and_puts_the_fire_out()
    {
        var (f, dragon) = Battle();
        using var _ = f;
        Draw(f, dragon, 0, 10f);
        // The breath began shortly after 6.6 s and lasts about five, so the dragon dies here with
        // the flames still burning.
        f.RunUntil(9.5f);
        Assert.True(dragon.fireBreath!.ActiveSelf);
        int victories = f.Store.TotalVictories;
        dragon.enemyHealthScript!.Hit(1_000_000);
        f.Frames(2);
        Assert.Equal(RedDragonMovement.State.Dead, dragon.state);
        Assert.True(dragon.GetComponent<Animator>()!.GetBool("death"));
        Assert.False(dragon.fireBreath.ActiveSelf);
        Assert.False(dragon.fireBoundary!.ActiveSelf);
        // Runs past the time at which the breath would have ended by itself, so a leftover step of
        // the attack would show as a changed state or a second victory.
        f.RunUntil(14f);
        Assert.Equal(victories + 1, f.Store.TotalVictories);
        Assert.Equal(RedDragonMovement.State.Dead, dragon.state);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void A_seeded_autoplay_battle_with_a_record_raised_for_the_last_stage_beats_the_dragon(int seed)
    {
        using var f = new GameFixture(seed: seed, autoplay: true).WithRecord(r =>
        {
            r.StrengthLV = 45;
            r.SpeedLV = 22;
            r.IntelligenceLV = 25;
            // Index 5 is the sixth weapon, which leaves index 6 as the one this battle has to
            // earn.
            r.WeaponPurchase(5);
            r.CurrentWeaponIndex = 5;
        }).StartBattle(5);
        f.Frames(1);
        while (f.Loop.Clock.Time < 900f && !GameSceneGM.victory && !GameSceneGM.gameover)
        {
            f.Frames(60);
        }

        Assert.True(GameSceneGM.victory, $"no victory by {f.Loop.Clock.Time:0} s: {BattleSummary.Json(f.Loop)}");
        // Counts from the win again, since the weapon is only granted some seconds after it.
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(8f);
        Assert.True(f.Store.ReturnWeaponPurchase(6));
    }
}
