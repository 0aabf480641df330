using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Keys, raw axes and the pointer for the current frame. A backend (window or test script) sets the
/// held keys and the pointer before each frame; "down" means pressed since the previous frame.
/// </summary>
public sealed partial class InputState
{
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] pressedSinceLastFrame = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] downThisFrame = new bool[Enum.GetValues<Key>().Length];

    /// <summary>When false (touch-only platforms) key queries answer as if nothing were pressed.</summary>
    public bool KeyboardEnabled { get; set; } = true;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerDown { get; private set; }

    public bool PointerUp { get; private set; }

    private bool pointerHeldLastFrame;

    private readonly bool[] padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] padPressedSinceLastFrame = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] padDownThisFrame = new bool[Enum.GetValues<PadButton>().Length];
    private Vector2 lastPointerPosition;

    /// <summary>Stick travel below this counts as centred (worn sticks rest a little off centre).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>True while a game controller is plugged in (the backend checks every poll, so pads can come and go).</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The left stick, x right and y up, each -1..1 (set by the backend or a test).</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>The right stick, x right and y up, each -1..1.</summary>
    public Vector2 RightStick { get; set; }

    /// <summary>The device the player used last; the game shows its button hints.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.KeyboardAndMouse;

    /// <summary>False while the window is in the background (set by the window backend).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Sets whether a pad button is held now.</summary>
    public void SetPadButton(PadButton button, bool down)
    {
        if ((uint)button >= (uint)padHeld.Length)
        {
            return;
        }

        if (down && !padHeld[(int)button])
        {
            padPressedSinceLastFrame[(int)button] = true;
        }

        padHeld[(int)button] = down;
    }

    public bool GetPadButton(PadButton button) => GamepadConnected && (uint)button < (uint)padHeld.Length && padHeld[(int)button];

    /// <summary>True in the one frame after the pad button went down.</summary>
    public bool GetPadButtonDown(PadButton button) => GamepadConnected && (uint)button < (uint)padHeld.Length && padDownThisFrame[(int)button];

    /// <summary>A stick with the dead zone taken out: centred inside it, then rising smoothly from 0 to full tilt.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= StickDeadZone || float.IsNaN(length))
        {
            return Vector2.Zero;
        }

        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    /// <summary>Window size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Sets whether a key is held now (called by the backend or a test).</summary>
    public void SetKey(Key key, bool down)
    {
        if (!IsKnown(key))
        {
            return;
        }

        if (down && !held[(int)key])
        {
            pressedSinceLastFrame[(int)key] = true;
        }

        held[(int)key] = down;
    }

    /// <summary>Presses and releases a key within one frame (a tap).</summary>
    public void Tap(Key key)
    {
        if (IsKnown(key))
        {
            pressedSinceLastFrame[(int)key] = true;
        }
    }

    public bool GetKey(Key key) => KeyboardEnabled && IsKnown(key) && held[(int)key];

    /// <summary>True in the one frame after the key went down (a held key does not repeat).</summary>
    public bool GetKeyDown(Key key) => KeyboardEnabled && IsKnown(key) && downThisFrame[(int)key];

    /// <summary>Releases every key and the pointer (the window lost focus, or a script ends).</summary>
    public void ReleaseAll()
    {
        Array.Clear(held);
        Array.Clear(padHeld);
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
        PointerHeld = false;
    }

    /// <summary>
    /// -1, 0 or 1 for "Horizontal" (A/D, arrows, unless rebound) and "Vertical" (S/W, arrows); while no key of the axis
    /// is held, a connected pad's left stick (past its dead zone) steers through the same axis, from -1 to 1.
    /// </summary>
    public float GetAxisRaw(string axis)
    {
        if (!KeyboardEnabled)
        {
            return 0;
        }

        float keys = axis switch
        {
            "Horizontal" => Axis(axisKeys[0], axisKeys[1]) - Axis(axisKeys[2], axisKeys[3]),
            "Vertical" => Axis(axisKeys[4], axisKeys[5]) - Axis(axisKeys[6], axisKeys[7]),
            _ => 0,
        };
        if (keys != 0 || !GamepadConnected)
        {
            return keys;
        }

        var stick = ApplyDeadZone(LeftStick);
        return axis switch
        {
            "Horizontal" => stick.X,
            "Vertical" => stick.Y,
            _ => 0,
        };
    }

    private bool IsKnown(Key key) => (uint)key < (uint)held.Length;

    private float Axis(Key a, Key b) => (a != Key.None && IsKnown(a) && held[(int)a]) || (b != Key.None && IsKnown(b) && held[(int)b]) ? 1f : 0f;

    /// <summary>The keys of the raw axes: right, left, up and down, two each (<see cref="Key.None"/> for none).</summary>
    private readonly Key[] axisKeys = { Key.D, Key.Right, Key.A, Key.Left, Key.W, Key.Up, Key.S, Key.Down };

    /// <summary>Sets which keys steer the raw axes (the player's own bindings); <see cref="Key.None"/> leaves a slot empty.</summary>
    public void SetAxisKeys(Key right, Key rightAlt, Key left, Key leftAlt, Key up, Key upAlt, Key down, Key downAlt)
    {
        axisKeys[0] = right;
        axisKeys[1] = rightAlt;
        axisKeys[2] = left;
        axisKeys[3] = leftAlt;
        axisKeys[4] = up;
        axisKeys[5] = upAlt;
        axisKeys[6] = down;
        axisKeys[7] = downAlt;
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < held.Length; i++)
        {
            downThisFrame[i] = pressedSinceLastFrame[i];
            pressedSinceLastFrame[i] = false;
        }

        bool anyKey = false;
        for (int i = 0; i < held.Length; i++)
        {
            anyKey |= downThisFrame[i];
        }

        bool anyPad = false;
        for (int i = 0; i < padHeld.Length; i++)
        {
            padDownThisFrame[i] = padPressedSinceLastFrame[i];
            padPressedSinceLastFrame[i] = false;
            anyPad |= padDownThisFrame[i];
        }

        PointerDown = PointerHeld && !pointerHeldLastFrame;
        PointerUp = !PointerHeld && pointerHeldLastFrame;
        pointerHeldLastFrame = PointerHeld;

        anyPad |= GamepadConnected && (ApplyDeadZone(LeftStick) != Vector2.Zero || ApplyDeadZone(RightStick) != Vector2.Zero);
        bool pointerMoved = Vector2.DistanceSquared(PointerPosition, lastPointerPosition) > 4f;
        lastPointerPosition = PointerPosition;
        if (anyPad && GamepadConnected)
        {
            LastDevice = InputDevice.Gamepad;
        }
        else if (anyKey || PointerDown || pointerMoved || !GamepadConnected)
        {
            LastDevice = InputDevice.KeyboardAndMouse;
        }
    }
}
