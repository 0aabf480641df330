/*
 * Checks when scene objects and their components are created, activated, first run and destroyed,
 * and how singletons, templates and tags follow those states. Most tests attach a Recorder, which
 * stamps each hook with the frame count, and compare its list with the expected order. A stamp
 * equal to the last finished frame means the hook ran inside the call the test made, between two
 * steps. The last two tests cover seeded random numbers.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class ObjectLifecycleTests
{
    private sealed class Unique : Component
    {
        /// <summary>
        /// Static, so it outlives scenes and loops and can still point at a dead component when the
        /// next scene claims it.
        /// </summary>
        public static Unique? instance;

        public bool Claimed;

        protected internal override void OnCreated() => Claimed = ClaimSingleton(ref instance);
    }

    [Fact]
    public void Singleton_keeps_the_first_live_one_and_a_new_scene_takes_over()
    {
        Unique? first = null, second = null;
        var loop = new FrameLoop(1);
        loop.RegisterScene("A", s =>
        {
            first = s.CreateObject("U1").AddComponent<Unique>();
            // The first one is alive and holds the claim, so this claim returns false and the
            // object it sits on is destroyed.
            second = s.CreateObject("U2").AddComponent<Unique>();
        });
        Unique? next = null;
        loop.RegisterScene("B", s => next = s.CreateObject("U3").AddComponent<Unique>());
        loop.LoadSceneNow("A");

        Assert.True(first!.Claimed);
        Assert.False(second!.Claimed);
        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(first, Unique.instance);

        // LoadScene only asks for the change, which the next step carries out; LoadSceneNow above
        // loads at once. The static field still holds the first component then, but a dead holder
        // does not block the new claim.
        loop.LoadScene("B");
        loop.Step(1f / 60);
        Assert.False(first.IsAlive);
        Assert.True(next!.Claimed);
        Assert.Same(next, Unique.instance);
        loop.Dispose();
        Assert.False(next.IsAlive);
    }

    [Fact]
    public void Template_copies_are_created_together_and_destroyed_after_a_delay()
    {
        var template = new SpawnTemplate("Thing", s =>
        {
            var root = s.CreateObject("Thing");
            root.AddComponent<Recorder>().Id = "root";
            s.CreateObject("Child", root).AddComponent<Recorder>().Id = "child";
            return root;
        });
        using var f = new LoopFixture(_ => { });
        // The position goes to the root. The child has no offset of its own, so it reports the
        // same world position, and its created hook has already run before any step.
        var copy = f.Scene.Create(template, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), copy.Children[0].Transform.Position);
        Assert.Contains("child:created@0", copy.Children[0].GetComponent<Recorder>()!.Calls);

        var child = copy.Children[0];
        f.Scene.Destroy(copy, 1f);
        // 0.9 s is 54 steps, short of the 1 s delay; the further 0.2 s adds 12, and 66 steps make
        // 1.1 s.
        f.Seconds(0.9f);
        Assert.True(copy.IsAlive);
        f.Seconds(0.2f);
        Assert.False(copy.IsAlive);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(copy, f.Scene.Objects);
    }

    [Fact]
    public void Inactive_objects_are_created_on_first_activation_and_children_follow_parents()
    {
        Recorder? r = null;
        SceneObject? parent = null;
        using var f = new LoopFixture(s =>
        {
            parent = s.CreateObject("Panel");
            var child = s.CreateObject("Label", parent);
            r = child.AddComponent<Recorder>();
            // Switching the parent off during the build comes before any hook, so the child is not
            // even created yet.
            parent.SetActive(false);
        });
        Assert.Empty(r!.Calls);
        f.Frames(2);
        Assert.Empty(r.Calls);

        parent!.SetActive(true);
        f.Frames(1);
        // Created and enabled carry frame 2 because they run inside SetActive, between steps. The
        // first run and the frame hook wait for the next step, frame 3.
        Assert.Equal(new[] { "r:created@2", "r:enabled@2", "r:first@3", "r:frame@3" }, r.Calls);

        parent.SetActive(false);
        Assert.False(r.SceneObject.ActiveInHierarchy);
        // Only the parent was switched off. The child keeps its own flag, so it would come back
        // with its parent.
        Assert.True(r.SceneObject.ActiveSelf);
        Assert.Equal("r:disabled@3", r.Calls[^1]);
    }

    [Fact]
    public void Destroyed_object_gets_no_more_hooks_and_is_not_alive()
    {
        Recorder? r = null;
        using var f = new LoopFixture(s => r = s.CreateObject("X").AddComponent<Recorder>());
        f.Frames(1);
        f.Scene.Destroy(r!.SceneObject);
        Assert.False(r.IsAlive);
        Assert.False(r.SceneObject.IsAlive);
        // Counted after Destroy, so the destroyed hook is already in the list: it ran inside the
        // call, stamped 1, and the three later frames add nothing.
        int calls = r.Calls.Count;
        f.Frames(3);
        Assert.Equal(calls, r.Calls.Count);
        Assert.Equal("r:destroyed@1", r.Calls[^1]);
    }

    [Fact]
    public void Component_added_at_run_time_first_runs_on_the_next_frame()
    {
        using var f = new LoopFixture(s => s.CreateObject("Host"));
        f.Frames(1);
        var r = f.Scene.Find("Host")!.AddComponent<Recorder>();
        // Outside a scene build the created and enabled hooks run within AddComponent itself,
        // before it returns.
        Assert.Equal(new[] { "r:created@1", "r:enabled@1" }, r.Calls);
        f.Frames(1);
        Assert.Equal("r:first@2", r.Calls[2]);
    }

    [Fact]
    public void Tags_find_only_active_objects()
    {
        using var f = new LoopFixture(s =>
        {
            s.CreateObject("Cam").Tag = "MainCamera";
            var hidden = s.CreateObject("Hidden");
            hidden.Tag = "Player";
            hidden.SetActive(false);
        });
        Assert.NotNull(f.Scene.FindWithTag("MainCamera"));
        Assert.Null(f.Scene.FindWithTag("Player"));
    }

    [Fact]
    public void Seeded_random_repeats()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal(a.Range(0, 100), b.Range(0, 100));
        }

        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(3, a.Range(3, 3));
    }

    [Fact]
    public void Neighbouring_seeds_do_not_start_alike()
    {
        // Seeds two apart gave the same first draws before seeds were spread.
        var firsts = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var r = new GameRandom(seed);
            firsts.Add($"{r.Range(0, 6)}{r.Range(0, 6)}{r.Range(0, 6)}");
        }

        // Twelve seeds may share a start by chance, so up to two repeats are let through.
        Assert.True(firsts.Count >= 10, $"only {firsts.Count} different starts in 12 seeds");
    }
}
