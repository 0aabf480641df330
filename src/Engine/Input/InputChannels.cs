using System.Numerics;

namespace Engine.Input;

/// <summary>One piece of what the host writes into <see cref="InputState"/> before a frame, read and written as 64 bits.</summary>
public sealed class InputChannel
{
    private readonly Func<InputState, ulong> read;
    private readonly Action<InputState, ulong> write;
    private readonly Func<ulong, bool> valid;

    public InputChannel(string name, Func<InputState, ulong> read, Action<InputState, ulong> write, Func<ulong, bool> valid, int steps = 0)
    {
        Name = name;
        this.read = read;
        this.write = write;
        this.valid = valid;
        Steps = steps;
    }

    public string Name { get; }

    /// <summary>
    /// For a channel that holds a float: the steps per unit its values usually fall on (whole pixels,
    /// the pad's stick steps), which a replay stores as small differences; 0 for bits and flags.
    /// </summary>
    public int Steps { get; }

    /// <summary>False for a value no host writes (a file that says otherwise is damaged or hostile).</summary>
    public bool IsValid(ulong value) => valid(value);

    public ulong Read(InputState state) => read(state);

    public void Write(InputState state, ulong value) => write(state, value);
}

/// <summary>
/// The frame's input as the host leaves it at the frame-loop boundary, channel by channel: what a replay
/// records each frame and writes back in its place. A new field of the input is one more line in
/// <see cref="Frame"/> (appended: the order is part of the replay file, whose header lists the names).
/// </summary>
public static class InputChannels
{
    /// <summary>Written by the host before every frame.</summary>
    public static readonly IReadOnlyList<InputChannel> Frame = new InputChannel[]
    {
        new("keys", s => s.HeldKeyBits, (s, v) => s.HeldKeyBits = v, KeyBits),
        new("keyPresses", s => s.PressedKeyBits, (s, v) => s.PressedKeyBits = v, KeyBits),
        new("pad", s => s.HeldPadBits, (s, v) => s.HeldPadBits = v, PadBits),
        new("padPresses", s => s.PressedPadBits, (s, v) => s.PressedPadBits = v, PadBits),
        new("padConnected", s => Flag(s.GamepadConnected), (s, v) => s.GamepadConnected = v != 0, IsFlag),
        new("leftStickX", s => Bits(s.LeftStick.X), (s, v) => s.LeftStick = new Vector2(Single(v), s.LeftStick.Y), v => InRange(v, -4f, 4f), StickSteps),
        new("leftStickY", s => Bits(s.LeftStick.Y), (s, v) => s.LeftStick = new Vector2(s.LeftStick.X, Single(v)), v => InRange(v, -4f, 4f), StickSteps),
        new("rightStickX", s => Bits(s.RightStick.X), (s, v) => s.RightStick = new Vector2(Single(v), s.RightStick.Y), v => InRange(v, -4f, 4f), StickSteps),
        new("rightStickY", s => Bits(s.RightStick.Y), (s, v) => s.RightStick = new Vector2(s.RightStick.X, Single(v)), v => InRange(v, -4f, 4f), StickSteps),
        new("pointerX", s => Bits(s.PointerPosition.X), (s, v) => s.PointerPosition = new Vector2(Single(v), s.PointerPosition.Y), v => InRange(v, -MaxPixels, MaxPixels), 1),
        new("pointerY", s => Bits(s.PointerPosition.Y), (s, v) => s.PointerPosition = new Vector2(s.PointerPosition.X, Single(v)), v => InRange(v, -MaxPixels, MaxPixels), 1),
        new("pointerHeld", s => Flag(s.PointerHeld), (s, v) => s.PointerHeld = v != 0, IsFlag),
        new("screenWidth", s => Bits(s.ScreenSize.X), (s, v) => s.ScreenSize = new Vector2(Single(v), s.ScreenSize.Y), v => InRange(v, 0f, MaxPixels), 1),
        new("screenHeight", s => Bits(s.ScreenSize.Y), (s, v) => s.ScreenSize = new Vector2(s.ScreenSize.X, Single(v)), v => InRange(v, 0f, MaxPixels), 1),
        new("focused", s => Flag(s.WindowFocused), (s, v) => s.WindowFocused = v != 0, IsFlag),
        new("keyboard", s => Flag(s.KeyboardEnabled), (s, v) => s.KeyboardEnabled = v != 0, IsFlag),
    };

    /// <summary>What the input carries over from the frames before (kept once, where a battle begins).</summary>
    public static readonly IReadOnlyList<InputChannel> Carried = new InputChannel[]
    {
        new("pointerHeldLastFrame", s => Flag(s.PointerHeldLastFrame), (s, v) => s.PointerHeldLastFrame = v != 0, IsFlag),
        new("lastPointerX", s => Bits(s.LastPointerPosition.X), (s, v) => s.LastPointerPosition = new Vector2(Single(v), s.LastPointerPosition.Y), v => InRange(v, -MaxPixels, MaxPixels), 1),
        new("lastPointerY", s => Bits(s.LastPointerPosition.Y), (s, v) => s.LastPointerPosition = new Vector2(s.LastPointerPosition.X, Single(v)), v => InRange(v, -MaxPixels, MaxPixels), 1),
        new("lastDevice", s => (ulong)s.LastDeviceCarried, (s, v) => s.LastDeviceCarried = v == (ulong)InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.KeyboardAndMouse, IsFlag),
    };

    /// <summary>The steps of a stick's travel the window host rounds to (a pad reports about as many).</summary>
    public const int StickSteps = 4096;

    /// <summary>No window or pointer reaches this far (in pixels).</summary>
    private const float MaxPixels = 65536f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;

    private static bool KeyBits(ulong v) => KeyCount >= 64 || v >> KeyCount == 0;

    private static bool PadBits(ulong v) => PadCount >= 64 || v >> PadCount == 0;

    private static bool IsFlag(ulong v) => v <= 1;

    private static bool InRange(ulong bits, float min, float max)
    {
        if (bits > uint.MaxValue)
        {
            return false;
        }

        float f = Single(bits);
        return f >= min && f <= max;
    }

    private static ulong Flag(bool value) => value ? 1UL : 0UL;

    private static ulong Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    private static float Single(ulong bits) => BitConverter.UInt32BitsToSingle((uint)bits);
}
