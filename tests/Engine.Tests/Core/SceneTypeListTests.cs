/*
 * Tests finding components by class, base class or interface. Answers must keep the order of the
 * scene even when several concrete types match, must follow components being added and destroyed,
 * and must cost no memory once a type has been asked for. The nested types form a small family in
 * which Base and IMarked overlap only in First.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class SceneTypeListTests
{
    private interface IMarked
    {
    }

    private class Base : Component
    {
    }

    private sealed class First : Base, IMarked
    {
    }

    private sealed class Second : Base
    {
    }

    private sealed class Third : Component, IMarked
    {
    }

    [Fact]
    public void Look_ups_by_type_keep_the_scene_order_across_types_and_leave_out_the_dead()
    {
        using var f = new LoopFixture(_ => { });
        var s = f.Scene;
        var a = s.CreateObject("a").AddComponent<Second>();
        var b = s.CreateObject("b").AddComponent<First>();
        var c = s.CreateObject("c").AddComponent<Third>();
        var d = s.CreateObject("d").AddComponent<Second>();

        var bases = new List<Base>();
        s.FindComponents(bases);
        // Second, First, Second: the matches of two types are interleaved in creation order, not
        // grouped by type.
        Assert.Equal(new Base[] { a, b, d }, bases);
        var marked = new List<IMarked>();
        s.FindComponents(marked);
        Assert.Equal(new IMarked[] { b, c }, marked);
        Assert.Same(a, s.FindComponent<Base>());

        // A type first seen after a look-up joins the answers; a destroyed one leaves them at once.
        var e = s.CreateObject("e").AddComponent<Third>();
        s.Destroy(a.SceneObject);
        f.Frames(1);
        bases.Clear();
        s.FindComponents(bases);
        Assert.Equal(new Base[] { b, d }, bases);
        Assert.Same(b, s.FindComponent<Base>());
        marked.Clear();
        s.FindComponents(marked);
        Assert.Equal(new IMarked[] { b, c, e }, marked);
        // No component here implements this interface, so the look-up gives null.
        Assert.Null(s.FindComponent<System.IDisposable>());
    }

    [Fact]
    public void A_repeated_look_up_allocates_nothing()
    {
        using var f = new LoopFixture(s =>
        {
            for (int i = 0; i < 50; i++)
            {
                s.CreateObject("o" + i).AddComponent<First>();
                s.CreateObject("p" + i).AddComponent<Second>();
            }
        });
        // Room for more than the 100 matches, so the list itself does not grow while being
        // measured.
        var results = new List<Base>(200);
        // Each look-up is asked once beforehand, so that any cost of a first request falls outside
        // the measurement.
        f.Scene.FindComponents(results);
        _ = f.Scene.FindComponent<Second>();
        Assert.Equal(0, Allocations.Quietest(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                results.Clear();
                f.Scene.FindComponents(results);
                _ = f.Scene.FindComponent<Second>();
            }
        }));
        Assert.Equal(100, results.Count);
    }

    [Fact]
    public void A_new_type_joins_the_asked_look_ups_when_it_is_made_so_later_look_ups_allocate_nothing()
    {
        using var f = new LoopFixture(s => s.CreateObject("a").AddComponent<Second>());
        var s = f.Scene;
        var bases = new List<Base>(8);
        var marked = new List<IMarked>(8);
        First? first = null;
        // Asks for a base class, an interface and a concrete type, so the new component has to
        // join three different look-ups.
        void LookUp()
        {
            bases.Clear();
            marked.Clear();
            s.FindComponents(bases);
            s.FindComponents(marked);
            first = s.FindComponent<First>();
        }

        // Asks for First while the scene holds none. The type is then already known as a question
        // when its first component arrives.
        LookUp();

        // The first component of a type the scene has not held yet (a pooled object shown for the first time,
        // say): the next look-ups are measured once, as the first of them is the one that would rebuild.
        var b = s.CreateObject("b").AddComponent<First>();
        // One pass only: a second would hide the cost of the first look-up after the new type
        // appeared.
        Assert.Equal(0, Allocations.Quietest(LookUp, passes: 1));
        Assert.Equal(2, bases.Count);
        Assert.Same(b, bases[1]);
        Assert.Equal(new IMarked[] { b }, marked);
        Assert.Same(b, first);
    }
}
