using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Copies the window's keyboard and mouse into the loop's input state. The window host calls
/// <see cref="Sample"/> just before each frame, so the frame's "pressed" flags describe everything
/// since the last one. Presses are taken as events, not only as the state at the poll: keys from the
/// library's queue of pressed keys (filled by the window's key callback), the pointer's main button
/// from the window system's own queue of raw presses (<see cref="WindowSystemPresses"/>). So a press
/// and release that both fall between two frames still count as one press, however long the frame;
/// key presses past the library's sixteen a poll come back from the window system's list (<see cref="MissedKeys"/>).
/// </summary>
public sealed class RaylibInput : IDisposable
{
    private static readonly (Key Key, KeyboardKey Primary, KeyboardKey Alternate)[] Bindings =
    {
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.J, KeyboardKey.J, KeyboardKey.Null),
        (Key.K, KeyboardKey.K, KeyboardKey.Null),
        (Key.L, KeyboardKey.L, KeyboardKey.Null),
        (Key.Q, KeyboardKey.Q, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.F1, KeyboardKey.F1, KeyboardKey.Null),
        (Key.P, KeyboardKey.P, KeyboardKey.Null),
        (Key.F11, KeyboardKey.F11, KeyboardKey.Null),
        (Key.Alt, KeyboardKey.LeftAlt, KeyboardKey.RightAlt),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
        (Key.B, KeyboardKey.B, KeyboardKey.Null),
        (Key.C, KeyboardKey.C, KeyboardKey.Null),
        (Key.E, KeyboardKey.E, KeyboardKey.Null),
        (Key.F, KeyboardKey.F, KeyboardKey.Null),
        (Key.G, KeyboardKey.G, KeyboardKey.Null),
        (Key.H, KeyboardKey.H, KeyboardKey.Null),
        (Key.I, KeyboardKey.I, KeyboardKey.Null),
        (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.N, KeyboardKey.N, KeyboardKey.Null),
        (Key.O, KeyboardKey.O, KeyboardKey.Null),
        (Key.R, KeyboardKey.R, KeyboardKey.Null),
        (Key.T, KeyboardKey.T, KeyboardKey.Null),
        (Key.U, KeyboardKey.U, KeyboardKey.Null),
        (Key.V, KeyboardKey.V, KeyboardKey.Null),
        (Key.X, KeyboardKey.X, KeyboardKey.Null),
        (Key.Y, KeyboardKey.Y, KeyboardKey.Null),
        (Key.Z, KeyboardKey.Z, KeyboardKey.Null),
        (Key.Digit0, KeyboardKey.Zero, KeyboardKey.Kp0),
        (Key.Digit1, KeyboardKey.One, KeyboardKey.Kp1),
        (Key.Digit2, KeyboardKey.Two, KeyboardKey.Kp2),
        (Key.Digit3, KeyboardKey.Three, KeyboardKey.Kp3),
        (Key.Digit4, KeyboardKey.Four, KeyboardKey.Kp4),
        (Key.Digit5, KeyboardKey.Five, KeyboardKey.Kp5),
        (Key.Digit6, KeyboardKey.Six, KeyboardKey.Kp6),
        (Key.Digit7, KeyboardKey.Seven, KeyboardKey.Kp7),
        (Key.Digit8, KeyboardKey.Eight, KeyboardKey.Kp8),
        (Key.Digit9, KeyboardKey.Nine, KeyboardKey.Kp9),
        (Key.Shift, KeyboardKey.LeftShift, KeyboardKey.RightShift),
        (Key.Control, KeyboardKey.LeftControl, KeyboardKey.RightControl),
        (Key.Comma, KeyboardKey.Comma, KeyboardKey.Null),
        (Key.Period, KeyboardKey.Period, KeyboardKey.Null),
        (Key.Slash, KeyboardKey.Slash, KeyboardKey.Null),
        (Key.Semicolon, KeyboardKey.Semicolon, KeyboardKey.Null),
        (Key.Backspace, KeyboardKey.Backspace, KeyboardKey.Null),
    };

    private static readonly (PadButton Button, GamepadButton Native)[] PadBindings =
    {
        (PadButton.South, GamepadButton.RightFaceDown),
        (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft),
        (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    };

    /// <summary>The first pad plays; another one plugged in later is ignored until the first goes.</summary>
    private const int Pad = 0;

    /// <summary>The library's key codes fit below this.</summary>
    private const int NativeKeys = 512;

    private readonly bool[] pressedNative = new bool[NativeKeys];
    private readonly MissedPresses missedClicks = new();
    private readonly MissedKeys missedKeys = new();
    private readonly int[] queuedKeys = new int[MissedKeys.LibraryQueue * 2];
    private readonly int[] recoveredKeys = new int[MissedKeys.Keys];
    private WindowSystemPresses? presses;

    /// <summary>True when the last sample's queue held a press of <paramref name="key"/> (released again or not).</summary>
    public bool WasPressed(KeyboardKey key) => (uint)key < NativeKeys && pressedNative[(int)key];

    public void Sample(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        Array.Clear(pressedNative);
        int queued = 0;
        for (int code = Raylib.GetKeyPressed(); code > 0; code = Raylib.GetKeyPressed())
        {
            if (queued < queuedKeys.Length)
            {
                queuedKeys[queued++] = code;
            }

            if (code < NativeKeys)
            {
                pressedNative[code] = true;
            }
        }

        bool focused = Raylib.IsWindowFocused();
        presses ??= WindowSystemPresses.Open();
        int reported = presses.TakePresses();
        if (focused)
        {
            int recovered = missedKeys.Sample(presses.KeyPresses, queuedKeys.AsSpan(0, queued), recoveredKeys);
            for (int i = 0; i < recovered; i++)
            {
                pressedNative[recoveredKeys[i]] = true;
            }
        }
        else
        {
            // Presses made in another window are not ours.
            missedKeys.Clear();
        }

        for (int i = 0; i < Bindings.Length; i++)
        {
            var (key, primary, alternate) = Bindings[i];
            bool down = Raylib.IsKeyDown(primary) || (alternate != KeyboardKey.Null && Raylib.IsKeyDown(alternate));
            state.SetKey(key, down);
            if (WasPressed(primary) || WasPressed(alternate))
            {
                state.Tap(key); // a fresh press since the last frame, even one already released
            }
        }

        var size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var pointer = Raylib.GetMousePosition();
        bool inside = pointer.X >= 0 && pointer.Y >= 0 && pointer.X < size.X && pointer.Y < size.Y;
        if (!focused || !inside)
        {
            // Presses made in another window are not ours.
            reported = 0;
            missedClicks.Clear();
        }

        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool tap = missedClicks.Sample(reported, Raylib.IsMouseButtonPressed(MouseButton.Left), held);
        state.PointerPosition = pointer;
        // A click that began and ended between two frames counts as held for this frame, released on the next.
        state.PointerHeld = held || tap;
        state.ScreenSize = size;
        state.WindowFocused = focused;
        SamplePad(state);
    }

    public void Dispose()
    {
        presses?.Dispose();
        presses = null;
    }

    /// <summary>Pads are looked for on every poll, so one plugged in or pulled out mid-game is noticed at once.</summary>
    private static void SamplePad(InputState state)
    {
        bool connected = Raylib.IsGamepadAvailable(Pad);
        state.GamepadConnected = connected;
        for (int i = 0; i < PadBindings.Length; i++)
        {
            var (button, native) = PadBindings[i];
            state.SetPadButton(button, connected && Raylib.IsGamepadButtonDown(Pad, native));
        }

        if (!connected)
        {
            state.LeftStick = Vector2.Zero;
            state.RightStick = Vector2.Zero;
            return;
        }

        // raylib's sticks grow downwards; the game's "up" is up.
        // In the stick steps a replay keeps compactly (a pad reports about as finely).
        state.LeftStick = new Vector2(Step(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX)), Step(-Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        state.RightStick = new Vector2(Step(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX)), Step(-Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
    }

    private static float Step(float axis) => (float)(Math.Round(axis * (double)InputChannels.StickSteps) / InputChannels.StickSteps);
}
