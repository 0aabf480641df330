/*
 * Checks the on-screen joystick by pressing and dragging it with a simulated pointer. Distances
 * are given in half-sizes of the stick's container, so the expected values do not depend on the
 * screen's pixels. Three results are followed side by side: the raw x and y, which grow with the
 * drag, the input direction, which is limited to length 1, and the knob, which stops at the rim.
 * The other tests cover how a drag ends and that it stays out of the camera's drag area.
 */
using System.Numerics;
using BossIsland.Battle;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Controls;

public class JoystickTests
{
    private static (GameFixture F, JoystickManager Stick, PointerDriver Pointer) Battle()
    {
        var f = new GameFixture().StartBattle(1);
        f.Frames(2);
        var stick = f.Loop.Scene.FindComponent<JoystickManager>()!;
        return (f, stick, new PointerDriver(f.Loop));
    }

    /// <summary>
    /// Half the container's size for the driver's screen; a drag of this length along one axis
    /// gives a stick value of 1.
    /// </summary>
    private static Vector2 HalfSize(JoystickManager stick, PointerDriver pointer) =>
        stick.GetComponent<RectTransform>()!.LocalRect(pointer.Screen).Size / 2;

    /// <summary>
    /// The knob is the stick's first child, so the order of the children matters here. Its position
    /// is zero when it rests in the centre.
    /// </summary>
    private static Vector2 Knob(JoystickManager stick) => stick.SceneObject.Children[0].GetComponent<RectTransform>()!.AnchoredPosition;

    /// <summary>
    /// The pointer goes down at the centre and glides to (fx, fy) half-sizes away (y up the screen);
    /// the values are what the drag gives, the knob is in half-sizes of the container.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 2f, 0f, 1f, 0f)]
    [InlineData(-2f, 0f, -2f, 0f, -1f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 0f, 0.5f)]
    [InlineData(0f, -3f, 0f, -3f, 0f, -1f)]
    [InlineData(1.5f, 1.5f, 1.5f, 1.5f, 0.70710677f, 0.70710677f)]
    public void Drag_steers_unclamped_while_the_knob_stops_at_the_rim(float fx, float fy, float x, float y, float knobX, float knobY)
    {
        var (f, stick, pointer) = Battle();
        using var _ = f;
        var centre = pointer.CentreOf(stick);
        var half = HalfSize(stick, pointer);

        pointer.Press(centre);
        Assert.True(stick.joystickActivation);
        // Screen y runs downwards while the stick's y runs upwards, so fy is negated: 0.5 moves
        // the pointer up and must read as +0.5.
        pointer.GlideTo(centre + new Vector2(fx * half.X, -fy * half.Y));

        Assert.Equal(x, stick.x, 3);
        Assert.Equal(y, stick.y, 3);
        // The small margin allows for rounding when the direction is scaled to length 1.
        Assert.True(stick.inputDirection.Length() <= 1.0001f);
        Assert.Equal(0f, stick.inputDirection.Z);
        // For (1.5, 1.5) the drag is about 2.12 long; brought back to length 1, that leaves 0.7071
        // on each axis.
        Assert.Equal(knobX * half.X, Knob(stick).X, 2);
        Assert.Equal(knobY * half.Y, Knob(stick).Y, 2);
        Assert.True(stick.joystickActivation);
    }

    [Fact]
    public void A_press_off_centre_steers_at_once_and_a_release_anywhere_resets()
    {
        var (f, stick, pointer) = Battle();
        using var _ = f;
        var centre = pointer.CentreOf(stick);
        var half = HalfSize(stick, pointer);

        // No drag yet: the press alone steers (there is no dead zone).
        pointer.Press(centre + new Vector2(half.X * 0.25f, 0));
        Assert.Equal(0.25f, stick.x, 3);

        // Released far outside the container, over the camera drag area.
        pointer.GlideTo(new Vector2(700, 250));
        // Confirms that the pointer is well outside the container before the release, so the reset
        // cannot depend on letting go over the stick.
        Assert.True(stick.x > 2f);
        pointer.Release();

        Assert.False(stick.joystickActivation);
        Assert.Equal(0f, stick.x);
        Assert.Equal(0f, stick.y);
        Assert.Equal(Vector3.Zero, stick.inputDirection);
        Assert.Equal(Vector2.Zero, Knob(stick));
    }

    [Fact]
    public void Hiding_the_controls_mid_drag_lets_go_and_the_held_pointer_no_longer_steers()
    {
        var (f, stick, pointer) = Battle();
        using var _ = f;
        var centre = pointer.CentreOf(stick);
        var half = HalfSize(stick, pointer);
        pointer.Press(centre);
        pointer.GlideTo(centre + new Vector2(half.X, 0));
        // The stick must be steering first, or the zeros after hiding it would prove nothing.
        Assert.Equal(1f, stick.x, 3);

        var controls = f.Gm.controllerCanvas!;
        // No release is sent: switching the canvas off has to reset the stick by itself.
        controls.SetActive(false);
        Assert.False(stick.joystickActivation);
        Assert.Equal(0f, stick.x);
        Assert.Equal(Vector2.Zero, Knob(stick));

        // Shown again (the menu was resumed) while the same finger is still down and moving: that press
        // is over for the stick.
        pointer.Hold(10);
        controls.SetActive(true);
        // If the old press still counted, this would read x = 2 and y = -1.
        pointer.GlideTo(centre + new Vector2(half.X * 2, half.Y));
        Assert.False(stick.joystickActivation);
        Assert.Equal(0f, stick.x);
        pointer.Release();
        Assert.Equal(0f, stick.x);
    }

    [Fact]
    public void A_sideways_drag_on_the_joystick_does_not_turn_the_camera()
    {
        var (f, stick, pointer) = Battle();
        using var _ = f;
        // The camera can be turned by a drag at this time, so its staying still can be put down to
        // where the press began.
        f.RunUntil(6.5f);
        var cam = CameraManager.instance!;
        var offset = cam.currentOffset;
        var centre = pointer.CentreOf(stick);

        pointer.Press(centre);
        // Longer than the 120 pixels that are enough to turn the camera when a drag begins over
        // its own area.
        pointer.GlideTo(centre + new Vector2(200, 0), 8);
        pointer.Hold(30);

        // Shows that the stick took the drag, so the still camera is not just the result of a lost
        // press.
        Assert.True(stick.x > 1f);
        Assert.False(cam.rotationActivation);
        Assert.NotEqual(CameraManager.Mode.RotateAround, cam.CurrentMode);
        Assert.Equal(offset, cam.currentOffset);
    }
}
