using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class GamepadInputTests
{
    private static FrameLoop NewLoop()
    {
        var loop = new FrameLoop(3);
        loop.RegisterScene("S", _ => { });
        loop.LoadSceneNow("S");
        return loop;
    }

    [Theory]
    [InlineData(0.1f, 0.1f, false, 0f, 0f)]        // resting inside the dead zone
    [InlineData(1f, 0f, false, 1f, 0f)]            // full tilt right
    [InlineData(0f, -1f, false, 0f, -1f)]          // full tilt down
    [InlineData(0.6f, 0f, false, 0.5f, 0f)]        // the dead zone is taken out: 0.2..1 maps to 0..1
    [InlineData(1f, 0f, true, -1f, 0f)]            // a held key wins over the stick (A held)
    public void The_left_stick_steers_through_the_movement_axes(float x, float y, bool holdA, float horizontal, float vertical)
    {
        using var loop = NewLoop();
        loop.Input.GamepadConnected = true;
        loop.Input.LeftStick = new Vector2(x, y);
        loop.Input.SetKey(Key.A, holdA);
        loop.Step(1f / 60);

        Assert.Equal(horizontal, loop.Input.GetAxisRaw("Horizontal"), 3);
        Assert.Equal(vertical, loop.Input.GetAxisRaw("Vertical"), 3);
    }

    [Fact]
    public void A_pulled_pad_neither_steers_nor_presses_and_the_hints_follow_the_last_device()
    {
        using var loop = NewLoop();
        var input = loop.Input;
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);

        input.GamepadConnected = true;
        input.SetPadButton(PadButton.South, true);
        loop.Step(1f / 60);
        Assert.True(input.GetPadButtonDown(PadButton.South));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        loop.Step(1f / 60);
        Assert.False(input.GetPadButtonDown(PadButton.South)); // held, not pressed again
        Assert.True(input.GetPadButton(PadButton.South));

        input.SetKey(Key.J, true);
        loop.Step(1f / 60);
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);

        // Unplugged mid-press, with the stick still reporting a tilt: nothing reads from it.
        input.LeftStick = new Vector2(1, 0);
        input.GamepadConnected = false;
        loop.Step(1f / 60);
        Assert.False(input.GetPadButton(PadButton.South));
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(InputDevice.KeyboardAndMouse, input.LastDevice);
    }
}
