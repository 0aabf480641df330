/*
 * Turns key, pointer and gamepad state written between frames into per-frame answers and checks
 * them. A test takes a loop from NewLoop, writes device state to loop.Input, calls Step so the
 * frame takes that state in, and then reads axes, held flags and one-frame edges. Order matters:
 * what is written before a Step belongs to that frame, and the next Step clears its edges. Each
 * test has its own loop, so no held key or last-used device carries over.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// Loads an empty scene at once, so Step has a scene to run but no object in it that could
    /// touch the input. The caller owns the loop and must dispose it, hence the using in each test.
    /// </summary>
    private static FrameLoop NewLoop()
    {
        var loop = new FrameLoop(3);
        loop.RegisterScene("S", _ => { });
        loop.LoadSceneNow("S");
        return loop;
    }

    /// <summary>
    /// Each direction counts once however many of its keys are held, and opposites are then
    /// subtracted. W, S and Up together give 1 − 1 = 0, not 2 − 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.A }, -1f, 1f)]
    [InlineData(new[] { Key.Down, Key.Right }, 1f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]           // opposite keys cancel
    [InlineData(new[] { Key.D, Key.Right }, 1f, 0f)]       // a key and its arrow do not add up
    [InlineData(new[] { Key.W, Key.S, Key.Up }, 0f, 0f)]
    [InlineData(new[] { Key.J, Key.Space }, 0f, 0f)]       // action keys do not steer
    public void RawAxesFromWasdAndArrows(Key[] held, float horizontal, float vertical)
    {
        using var loop = NewLoop();
        foreach (var k in held)
        {
            loop.Input.SetKey(k, true);
        }

        loop.Step(1f / 60);

        Assert.Equal(horizontal, loop.Input.GetAxisRaw("Horizontal"));
        Assert.Equal(vertical, loop.Input.GetAxisRaw("Vertical"));
        // Keys feed the two movement axes alone; with no pointer movement set, the mouse axis has
        // to stay at 0.
        Assert.Equal(0f, loop.Input.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void KeyDownIsTrueForOneFramePerPress()
    {
        using var loop = NewLoop();
        var input = loop.Input;
        var downs = new List<bool>();
        var helds = new List<bool>();
        // SetKey runs every frame, so repeating true must not count as a new press. Frames 0 to 2
        // are one press, frame 3 releases it and frame 4 starts the second, which puts the downs
        // at 0 and 4.
        bool[] script = { true, true, true, false, true, false, false };
        foreach (var held in script)
        {
            input.SetKey(Key.J, held);
            loop.Step(1f / 60);
            downs.Add(input.GetKeyDown(Key.J));
            helds.Add(input.GetKey(Key.J));
        }

        Assert.Equal(new[] { true, false, false, false, true, false, false }, downs);
        Assert.Equal(script, helds);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesStillCountsOnce()
    {
        using var loop = NewLoop();
        var input = loop.Input;

        // Both calls come before the Step, so the key is already up when the frame samples it.
        // Only a remembered press can still make GetKeyDown true.
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, false);
        loop.Step(1f / 60);
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.False(input.GetKey(Key.Space));

        input.Tap(Key.K);
        loop.Step(1f / 60);
        Assert.True(input.GetKeyDown(Key.K));
        loop.Step(1f / 60);
        Assert.False(input.GetKeyDown(Key.K));
    }

    [Fact]
    public void KeyboardDisabledIgnoresEveryKey()
    {
        using var loop = NewLoop();
        var input = loop.Input;
        // Disabling hides the keys from readers but does not drop what SetKey records, which the
        // last assertion relies on.
        input.KeyboardEnabled = false;
        input.SetKey(Key.D, true);
        input.SetKey(Key.W, true);
        input.SetKey(Key.Escape, true);
        loop.Step(1f / 60);

        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, input.GetAxisRaw("Vertical"));
        Assert.False(input.GetKey(Key.D));
        Assert.False(input.GetKeyDown(Key.Escape));

        input.KeyboardEnabled = true; // the keys went on being tracked
        // No Step lies between the switch and this read, so enabling takes effect without waiting
        // for a frame.
        Assert.True(input.GetKey(Key.D));
    }

    [Fact]
    public void UnknownKeysAreIgnored()
    {
        using var loop = NewLoop();
        // C# does not range-check a cast to an enum, so values like these do reach the input
        // methods. They must neither throw nor read back as pressed.
        var bogus = (Key)9999;
        loop.Input.SetKey(bogus, true);
        loop.Input.Tap((Key)(-1));
        loop.Step(1f / 60);

        Assert.False(loop.Input.GetKey(bogus));
        Assert.False(loop.Input.GetKeyDown(bogus));
    }

    [Fact]
    public void PointerDownAndUpLastOneFrameEach()
    {
        using var loop = NewLoop();
        var input = loop.Input;
        var log = new List<string>();
        // The first released frame shows that nothing fires without a change. The edges then fall
        // on the first held frame and on the first released one after it.
        foreach (var held in new[] { false, true, true, false, false })
        {
            input.PointerHeld = held;
            loop.Step(1f / 60);
            log.Add((input.PointerDown ? "D" : "-") + (input.PointerUp ? "U" : "-"));
        }

        Assert.Equal(new[] { "--", "D-", "--", "-U", "--" }, log);
    }

    [Fact]
    public void ScriptedInputPlaysKeysAndADragFrameByFrame()
    {
        using var loop = NewLoop();
        var input = loop.Input;
        // Eight frames come out: two with W held, one that releases it, one that presses the
        // pointer at the start, three moves of a third of the way each (10,20 a step), and one
        // that releases at the end point.
        var script = new ScriptedInput(input)
            .HoldKey(Key.W, 2)
            .Drag(new Vector2(0, 0), new Vector2(30, 60), moveFrames: 3);
        var frames = new List<string>();
        while (!script.IsDone)
        {
            // The script writes its state before the Step, so each logged line shows the frame
            // that state was meant for.
            script.ApplyFrame();
            loop.Step(1f / 60);
            frames.Add(FormattableString.Invariant(
                $"{input.GetAxisRaw("Vertical")}{(input.GetKeyDown(Key.W) ? "!" : "")} {(input.PointerHeld ? "held" : "free")}@{input.PointerPosition.X},{input.PointerPosition.Y}"));
        }

        Assert.Equal(new[]
        {
            "1! free@0,0",
            "1 free@0,0",
            "0 free@0,0",
            "0 held@0,0",
            "0 held@10,20",
            "0 held@20,40",
            "0 held@30,60",
            "0 free@30,60",
        }, frames);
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
        // The stick is read only while a pad is connected. For a tilt of 0.6 the result is (0.6 −
        // 0.2) / (1 − 0.2) = 0.5. With A held, a full tilt right gives −1 and not the sum 0, so
        // the key replaces the stick.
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

        // South is still held here. A button that merely stays down does not keep the pad as the
        // last device; the fresh key press takes over.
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
