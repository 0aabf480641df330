using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Keys, raw axes and the pointer for the current frame. A backend (window or test script) sets the
/// held keys and the pointer before each frame; "down" means pressed since the previous frame.
/// </summary>
public sealed class InputState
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
        PointerHeld = false;
    }

    /// <summary>-1, 0 or 1 for "Horizontal" (A/D, arrows) and "Vertical" (S/W, arrows).</summary>
    public float GetAxisRaw(string axis)
    {
        if (!KeyboardEnabled)
        {
            return 0;
        }

        return axis switch
        {
            "Horizontal" => Axis(Key.D, Key.Right) - Axis(Key.A, Key.Left),
            "Vertical" => Axis(Key.W, Key.Up) - Axis(Key.S, Key.Down),
            _ => 0,
        };
    }

    private bool IsKnown(Key key) => (uint)key < (uint)held.Length;

    private float Axis(Key a, Key b) => held[(int)a] || held[(int)b] ? 1f : 0f;

    internal void BeginFrame()
    {
        for (int i = 0; i < held.Length; i++)
        {
            downThisFrame[i] = pressedSinceLastFrame[i];
            pressedSinceLastFrame[i] = false;
        }

        PointerDown = PointerHeld && !pointerHeldLastFrame;
        PointerUp = !PointerHeld && pointerHeldLastFrame;
        pointerHeldLastFrame = PointerHeld;
    }
}
