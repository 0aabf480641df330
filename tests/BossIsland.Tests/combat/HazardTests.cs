/*
 * Checks the hazards a battle sends at the hero: flame strikes, small worms and falling objects,
 * plus the shuffle that picks spawn points and the treasure's rise. The battle tests start a
 * numbered stage, then call a spawner or let the clock reach the event. Where timing matters they
 * step one frame at a time while PoolWatch or Throws notes what appears, when and where. PoolWatch
 * follows pooled copies that are switched on and off; Throws remembers thrown objects by first
 * sighting. Lifetimes are checked by looking shortly before and shortly after the expected end.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Bosses;
using BossIsland.Pickups;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace BossIsland.Tests.Combat;

public class HazardTests
{
    /// <summary>Notes every copy of a pool's tag the frame it is switched on (or moved while on).</summary>
    private sealed class PoolWatch
    {
        private readonly SceneObject[] copies;
        private readonly bool[] wasActive;
        private readonly Vector3[] lastPosition;

        public PoolWatch(string tag)
        {
            // The array is a snapshot, so a copy keeps its index here even if the pool's own order
            // changes.
            copies = ObjectPoolingManager.instance!.poolDictionary[tag].ToArray();
            wasActive = new bool[copies.Length];
            lastPosition = new Vector3[copies.Length];
        }

        public List<(float Time, SceneObject Copy, Vector3 Position)> Placed { get; } = new();

        public int ActiveCount => copies.Count(c => c.ActiveSelf);

        public void Look(float time)
        {
            for (int i = 0; i < copies.Length; i++)
            {
                var c = copies[i];
                var p = c.Transform.Position;
                // A new placement is a switch from off to on, or a new position while on, which
                // catches a copy reused without being seen off. One that goes off and on again at
                // the same spot between two looks is not noticed.
                if (c.ActiveSelf && (!wasActive[i] || p != lastPosition[i]))
                {
                    Placed.Add((time, c, p));
                }

                wasActive[i] = c.ActiveSelf;
                lastPosition[i] = p;
            }
        }
    }

    private static void Run(GameFixture f, float seconds, params PoolWatch[] watches)
    {
        float end = f.Loop.Clock.Time + seconds;
        // The 1e-4 margin absorbs float error: a clock a hair short of the end would otherwise run
        // one frame too many.
        while (f.Loop.Clock.Time + 1e-4f < end)
        {
            f.Frames(1);
            foreach (var watch in watches)
            {
                watch.Look(f.Loop.Clock.Time);
            }
        }
    }

    private static Vector3 Ground(Transform t) => new(t.Position.X, 0, t.Position.Z);

    /// <summary>
    /// Four fifths rounded down: 7 gives 5.6 and so 5, and a single point gives 0.8 and so none.
    /// </summary>
    [Theory]
    [InlineData(10, 8)]
    [InlineData(7, 5)]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void The_shuffle_is_a_permutation_of_which_four_fifths_are_used(int n, int used)
    {
        var random = new GameRandom(3);
        // The leftover 99 shows that Shuffle discards what the list held; the same list then goes
        // through 200 rounds.
        var order = new List<int> { 99 };
        var firstPicks = new HashSet<int>();
        for (int round = 0; round < 200; round++)
        {
            SpawnPointShuffle.Shuffle(order, n, random);
            Assert.Equal(Enumerable.Range(0, n), order.OrderBy(i => i));
            if (n > 0)
            {
                firstPicks.Add(order[0]);
            }
        }

        // Each index must have come first at least once; for n = 0 the set stays empty and 0
        // matches.
        Assert.Equal(n, firstPicks.Count);
        Assert.Equal(used, SpawnPointShuffle.UsedCount(n));
    }

    [Fact]
    public void Flame_strikes_mark_eight_of_ten_points_then_strike_them_in_the_same_order()
    {
        using var f = new GameFixture().StartBattle(5);
        f.Frames(2);
        var spawner = f.Gm.EnemySpawned!.GetComponent<FlameStrikeSpawnManager>()!;
        Assert.Equal(10, spawner.spawnPoints.Length);
        var warnings = new PoolWatch("RoundProjector");
        var strikes = new PoolWatch("Flame Strike");

        float t0 = f.Loop.Clock.Time;
        spawner.SpawnFlameEffect();
        // Looked at before a frame runs, so a warning placed by the call itself is dated t0.
        warnings.Look(t0);
        Run(f, 1f, warnings, strikes);
        Assert.Equal(8, warnings.Placed.Count);
        Assert.Equal(8, warnings.Placed.Select(p => p.Position).Distinct().Count());
        for (int i = 0; i < 8; i++)
        {
            var point = spawner.spawnPoints[spawner.listOfRandomNum[i]];
            Assert.Equal(Ground(point) + new Vector3(0, 10, 0), warnings.Placed[i].Position);
            // Warnings follow 0.1 s apart, the first with the call; the last argument is the
            // number of decimals compared.
            Assert.Equal(t0 + i * 0.1f, warnings.Placed[i].Time, 1);
            Assert.Equal(27f, warnings.Placed[i].Copy.GetComponent<GroundProjector>()!.FieldOfView);
        }

        // Each warning goes out 2.5 s after it was placed.
        Run(f, 1.45f, warnings, strikes);
        Assert.Equal(8, warnings.ActiveCount);
        Run(f, 0.1f, warnings, strikes);
        Assert.Equal(7, warnings.ActiveCount);
        Run(f, 0.7f, warnings, strikes);
        // Placed 0.7 s after the call, the last warning ends at 3.2 s; this looks at 3.25 s.
        Assert.Equal(0, warnings.ActiveCount);

        float t1 = f.Loop.Clock.Time;
        spawner.SpawnFlame();
        Run(f, 1f, warnings, strikes);
        Assert.Equal(8, strikes.Placed.Count);
        for (int k = 0; k < 8; k++)
        {
            var point = spawner.spawnPoints[spawner.listOfRandomNum[k]];
            var (time, copy, position) = strikes.Placed[k];
            Assert.Equal(point.Position, position);
            // The first strike comes 0.1 s after the call, hence k + 1 where the warnings use i.
            Assert.Equal(t1 + (k + 1) * 0.1f, time, 1);
            Assert.Equal(FlameStrikeSpawnManager.StrikeScale, copy.Transform.LocalScale);
            Assert.Equal(0f, copy.Transform.EulerAngles.X, 2);
            Assert.NotNull(copy.GetComponentInChildren<EnemyAttack>());
        }

        // Strikes burn for 4 s each.
        Run(f, 3.05f, warnings, strikes);
        // This is 4.05 s after the call; the first strike came at 0.1 s and so ends at 4.1 s.
        Assert.Equal(8, strikes.ActiveCount);
        Run(f, 0.1f, warnings, strikes);
        Assert.Equal(7, strikes.ActiveCount);
        Run(f, 0.75f, warnings, strikes);
        Assert.Equal(0, strikes.ActiveCount);
    }

    [Fact]
    public void Small_worms_come_out_on_four_of_five_points_at_once_and_go_after_2_7_seconds()
    {
        using var f = new GameFixture().StartBattle(3);
        f.Frames(2);
        var spawner = f.Gm.EnemySpawned!.GetComponent<SmallWormSpawnManager>()!;
        Assert.Equal(5, spawner.spawnPoints.Length);
        var warnings = new PoolWatch("RoundProjector");
        var worms = new PoolWatch("Pink Small Worm");

        spawner.SpawnWormsEffect();
        warnings.Look(f.Loop.Clock.Time);
        // All four are seen before a frame runs, so they are placed together, not one after
        // another as the flame warnings are; 4 is four fifths of the 5 points.
        Assert.Equal(4, warnings.Placed.Count);
        Assert.All(warnings.Placed, p => Assert.Equal(20f, p.Copy.GetComponent<GroundProjector>()!.FieldOfView));
        Run(f, 1.95f, warnings);
        Assert.Equal(4, warnings.ActiveCount);
        Run(f, 0.1f, warnings);
        Assert.Equal(0, warnings.ActiveCount);

        spawner.SpawnWorm();
        worms.Look(f.Loop.Clock.Time);
        Assert.Equal(4, worms.Placed.Count);
        // Warnings hang 10 above their point. Taking that off gives the marked ground points, and
        // the worms are matched by X and Z with their own height dropped.
        var marked = warnings.Placed.Select(p => p.Position - new Vector3(0, 10, 0)).ToHashSet();
        Assert.All(worms.Placed, p => Assert.Contains(new Vector3(p.Position.X, 0, p.Position.Z), marked));
        Run(f, 2.65f, worms);
        Assert.Equal(4, worms.ActiveCount);
        Run(f, 0.1f, worms);
        Assert.Equal(0, worms.ActiveCount);
    }

    /// <summary>Every thrown object seen, with the time and place it was first seen.</summary>
    private sealed class Throws
    {
        /// <summary>
        /// Keyed by the object, so TryAdd keeps the first sighting, and a throw stays counted after
        /// the object is destroyed.
        /// </summary>
        private readonly Dictionary<FallingObject, (float Time, Vector3 From)> seen = new();
        private readonly List<FallingObject> scratch = new();

        public IReadOnlyCollection<(float Time, Vector3 From)> All => seen.Values;

        public void Look(GameFixture f)
        {
            scratch.Clear();
            f.Loop.Scene.FindComponents(scratch);
            foreach (var o in scratch)
            {
                seen.TryAdd(o, (f.Loop.Clock.Time, o.Transform.Position));
            }
        }

        public void RunUntil(GameFixture f, float time)
        {
            while (f.Loop.Clock.Time + 1e-4f < time)
            {
                f.Frames(1);
                Look(f);
            }
        }
    }

    [Theory]
    [InlineData(1, 300f)]
    [InlineData(2, 350f)]
    [InlineData(3, 400f)]
    [InlineData(4, 450f)]
    [InlineData(5, 450f)]
    public void Falling_objects_come_in_rounds_of_the_stage_number(int stage, float force)
    {
        using var f = new GameFixture { ToughHero = true }.StartBattle(stage).WithoutBoss();
        var throws = new Throws();
        throws.RunUntil(f, 9.9f);
        var spawner = f.Gm.GetComponent<FallingObjectSpawningManager>()!;
        Assert.Equal(force, spawner.objectspeed);
        Assert.Equal(stage, spawner.spawningInterval);
        Assert.Empty(throws.All);

        // A round: one launch point, the objects 2 s apart.
        throws.RunUntil(f, 10 + 2 * stage - 1);
        // Stage 3 as an example: objects at 10, 12 and 14 s, and the run has stopped at 15 s,
        // before a fourth could follow at 16 s.
        var round = throws.All.OrderBy(t => t.Time).ToList();
        Assert.Equal(stage, round.Count);
        Assert.Equal(10f, round[0].Time, 1);
        for (int i = 0; i < round.Count; i++)
        {
            Assert.Equal(10f + 2 * i, round[i].Time, 1);
            Assert.Equal(round[0].From, round[i].From);
        }

        // Then the rest: 12 to 19 s less the stage number.
        throws.RunUntil(f, 10 + 2 * stage + 20 - stage);
        // For stage 3 the round fills 6 s up to 16 s and the rest takes 9 to 16 s, so the next
        // throw falls between 25 and 32 s; the run ends at 33 s.
        var next = throws.All.Select(t => t.Time).Where(t => t > 10 + 2 * stage - 1).Min();
        Assert.InRange(next, 10 + 2 * stage + 12 - stage - 0.05f, 10 + 2 * stage + 19 - stage + 0.05f);
    }

    [Fact]
    public void A_thrown_object_flies_at_the_hero_and_bursts_on_the_island()
    {
        using var f = new GameFixture().StartBattle(3);
        f.RunUntil(10.01f);
        var rock = f.Loop.Scene.FindComponent<FallingObject>()!;
        var hero = f.Gm.player!.Transform.Position;
        var toHero = Vector3.Normalize(hero - rock.Transform.Position);
        f.Frames(2);
        var body = rock.GetComponent<PhysicsBody>()!;
        // One push of force 400 for one physics step.
        Assert.Equal(400f * 0.02f / body.Mass, body.Velocity.Length(), 2);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(body.Velocity), toHero), 3);

        var warning = ObjectPoolingManager.instance!.poolDictionary["RoundProjector"].First(c => c.ActiveSelf);
        Assert.Equal(new Vector3(hero.X, 10, hero.Z), warning.Transform.Position);
        Assert.Equal(25f, warning.GetComponent<GroundProjector>()!.FieldOfView);

        float impact = -1;
        // The 20 s limit ends the loop if the rock is never removed.
        while (rock.IsAlive && f.Loop.Clock.Time < 20f)
        {
            f.Frames(1);
            if (impact < 0 && f.Loop.Scene.Find("RockImpact") != null)
            {
                impact = f.Loop.Clock.Time;
            }
        }

        Assert.True(impact > 10f, "the rock never met the island");
        Assert.Equal(impact + FallingObject.RemoveAfterImpact, f.Loop.Clock.Time, 1);
    }

    [Fact]
    public void A_round_that_finds_the_hero_untouchable_throws_nothing_but_still_rests()
    {
        using var f = new GameFixture().StartBattle(2).WithoutBoss();
        var throws = new Throws();
        throws.RunUntil(f, 9.9f);
        PlayerHealth.hitable = false;
        throws.RunUntil(f, 10.5f);
        PlayerHealth.hitable = true;
        // An ordinary round would have thrown at 10 and 12 s. Here the rest is counted from 10 s,
        // without the 4 s of throwing, so the next round starts at 20 s at the earliest; this
        // stops at 19.9 s.
        throws.RunUntil(f, 10 + 12 - 2 - 0.1f);
        Assert.Empty(throws.All);

        // The next round comes after the usual rest and throws again.
        throws.RunUntil(f, 10 + 19 - 2 + 2.1f);
        // 27 s is the latest start and its second object follows at 29 s, within the 29.1 s run. A
        // round started at 20 s is over at 24 s and rests at least 10 s more, so a third throw
        // cannot slip in.
        Assert.Equal(2, throws.All.Count);
        Assert.InRange(throws.All.Min(t => t.Time), 10 + 12 - 2 - 0.05f, 10 + 19 - 2 + 0.05f);
    }

    [Theory]
    [InlineData(1, 6f)]
    [InlineData(2, 8f)]
    [InlineData(3, 10f)]
    [InlineData(4, 6f)]
    [InlineData(5, 8f)]
    public void The_treasure_rises_to_its_stage_height_with_its_stage_picture(int stage, float height)
    {
        using var f = new GameFixture().StartBattle(stage);
        f.Frames(2);
        var treasure = f.Gm.treasure[stage - 1]!;
        treasure.SetActive(true);
        f.RunUntil(f.Loop.Clock.Time + 1f);
        Assert.InRange(treasure.Transform.Position.Y, 4.1f, height - 0.01f);
        f.RunUntil(f.Loop.Clock.Time + 1.1f);
        Assert.Equal(height, treasure.Transform.Position.Y, 1);
        Assert.Equal($"Trophy{stage}", treasure.GetComponent<MeshRenderer>()!.Mesh!.Name);
    }
}
