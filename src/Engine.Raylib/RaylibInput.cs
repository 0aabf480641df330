using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Copies the window's keyboard and mouse into the loop's input state. The window host calls
/// <see cref="Sample"/> just before each frame, so the frame's "pressed" flags describe this poll.
/// </summary>
public sealed class RaylibInput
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
    };

    public void Sample(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (int i = 0; i < Bindings.Length; i++)
        {
            var (key, primary, alternate) = Bindings[i];
            bool down = Raylib.IsKeyDown(primary) || (alternate != KeyboardKey.Null && Raylib.IsKeyDown(alternate));
            bool pressed = Raylib.IsKeyPressed(primary) || (alternate != KeyboardKey.Null && Raylib.IsKeyPressed(alternate));
            state.SetKey(key, down);
            if (pressed && !down)
            {
                state.Tap(key); // pressed and released between two polls
            }
        }

        state.PointerPosition = Raylib.GetMousePosition();
        // A click that began and ended between two polls still counts as held for this frame.
        state.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
