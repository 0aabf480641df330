/*
 * Drives the view-point switch through real input and reads the result from the static
 * CameraManager and its label. Desktop tests start a battle, wait until 6.5 s where they need to
 * press something, then compare the current offset with the near and wide ones. Others check that
 * the choice outlives the battle through the preference file, that unusable stored values fall
 * back to the first view, and that a dragged direction survives a switch. The phone test builds
 * its own fixture with the Android platform.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Tests.Controls;
using BossIsland.Tests.Support;
using Engine.Core;
using Engine.Input;
using Engine.Storage;

namespace BossIsland.Tests.Battle;

/// <summary>The view-point button (and V): two follow offsets on the desktop, kept in the preferences; none on phones.</summary>
public class ViewPointTests
{
    /// <summary>
    /// Looked up on each use, so a test that starts a second battle reads the manager of the battle
    /// now running.
    /// </summary>
    private static CameraManager Cam => CameraManager.instance!;

    private static string Label => Cam.viewPointIndexText!.Text;

    /// <summary>Ways a desktop player switches the view point: a click on the button, or V.</summary>
    public static TheoryData<string> Switches => new() { "click", "V" };

    /// <summary>
    /// The key is only noticed when a frame runs, so the tap is followed by one; the click goes
    /// through the pointer driver to the button itself.
    /// </summary>
    private static void Switch(GameFixture f, string how)
    {
        if (how == "V")
        {
            f.Loop.Input.Tap(Key.V);
            f.Frames(1);
        }
        else
        {
            new PointerDriver(f.Loop).Click(f.Loop.Scene.FindComponent<GameSceneUIManager>()!.viewPointBtn!);
        }
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void On_the_desktop_the_button_and_V_switch_between_the_near_and_the_wide_view_and_the_camera_follows(string how)
    {
        using var f = new GameFixture().StartBattle(5);
        f.RunUntil(6.5f);
        Assert.Equal("1", Label);
        Assert.Equal(Cam.basicOffset, Cam.currentOffset);

        Switch(f, how);
        Assert.Equal("2", Label);
        // The label counts from one and the index from zero, so index 1 reads "2".
        Assert.Equal(1, Cam.offsetIndex);
        Assert.Equal(Cam.wideOffset, Cam.currentOffset);

        // The follow glides out to the wide view point and stays there.
        f.Frames(240);
        var hero = Cam.target!.Position;
        Assert.True(Vector3.Distance(hero + Cam.wideOffset, Cam.mainCamTrans!.Position) < 0.1f);
        Assert.True(Cam.wideOffset.Length() > Cam.basicOffset.Length() * 1.3f);

        Switch(f, how);
        Assert.Equal("1", Label);
        Assert.Equal(Cam.basicOffset, Cam.currentOffset);
    }

    [Fact]
    public void The_choice_is_kept_in_the_preferences_and_the_next_battle_opens_with_it()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(6.5f);
        Switch(f, "click");
        var prefs = f.Loop.GetService<PreferenceStore>()!;
        Assert.Equal(1, prefs.GetInt(CameraManager.ViewPointKey, -1));
        // A second store opened on the same file shows that the choice reached the disk, not just
        // the memory of the running store.
        Assert.Equal(1, new PreferenceStore(Path.Combine(f.DataDir, "prefs.json")).GetInt(CameraManager.ViewPointKey, -1));

        f.StartBattle(2);
        f.Frames(1);
        Assert.Equal("2", Label);
        Assert.Equal(Cam.wideOffset, Cam.currentOffset);

        Switch(f, "V");
        Assert.Equal(0, prefs.GetInt(CameraManager.ViewPointKey, -1));
    }

    /// <summary>
    /// The values are an index past the end, a negative one, a string, a fraction, and text that
    /// cannot be parsed at all.
    /// </summary>
    [Theory]
    [InlineData("{\"ViewPoint\":7}")]
    [InlineData("{\"ViewPoint\":-1}")]
    [InlineData("{\"ViewPoint\":\"wide\"}")]
    [InlineData("{\"ViewPoint\":1.5}")]
    [InlineData("not json")]
    public void A_stored_value_that_is_not_a_view_point_opens_on_the_first(string prefsFile)
    {
        using var f = new GameFixture();
        File.WriteAllText(Path.Combine(f.DataDir, "prefs.json"), prefsFile);
        // The store is replaced before the battle starts, so that the camera finds the prepared
        // file's contents when it opens.
        f.Loop.SetService(new PreferenceStore(Path.Combine(f.DataDir, "prefs.json")));
        f.StartBattle(1);
        f.Frames(1);
        Assert.Equal("1", Label);
        Assert.Equal(Cam.basicOffset, Cam.currentOffset);
    }

    [Fact]
    public void Switching_keeps_the_direction_a_drag_turned_the_camera_to()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(6.5f);
        var pointer = new PointerDriver(f.Loop);
        pointer.Press(new Vector2(640, 300));
        pointer.GlideTo(new Vector2(790, 300));
        pointer.Hold(54);
        pointer.Release();
        var turned = Cam.currentOffset;

        Switch(f, "V");
        var wide = Cam.currentOffset;
        // The switch takes height and horizontal length from the wide offset but the bearing, the
        // angle of X against Z, from the turned one. Comparing these three separately allows any
        // direction of drag.
        Assert.Equal(Cam.wideOffset.Y, wide.Y, 3);
        Assert.Equal(new Vector2(Cam.wideOffset.X, Cam.wideOffset.Z).Length(), new Vector2(wide.X, wide.Z).Length(), 3);
        Assert.Equal(MathF.Atan2(turned.X, turned.Z), MathF.Atan2(wide.X, wide.Z), 3);

        Switch(f, "V");
        Assert.True(Vector3.Distance(turned, Cam.currentOffset) < 1e-3f);
    }

    [Fact]
    public void On_a_phone_the_button_keeps_its_one_view_point()
    {
        using var w = GameFixture.Services(platform: RuntimePlatform.Android);
        // Stores the wide view as if it had been chosen before, so the test shows that a phone
        // ignores the value on opening and, at the end, that the press did not overwrite it.
        w.Loop.GetService<PreferenceStore>()!.SetInt(CameraManager.ViewPointKey, 1);
        w.WithRecord(s => s.CurrentStage = 1);
        w.Loop.LoadSceneNow(GameScenes.Battle);
        w.Seconds(6.5f);
        Assert.Equal("1", Label);

        new PointerDriver(w.Loop).Click(w.Loop.Scene.FindComponent<GameSceneUIManager>()!.viewPointBtn!);
        Assert.Equal("1", Label);
        Assert.Equal(Cam.basicOffset, Cam.currentOffset);
        Assert.Equal(1, w.Loop.GetService<PreferenceStore>()!.GetInt(CameraManager.ViewPointKey, -1));
    }
}
