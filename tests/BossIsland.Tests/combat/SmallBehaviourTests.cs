/*
 * Checks small scene behaviours singly, such as timers, a billboard, a fade and screenshots. Load
 * builds a scene with a main camera and one bare object; a test then usually adds the component it
 * is about and steps simulated time to just before and just after the moment something should
 * change. Services and clock settings are put in place before the scene loads. The screenshot
 * number is static and outlives a scene, so its test resets it at both ends.
 */
using System.Numerics;
using BossIsland.Effects;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace BossIsland.Tests.Combat;

public class SmallBehaviourTests
{
    /// <summary>
    /// Stands in for the real capture service: it remembers the requested paths and reports
    /// success, so no image is written.
    /// </summary>
    private sealed class FakeCapture : IScreenCapture
    {
        public List<string> Paths { get; } = new();

        public bool Capture(string path)
        {
            Paths.Add(path);
            return true;
        }
    }

    /// <summary>
    /// The callback has run by the time LoadSceneNow returns, so the object is set when it is
    /// handed back. The extra build step runs last and can add more objects to the same scene.
    /// </summary>
    private static SceneObject Load(GameFixture w, Action<Scene> build)
    {
        SceneObject? made = null;
        w.Loop.RegisterScene("Bits", s =>
        {
            var cam = s.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            made = s.CreateObject("Thing");
            build(s);
        });
        w.Loop.LoadSceneNow("Bits");
        return made!;
    }

    [Fact]
    public void Left_alone_an_activated_object_switches_off_after_five_seconds()
    {
        using var w = GameFixture.Bare();
        var o = Load(w, s => { });
        o.AddComponent<SetActiveFalseOverTime>();
        // The two checks fall at 4.95 s and 5.05 s, either side of the five seconds.
        w.StepSeconds(4.95f);
        Assert.True(o.ActiveSelf);
        w.StepSeconds(0.1f);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Destruction_waits_for_game_time_to_run()
    {
        using var w = GameFixture.Bare();
        var o = Load(w, s => { });
        // The child has no timer of its own; it must go because its parent goes.
        var child = w.Loop.Scene.CreateObject("Child", o);
        o.AddComponent<DestroyOverTime>().destroyTime = 1f;
        w.StepSeconds(0.5f);
        // Half of the 1 s wait is used up before the freeze. The 3 s stepped at time scale 0 must
        // not count, so the object dies only after another 0.55 s, at 1.05 s of game time.
        w.Loop.Clock.TimeScale = 0;
        w.StepSeconds(3f);
        Assert.True(o.IsAlive);
        w.Loop.Clock.TimeScale = 1;
        w.StepSeconds(0.55f);
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
    }

    /// <summary>
    /// One case puts the object above the camera and one below it. Turning fully towards the camera
    /// would tilt it in both, and the check on its up axis would fail.
    /// </summary>
    [Theory]
    [InlineData(8f)]
    [InlineData(-8f)]
    public void A_billboard_turns_only_about_the_vertical_and_shows_its_back_to_the_camera(float height)
    {
        using var w = GameFixture.Bare();
        var o = Load(w, s => { });
        o.Transform.Position = new Vector3(3, height, 4);
        o.AddComponent<FaceTheCamera>();
        w.Frame();
        var t = o.Transform;
        // Both vectors have length 1, so a dot product of 1 means that they point the same way.
        Assert.Equal(1f, Vector3.Dot(t.Up, Vector3.UnitY), 4);
        // The camera sits at the origin: forward points horizontally away from it.
        var away = Vector3.Normalize(new Vector3(3, 0, 4));
        Assert.Equal(1f, Vector3.Dot(t.Forward, away), 4);
    }

    [Fact]
    public void Texture_scrolls_with_game_time_on_its_own_material()
    {
        using var w = GameFixture.Bare();
        var shared = new Material();
        var o = Load(w, s => { });
        o.AddComponent<MeshRenderer>().Material = shared;
        o.AddComponent<ScrollTexture>();
        w.StepSeconds(10f);
        var rend = o.GetComponent<MeshRenderer>()!;
        // The renderer must end up with a material of its own; scrolling the shared one would move
        // the texture on every object that uses it.
        Assert.NotSame(shared, rend.Material);
        Assert.Equal(0f, rend.Material.TextureOffset.X);
        // 5 units after 10 s is half a unit per second, along Y only.
        Assert.Equal(5f, rend.Material.TextureOffset.Y, 2);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
    }

    [Fact]
    public void An_image_fades_in_over_two_seconds_from_its_own_alpha()
    {
        using var w = GameFixture.Bare();
        w.Loop.AddSystem(new TweenSystem());
        var o = Load(w, s => { });
        var image = o.AddComponent<UIImage>();
        image.Alpha = 0.2f;
        o.AddComponent<FadeInOrOutOverTime>();
        w.StepSeconds(1f);
        // The wide range leaves the easing curve open: halfway through, the fade must have left
        // 0.2 and not yet reached 1.
        Assert.InRange(image.Alpha, 0.25f, 0.99f);
        w.StepSeconds(1.05f);
        Assert.Equal(1f, image.Alpha, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frame_counter_lives_only_in_a_development_build(bool editor)
    {
        using var w = GameFixture.Bare();
        w.Loop.IsEditor = editor;
        // Starts at 30 so that the change to 60 in the editor case shows, and so that the other
        // case can prove the rate was left alone.
        w.Loop.Clock.TargetFrameRate = 30;
        UIText? label = null;
        SceneObject? panel = null;
        FPSDisplay? fps = null;
        Load(w, s =>
        {
            panel = s.CreateObject("FPSPanel");
            label = s.CreateObject("Text", panel).AddComponent<UIText>();
            fps = s.CreateObject("Counter").AddComponent<FPSDisplay>();
            fps.FPSDisplayPanel = panel;
            fps.fpsDisplayTxt = label;
        });
        w.StepSeconds(2f);
        // Outside the editor the panel is destroyed, the component is disabled and the label stays
        // empty.
        Assert.Equal(editor, panel!.IsAlive);
        Assert.Equal(editor, fps!.Enabled);
        Assert.Equal(editor ? 60 : 30, w.Loop.Clock.TargetFrameRate);
        Assert.Equal(editor ? "60" : string.Empty, label!.Text);
    }

    [Fact]
    public void Each_press_of_q_writes_the_next_numbered_screenshot_into_the_data_folder()
    {
        using var w = GameFixture.Bare();
        var capture = new FakeCapture();
        w.Loop.SetService<IScreenCapture>(capture);
        // The first file name depends on this static number, so it must start at 0 whatever ran
        // before.
        ScreenShotManager.counter = 0;
        var o = Load(w, s => { });
        o.AddComponent<ScreenShotManager>();
        for (int i = 0; i < 3; i++)
        {
            w.Loop.Input.Tap(Key.Q);
            // Time has to pass between taps so that each one is seen as a separate press.
            w.StepSeconds(0.1f);
        }

        Assert.Equal(new[] { "Screenshot0.png", "Screenshot1.png", "Screenshot2.png" }, capture.Paths.Select(Path.GetFileName));
        Assert.All(capture.Paths, p => Assert.Equal(w.Folder, Path.GetDirectoryName(p)));
        Assert.Equal(3, w.Loop.Log.Count(ScreenShotManager.LogLine));
        Assert.Equal(3, ScreenShotManager.counter);
        ScreenShotManager.counter = 0;
    }
}
