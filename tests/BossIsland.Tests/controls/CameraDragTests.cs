/*
 * Checks the drag that swings the battle camera around the hero. Battle runs past the opening, and
 * a pointer driver then presses, glides, holds and releases over the drag area while the tests
 * compare the camera's offset before and after. A turn shows in three places that must agree: the
 * offset's compass angle, the rotation flag and the camera mode. The tests also cover what must
 * stop or block a turn: releasing, a decided fight, frozen time and hidden controls.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Controls;

public class CameraDragTests
{
    /// <summary>Over the drag area: above the controls, below the HUD's top strip.</summary>
    private static readonly Vector2 DragStart = new(640, 300);

    private static (GameFixture F, CameraManager Cam, PointerDriver Pointer) Battle()
    {
        var f = new GameFixture().StartBattle(1);
        // Past "Action!" and the camera's opening swing.
        f.RunUntil(6.5f);
        return (f, CameraManager.instance!, new PointerDriver(f.Loop));
    }

    /// <summary>Compass angle of the camera's offset from the hero, degrees clockwise seen from above.</summary>
    private static float Yaw(Vector3 offset) => MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI;

    /// <summary>
    /// Signed turn between two compass angles, above -180 and up to 180, so that crossing the seam
    /// does not look like a huge turn. From 170 to -170 the plain difference is -340; adding 360
    /// gives 20.
    /// </summary>
    private static float Turned(float from, float to)
    {
        float d = to - from;
        while (d > 180f)
        {
            d -= 360f;
        }

        // The equals sign sends exactly -180 to 180, so a half turn has one value only.
        while (d <= -180f)
        {
            d += 360f;
        }

        return d;
    }

    /// <summary>A drag from the press point to (dx, dy) screen pixels (y down), then held still for one second.</summary>
    [Theory]
    [InlineData(120f, 0f, 100f)]
    [InlineData(-120f, 0f, -100f)]
    [InlineData(120f, -40f, 100f)]
    [InlineData(100f, -100f, 0f)]
    [InlineData(-80f, 80f, 0f)]
    [InlineData(0f, -120f, 0f)]
    [InlineData(10f, 120f, 0f)]
    public void Sideways_drags_turn_the_camera_around_the_hero_for_as_long_as_they_last(float dx, float dy, float degreesPerSecond)
    {
        // The rows show that direction decides and length does not: (120, -40) turns at the same
        // 100 degrees per second as (120, 0), while the even diagonal (100, -100) and the steep
        // (10, 120) do not turn at all.
        var (f, cam, pointer) = Battle();
        using var _ = f;
        pointer.Press(DragStart);
        pointer.GlideTo(DragStart + new Vector2(dx, dy));
        // Read after the glide, because the camera may already be turning during it; only the 60
        // held frames, one second, are measured.
        var before = cam.currentOffset;

        pointer.Hold(60);

        var after = cam.currentOffset;
        // Compared to the whole degree, since the turn is added up frame by frame.
        Assert.Equal(degreesPerSecond, Turned(Yaw(before), Yaw(after)), 0);
        Assert.Equal(degreesPerSecond != 0, cam.rotationActivation);
        // About the hero's up axis: height and distance stay.
        Assert.Equal(before.Y, after.Y, 3);
        Assert.Equal(new Vector2(before.X, before.Z).Length(), new Vector2(after.X, after.Z).Length(), 3);
        if (degreesPerSecond == 0)
        {
            // With no turn the offset must be exactly the same, not merely close.
            Assert.Equal(before, after);
            Assert.Equal(CameraManager.Mode.TargetFollow, cam.CurrentMode);
        }
    }

    [Fact]
    public void Ending_the_drag_resumes_following_at_the_turned_offset()
    {
        var (f, cam, pointer) = Battle();
        using var _ = f;
        var basic = cam.currentOffset;
        pointer.Press(DragStart);
        pointer.GlideTo(DragStart + new Vector2(150, 0));
        // 54 frames are 0.9 s, which gives 90 degrees. The glide before them adds the rest, hence
        // the range of 95 to 105.
        pointer.Hold(54);
        pointer.Release();

        Assert.False(cam.rotationActivation);
        Assert.Equal(CameraManager.Mode.TargetFollow, cam.CurrentMode);
        var turned = cam.currentOffset;
        Assert.InRange(Turned(Yaw(basic), Yaw(turned)), 95f, 105f);

        // Gives the camera three seconds to catch up with its new place; the offset itself must
        // not drift meanwhile.
        f.Frames(180);
        Assert.Equal(turned, cam.currentOffset);
        var hero = cam.target!.Position;
        // Following means standing at the hero's position plus the offset, here to within 0.05
        // units.
        Assert.True(Vector3.Distance(hero + turned, cam.mainCamTrans!.Position) < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_fight_is_decided_drags_do_nothing(bool won)
    {
        var (f, cam, pointer) = Battle();
        using var _ = f;
        if (won)
        {
            f.Gm.Victory();
        }
        else
        {
            f.Gm.GameOver();
        }

        // Read after the outcome is set, because ending the fight may itself change the camera.
        // The drag is then compared with that state and not with a fixed mode.
        var offset = cam.currentOffset;
        var mode = cam.CurrentMode;
        pointer.Press(DragStart);
        pointer.GlideTo(DragStart + new Vector2(150, 0));
        pointer.Hold(30);
        pointer.Release();

        Assert.Equal(offset, cam.currentOffset);
        Assert.Equal(mode, cam.CurrentMode);
        Assert.False(cam.rotationActivation);
    }

    [Fact]
    public void With_time_frozen_the_camera_holds_still_through_a_drag()
    {
        var (f, cam, pointer) = Battle();
        using var _ = f;
        pointer.Press(DragStart);
        pointer.GlideTo(DragStart + new Vector2(150, 0));
        pointer.Hold(10);
        // A turn must be running before time stops, or the still camera below would prove nothing.
        Assert.True(cam.rotationActivation);

        f.Loop.Clock.TimeScale = 0f;
        var position = cam.mainCamTrans!.Position;
        var offset = cam.currentOffset;
        // Moves to the opposite side while frozen, so both carrying on with the old turn and
        // starting the reverse one would show.
        pointer.GlideTo(DragStart + new Vector2(-150, 0), 10);
        pointer.Hold(60);

        Assert.Equal(position, cam.mainCamTrans.Position);
        Assert.Equal(offset, cam.currentOffset);
    }

    [Fact]
    public void Hiding_the_controls_stops_a_turn_but_leaves_other_camera_modes_alone()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(1f);
        var cam = CameraManager.instance!;
        var controls = f.Gm.controllerCanvas!;

        // The opening close-up is not a turn of the drag area.
        controls.SetActive(false);
        Assert.Equal(CameraManager.Mode.FaceCloseUp, cam.CurrentMode);
        // The controls have to be back before the later drag, which needs them to receive the
        // press.
        controls.SetActive(true);

        f.RunUntil(6.5f);
        var pointer = new PointerDriver(f.Loop);
        pointer.Press(DragStart);
        pointer.GlideTo(DragStart + new Vector2(-150, 0));
        Assert.Equal(CameraManager.Mode.RotateAround, cam.CurrentMode);

        // The pointer is still down here: hiding the controls alone must end the turn, without a
        // release.
        controls.SetActive(false);
        Assert.False(cam.rotationActivation);
        Assert.Equal(CameraManager.Mode.TargetFollow, cam.CurrentMode);
        var offset = cam.currentOffset;
        // The press is still held for 30 more frames and must not start the turn again.
        pointer.Hold(30);
        Assert.Equal(offset, cam.currentOffset);
    }
}
