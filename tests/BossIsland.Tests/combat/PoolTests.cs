/*
 * Exercises the object pool in a small scene that holds nothing else, then checks the pool that a
 * real battle builds. The Pool helper registers and loads the small scene and runs a frame before
 * it returns the static instance, so its callers can spawn at once. Two templates supply the
 * copies: one counts its activations, the other carries a projector and a timed switch-off. The
 * last test starts a battle instead and reads the queues straight from the pool's dictionary.
 */
using System.Numerics;
using BossIsland.Effects;
using BossIsland.Pickups;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Rendering;

namespace BossIsland.Tests.Combat;

public class PoolTests
{
    /// <summary>
    /// Makes activations countable: the count goes up when the engine reports the component
    /// enabled, so moving a copy that is already active leaves it unchanged.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int enables;

        protected override void OnEnabled() => enables++;
    }

    private static readonly SpawnTemplate Thing = new("Thing", s =>
    {
        var o = s.CreateObject("Thing");
        o.AddComponent<EnableCounter>();
        return o;
    });

    /// <summary>
    /// The 30 degree turn and the field of view of 60 differ from what the tests pass to a spawn,
    /// so an assert can tell a value the pool overwrote from one it left alone.
    /// </summary>
    private static readonly SpawnTemplate Decal = new("Decal", s =>
    {
        var o = s.CreateObject("Decal");
        o.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 30, 0));
        o.AddComponent<GroundProjector>().FieldOfView = 60;
        o.AddComponent<SetActiveFalseOverTime>();
        return o;
    });

    /// <summary>A scene holding only a pool, built when the pool first runs.</summary>
    private static ObjectPoolingManager Pool(GameFixture w, bool withParent, params ObjectPoolingManager.Pool[] pools)
    {
        w.Loop.RegisterScene("Pool", s =>
        {
            var pool = s.CreateObject("ObjectPool").AddComponent<ObjectPoolingManager>();
            // With a parent the copies hang under PooledObjects, where a test can count them; with
            // null they stay at the root of the scene.
            pool.pooledObjects = withParent ? s.CreateObject("PooledObjects") : null;
            pool.pools.AddRange(pools);
        });
        w.Loop.LoadSceneNow("Pool");
        w.Frame();
        return ObjectPoolingManager.instance!;
    }

    [Fact]
    public void Copies_come_out_in_strict_rotation_even_while_still_in_use()
    {
        using var w = GameFixture.Bare();
        var pool = Pool(w, true, new ObjectPoolingManager.Pool { tag = "Thing", prefab = Thing, size = 3 });
        var parent = w.Loop.Scene.Find("PooledObjects")!;
        Assert.Equal(3, parent.Children.Count);
        Assert.All(parent.Children, c => Assert.False(c.ActiveSelf));

        // Four spawns from three copies: the fourth has to wrap round to the first copy, although
        // nothing was returned to the pool.
        var got = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            got[i] = pool.SpawnFromPool("Thing", new Vector3(i, 0, 0), Quaternion.Identity, new Vector3(i + 1))!;
        }

        Assert.Equal(3, new HashSet<SceneObject>(got[..3]).Count);
        Assert.Same(got[0], got[3]);
        // got[0] and got[3] are one object, so it now holds the values of the last spawn, i = 3:
        // position 3 and scale 3 + 1 = 4.
        Assert.Equal(new Vector3(3, 0, 0), got[3].Transform.Position);
        Assert.Equal(new Vector3(4), got[3].Transform.LocalScale);
        // The first copy was still out: moving it again does not count as a new activation.
        Assert.Equal(2, got[0].GetComponent<EnableCounter>()!.enables);
        // This copy was spawned once yet counts 2, so one activation happened while the pool was
        // being built and one at the spawn.
        Assert.Equal(2, got[1].GetComponent<EnableCounter>()!.enables);
    }

    [Fact]
    public void A_projector_hangs_ten_units_above_the_point_with_the_given_field_of_view()
    {
        using var w = GameFixture.Bare();
        var pool = Pool(w, false, new ObjectPoolingManager.Pool { tag = "RoundProjector", prefab = Decal, size = 2 });
        var decal = pool.SpawnProjectorFromPool("RoundProjector", new Vector3(4, 0, -3), 25)!;
        // The height is the given point's 0 plus 10; X and Z pass through unchanged.
        Assert.Equal(new Vector3(4, 10, -3), decal.Transform.Position);
        Assert.Equal(25f, decal.GetComponent<GroundProjector>()!.FieldOfView);
        Assert.True(decal.ActiveSelf);
        // Rotation and scale are left as the template made them; without a parent the copies stay at the root.
        Assert.Equal(30f, decal.Transform.EulerAngles.Y, 3);
        Assert.Equal(Vector3.One, decal.Transform.LocalScale);
        Assert.Null(decal.Parent);
    }

    [Fact]
    public void Unknown_tags_give_nothing_and_a_repeated_tag_stops_the_build()
    {
        using var w = GameFixture.Bare();
        var pool = Pool(w, false,
            new ObjectPoolingManager.Pool { tag = "Thing", prefab = Thing, size = 1 },
            new ObjectPoolingManager.Pool { tag = "Thing", prefab = Thing, size = 1 },
            new ObjectPoolingManager.Pool { tag = "Decal", prefab = Decal, size = 1 });
        // An unknown tag is answered with null by both spawn methods, not with an exception.
        Assert.Null(pool.SpawnFromPool("Nothing", Vector3.Zero, Quaternion.Identity, Vector3.One));
        Assert.Null(pool.SpawnProjectorFromPool("Nothing", Vector3.Zero, 10));
        // The first entry for the tag was built before the repeat was met, so it still works.
        Assert.NotNull(pool.SpawnFromPool("Thing", Vector3.Zero, Quaternion.Identity, Vector3.One));
        // Decal is listed after the repeated tag. The build had stopped by then, so a tag that is
        // valid in itself has no queue.
        Assert.Null(pool.SpawnProjectorFromPool("Decal", Vector3.Zero, 10));
        Assert.Contains(w.LogLines, l => l.Contains("\"Thing\" is used twice", StringComparison.Ordinal));
    }

    [Fact]
    public void Early_switch_off_wins_and_does_not_reach_the_next_use()
    {
        using var w = GameFixture.Bare();
        var pool = Pool(w, false, new ObjectPoolingManager.Pool { tag = "RoundProjector", prefab = Decal, size = 1 });
        // The clock has already moved during the pool's first frame, so times are measured from
        // here and not from zero.
        float start = w.Loop.Clock.Time;
        var decal = pool.SpawnProjectorFromPool("RoundProjector", Vector3.Zero, 25)!;
        // Shortens this use's wait to 2.5 s; the checks at 2.45 s and 2.55 s bracket it.
        decal.GetComponent<SetActiveFalseOverTime>()!.SetActiveFalse(2.5f);
        w.StepSeconds(2.45f);
        Assert.True(decal.ActiveSelf);
        w.StepSeconds(0.1f);
        Assert.False(decal.ActiveSelf);

        // Used again at 3 s: neither the first use's 5 s wait nor its early one switches it off.
        w.StepSeconds(3f - (w.Loop.Clock.Time - start));
        pool.SpawnProjectorFromPool("RoundProjector", Vector3.Zero, 25);
        // The pool has one copy, so decal is the object in use again. The first use's 5 s wait
        // would end about 2 s into this one; being active at 4.9 s shows that it was dropped, and
        // 5.05 s then passes the second use's own wait.
        w.StepSeconds(4.9f);
        Assert.True(decal.ActiveSelf);
        w.StepSeconds(0.15f);
        Assert.False(decal.ActiveSelf);
    }

    [Fact]
    public void The_battle_scene_pools_every_tag_the_game_spawns()
    {
        using var f = new GameFixture().StartBattle(1);
        // The queues are filled when the pool first runs, so a frame has to pass before the
        // dictionary is read.
        f.Frames(1);
        var pools = ObjectPoolingManager.instance!.poolDictionary;
        foreach (var tag in new[] { "Coin", "Gem", "RoundProjector", "CrossProjector", "RhombusProjector", "Flame Strike", "Pink Small Worm" })
        {
            Assert.True(pools.TryGetValue(tag, out var queue), tag);
            Assert.NotEmpty(queue);
        }

        // These are lower bounds: a larger pool passes, while a smaller one would hand out copies
        // still in use sooner.
        Assert.True(pools["RoundProjector"].Count >= 11);
        Assert.True(pools["Flame Strike"].Count >= 8);
        var shapes = new[] { ("RoundProjector", ProjectorShape.Round), ("CrossProjector", ProjectorShape.Cross), ("RhombusProjector", ProjectorShape.Rhombus) };
        foreach (var (tag, shape) in shapes)
        {
            // Peek looks at the next copy without taking it out, so the rotation stays as it was.
            // The projector may sit on a child, but the timed switch-off must be on the copy
            // itself, because GetComponent is asked on that object.
            var copy = pools[tag].Peek();
            Assert.Equal(shape, copy.GetComponentInChildren<GroundProjector>()!.Shape);
            Assert.NotNull(copy.GetComponent<SetActiveFalseOverTime>());
        }
    }
}
