/*
 * Exercises tweens from start to finish on a TweenTestScene: moves, punches, shakes, colours and
 * fades, with their delays, callbacks and handles. A test starts tweens through the extension
 * methods or the TweenSystem, steps frames with Run, and then looks at the target, the handle and
 * the callback count. Run measures unscaled time and calls its delegate after each frame, which is
 * how the tests see the path and not just the end. Errors inside the loop are checked through
 * ErrorCount.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    [Theory]
    [InlineData(Ease.Linear, 1f / 60)]
    [InlineData(Ease.OutQuad, 1f / 30)]
    [InlineData(Ease.OutBack, 1f / 60)]
    [InlineData(Ease.OutElastic, 0.25f)]
    [InlineData(Ease.OutBounce, 1f / 60)]
    public void A_move_lands_exactly_on_its_end_and_calls_back_once(Ease ease, float step)
    {
        using var t = new TweenTestScene();
        var panel = t.Add("Panel");
        panel.Transform.Position = new Vector3(0, 800, 0);
        var center = new Vector3(0.3f, 1.7f, -2.1f);
        int calls = 0;
        var tween = panel.Transform.TweenMove(center, 0.5f).SetEase(ease).OnComplete(() => calls++);

        // Run stops at the first frame to reach 0.2 seconds, so even the 0.25 step leaves the
        // half-second move unfinished.
        t.Run(0.2f, step);
        Assert.True(tween.IsPlaying);
        Assert.NotEqual(center, panel.Transform.Position);
        Assert.Equal(0, calls);

        t.Run(1f, step);
        // Compared without tolerance: the last frame has to write the end value itself, since
        // start plus difference could be off by rounding. Frames after the end must not call back
        // again.
        Assert.Equal(center, panel.Transform.Position);
        Assert.Equal(1, calls);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void Snapping_keeps_a_move_on_whole_units()
    {
        using var t = new TweenTestScene();
        var panel = t.Add("Panel");
        panel.Transform.Position = new Vector3(0, 900, 0);
        t.Tweens.MoveTo(panel.Transform, new Vector3(0, 0, 0), 0.5f, snapping: true);

        var seen = new HashSet<float>();
        t.Run(0.6f, each: () =>
        {
            var p = panel.Transform.Position;
            Assert.Equal(MathF.Round(p.Y), p.Y);
            seen.Add(p.Y);
        });

        // Half a second is about 30 frames, so more than ten distinct heights show that the panel
        // travels in whole steps and does not jump straight to the end.
        Assert.True(seen.Count > 10);
        Assert.Equal(Vector3.Zero, panel.Transform.Position);
    }

    [Fact]
    public void A_punch_swings_out_and_comes_back_to_its_start()
    {
        using var t = new TweenTestScene();
        var button = t.Add("Button");
        var start = new Vector3(10, 20, 0);
        button.Transform.LocalPosition = start;
        bool done = false;
        button.Transform.TweenPunchPosition(new Vector3(2, 2, 0), 0.4f, vibrato: 15, elasticity: 1f).OnComplete(() => done = true);

        float furthest = 0;
        bool wentBack = false;
        t.Run(0.5f, each: () =>
        {
            var d = button.Transform.LocalPosition - start;
            furthest = MathF.Max(furthest, d.Length());
            // The punch points towards positive x, so a clearly negative offset proves a swing
            // through the start to the other side. Once seen, it stays recorded.
            wentBack |= d.X < -0.3f;
        });

        Assert.True(done);
        Assert.Equal(start, button.Transform.LocalPosition);
        Assert.InRange(furthest, 2.5f, 2.84f); // close to the punch's length (2.83), never past it
        Assert.True(wentBack);
    }

    [Fact]
    public void A_shake_dies_down_and_leaves_the_object_where_it_started()
    {
        using var t = new TweenTestScene();
        var cam = t.Add("Main Camera");
        var start = new Vector3(0, 18, -18);
        cam.Transform.Position = start;
        t.Tweens.ShakePosition(cam.Transform, 0.7f, 2f, vibrato: 20, randomness: 90f, fadeOut: true);

        var offsets = new List<float>();
        t.Run(0.8f, each: () => offsets.Add(Vector3.Distance(cam.Transform.Position, start)));

        // Equal to four decimals only, because adding offsets to a position and taking them out
        // again can leave rounding.
        Assert.Equal(start.X, cam.Transform.Position.X, 4);
        Assert.Equal(start.Y, cam.Transform.Position.Y, 4);
        Assert.Equal(start.Z, cam.Transform.Position.Z, 4);
        float early = offsets.GetRange(0, 10).Max();
        // Entry n is the offset after n + 1 frames, so entries 32 to 41 cover about 0.55 to 0.70
        // seconds, the tail of the shake, against the first ten frames in early.
        float late = offsets.GetRange(32, 10).Max();
        Assert.InRange(early, 0.5f, 2f);
        Assert.True(late < early / 2, $"late {late} vs early {early}");
    }

    [Fact]
    public void A_shake_adds_to_other_motion_and_repeats_with_the_same_seed()
    {
        // Plays a complete scene with the given seed and returns the camera's position after each
        // frame. The camera starts at the origin, so once the shake is over its position must
        // equal the drift alone.
        Vector3[] Path(int seed)
        {
            using var t = new TweenTestScene(seed);
            var cam = t.Add("Main Camera");
            var drift = cam.AddComponent<Drift>();
            t.Tweens.ShakePosition(cam.Transform, 0.4f, 0.8f, vibrato: 13);
            var path = new List<Vector3>();
            t.Run(0.5f, each: () => path.Add(cam.Transform.Position));
            Assert.Equal(drift.Expected.X, cam.Transform.Position.X, 4);
            Assert.Equal(drift.Expected.Y, cam.Transform.Position.Y, 4);
            Assert.Equal(drift.Expected.Z, cam.Transform.Position.Z, 4);
            return path.ToArray();
        }

        var first = Path(3);
        // The arrays are compared frame by frame and exactly, so the same seed must repeat the
        // whole path, not just its end.
        Assert.Equal(first, Path(3));
        Assert.NotEqual(first, Path(4));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_callback_or_error()
    {
        using var t = new TweenTestScene();
        var hazard = t.Add("Hazard");
        var image = t.Add("Flash").AddComponent<UIImage>();
        int calls = 0;
        var move = hazard.Transform.TweenMoveY(6f, 2f).OnComplete(() => calls++);
        var fade = image.TweenFade(0f, 2f).OnComplete(() => calls++);

        t.Run(0.5f);
        t.Scene.Destroy(hazard);
        t.Scene.Destroy(image.SceneObject);
        // Runs well past the two seconds both tweens would have taken, so a late callback would be
        // counted.
        t.Run(3f);

        Assert.Equal(0, calls);
        Assert.False(move.IsPlaying);
        Assert.False(fade.IsPlaying);
        Assert.Equal(0, t.Loop.ErrorCount);
        // Starting a tween on a destroyed object gives a handle that is not playing; it does not
        // throw.
        Assert.False(hazard.Transform.TweenMove(Vector3.One, 1f).IsPlaying);
    }

    [Fact]
    public void Complete_snaps_to_the_end_and_calls_back_once_and_Kill_stops_silently()
    {
        using var t = new TweenTestScene();
        var panel = t.Add("Panel");
        int calls = 0;
        var move = panel.Transform.TweenMove(new Vector3(0, 5, 0), 1f).SetDelay(0.5f).OnComplete(() => calls++);
        t.Run(0.1f);

        // At 0.1 seconds the move is still in its delay, so Complete has to work before the tween
        // has begun. The second call finds it finished and must not call back again.
        move.Complete();
        move.Complete();
        t.Run(2f);
        Assert.Equal(new Vector3(0, 5, 0), panel.Transform.Position);
        Assert.Equal(1, calls);

        var back = panel.Transform.TweenMove(Vector3.Zero, 1f).OnComplete(() => calls++);
        t.Run(0.5f);
        back.Kill();
        var stoppedAt = panel.Transform.Position;
        t.Run(1f);
        Assert.Equal(stoppedAt, panel.Transform.Position);
        // Shows that Kill hit the move on its way from 5 to 0; at either end, standing still would
        // prove nothing.
        Assert.InRange(stoppedAt.Y, 0.1f, 4.9f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Time_scale_zero_freezes_tweens_on_game_time_but_not_those_on_real_time()
    {
        using var t = new TweenTestScene();
        var world = t.Add("World");
        var menu = t.Add("Menu");
        world.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        menu.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUnscaledTime();

        t.Loop.Clock.TimeScale = 0;
        // Run ends although game time stands still, because it counts unscaled time.
        t.Run(0.5f);

        Assert.Equal(Vector3.Zero, world.Transform.Position);
        // Half of a linear one-second move to 10.
        Assert.Equal(5f, menu.Transform.Position.X, 3);

        t.Loop.Clock.TimeScale = 1;
        // The frozen half second used up none of the world's tween, so it needs this whole second
        // to arrive.
        t.Run(1f);
        Assert.Equal(new Vector3(10, 0, 0), world.Transform.Position);
    }

    [Fact]
    public void A_delayed_tween_starts_from_where_the_target_is_when_the_delay_ends()
    {
        using var t = new TweenTestScene();
        var o = t.Add("Treasure");
        o.Transform.TweenMoveY(6f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);

        t.Run(0.25f);
        Assert.True(o.IsTweening());
        // Still inside the delay. The start must be read when the delay ends, at y = 2; a start of
        // 0 kept from creation would give 3 at half-way, not 4.
        o.Transform.Position = new Vector3(3, 2, 1);
        t.Run(0.75f);

        // Half-way from y = 2 to 6; x and z stay wherever other code put them.
        Assert.Equal(new Vector3(3, 4, 1), o.Transform.Position, new Near(0.05f));
        t.Run(1f);
        Assert.Equal(new Vector3(3, 6, 1), o.Transform.Position);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_tween_that_reused_its_slot()
    {
        using var t = new TweenTestScene();
        var a = t.Add("A");
        var b = t.Add("B");
        var first = a.Transform.TweenMove(Vector3.One, 0.1f);
        t.Run(0.2f);
        Assert.False(first.IsPlaying);

        // The first tween is over and its slot is free again, so this one can take it while the
        // old handle still exists.
        var second = b.Transform.TweenMove(Vector3.One, 1f);
        first.Kill();
        // If the old handle reached the new tween, this callback would throw when that tween ends,
        // which the ErrorCount check is there to catch.
        first.OnComplete(() => throw new InvalidOperationException("stale"));
        Assert.True(second.IsPlaying);
        t.Run(1.1f);
        Assert.Equal(Vector3.One, b.Transform.Position);
        Assert.Equal(0, t.Loop.ErrorCount);
    }

    [Fact]
    public void KillAll_and_IsTweening_see_the_tweens_of_an_object_and_its_parts()
    {
        using var t = new TweenTestScene();
        var button = t.Add("Button");
        var image = button.AddComponent<UIImage>();
        var other = t.Add("Other");
        button.Transform.TweenPunchPosition(new Vector3(2, 2, 0), 0.4f, 15);
        image.TweenColor(Color.Red, 0.2f);
        other.Transform.TweenScale(Vector3.One * 2, 1f);

        Assert.True(t.Tweens.IsTweening(button));
        Assert.True(t.Tweens.IsTweening(image));
        // Counts the punch on the transform and the colour on the image, so tweens of an object's
        // components belong to the object.
        Assert.Equal(2, t.Tweens.KillAll(button));
        Assert.False(button.IsTweening());
        Assert.True(other.IsTweening());
    }

    [Fact]
    public void Colour_and_fade_tweens_drive_images_texts_and_materials()
    {
        using var t = new TweenTestScene();
        var flash = t.Add("RedPanel").AddComponent<UIImage>();
        flash.Color = Color.Clear;
        var label = t.Add("Title").AddComponent<UIText>();
        label.Color = new Color(1, 0.5f, 0, 0);
        var body = t.Add("Boss").AddComponent<MeshRenderer>();
        body.Material = new Material(new Color(0.2f, 0.4f, 0.6f));
        var red = new Color(1, 0, 0, 0.6f);
        bool flashed = false;

        flash.TweenColor(red, 0.2f).OnComplete(() => flashed = true);
        label.TweenFade(1f, 2f);
        body.TweenFade(0.25f, 1f);
        t.Run(1f);

        Assert.True(flashed);
        Assert.Equal(red, flash.Color);
        // The alpha is set to 1 on the copy so that only red, green and blue are compared; a fade
        // must leave them alone.
        Assert.Equal(new Color(1, 0.5f, 0), label.Color with { A = 1 });
        // One second into a two-second fade: linear progress would give 0.5, and the range leaves
        // room for an ease that runs ahead of it.
        Assert.InRange(label.Color.A, 0.5f, 0.99f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), body.Material.Color);
    }

    [Fact]
    public void Starting_and_running_pooled_tweens_allocates_nothing_once_warm()
    {
        using var t = new TweenTestScene();
        var cam = t.Add("Main Camera");
        var image = t.Add("Flash").AddComponent<UIImage>();
        // Created once outside Burst, so the measured runs make no new delegate.
        Action done = () => { };

        void Burst()
        {
            t.Tweens.ShakePosition(cam.Transform, 0.3f, 0.8f, 13);
            t.Tweens.ColorTo(image, Color.Red, 0.2f).OnComplete(done);
            t.Tweens.FadeTo(image, 0f, 0.2f);
            // Thirty steps of 1/60 make half a second, longer than the 0.3-second shake, so all
            // three tweens end and can be reused by the next burst. Calling the system directly
            // keeps the frame loop's own work out of the measurement.
            for (int i = 0; i < 30; i++)
            {
                t.Tweens.AfterFrame(1f / 60, 1f / 60);
            }
        }

        // Fills the pool before measuring; the first burst is allowed to allocate.
        Burst();
        Assert.Equal(0, Allocations.Quietest(() =>
        {
            Burst();
            Burst();
        }));
    }

    /// <summary>Drifts its object every frame, as a following camera moves while it shakes.</summary>
    private sealed class Drift : Component
    {
        /// <summary>
        /// Where the drift alone would have taken an object that started at the origin.
        /// </summary>
        public Vector3 Expected { get; private set; }

        protected internal override void OnAfterFrame()
        {
            var step = new Vector3(3, 0, -1) * Time.DeltaTime;
            Expected += step;
            // Adds to the current position instead of assigning Expected, so the shake's offset is
            // kept and the two motions have to combine.
            Transform.Position += step;
        }
    }

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
