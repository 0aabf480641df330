using System.Numerics;

namespace Engine.Input;

/// <summary>The raw state behind the channels a replay keeps (<see cref="InputChannels"/>).</summary>
public sealed partial class InputState
{
    internal ulong HeldKeyBits
    {
        get => ToBits(held);
        set => FromBits(held, value);
    }

    internal ulong PressedKeyBits
    {
        get => ToBits(pressedSinceLastFrame);
        set => FromBits(pressedSinceLastFrame, value);
    }

    internal ulong HeldPadBits
    {
        get => ToBits(padHeld);
        set => FromBits(padHeld, value);
    }

    internal ulong PressedPadBits
    {
        get => ToBits(padPressedSinceLastFrame);
        set => FromBits(padPressedSinceLastFrame, value);
    }

    internal bool PointerHeldLastFrame
    {
        get => pointerHeldLastFrame;
        set => pointerHeldLastFrame = value;
    }

    internal Vector2 LastPointerPosition
    {
        get => lastPointerPosition;
        set => lastPointerPosition = value;
    }

    internal InputDevice LastDeviceCarried
    {
        get => LastDevice;
        set => LastDevice = value;
    }

    /// <summary>
    /// Takes what is held now as held since before this frame: nothing counts as pressed, so a key or
    /// click that ended something else (a replay left with Escape) does not act again here.
    /// </summary>
    public void ForgetPresses()
    {
        Array.Clear(pressedSinceLastFrame);
        Array.Clear(padPressedSinceLastFrame);
        pointerHeldLastFrame = PointerHeld;
    }

    private static ulong ToBits(bool[] flags)
    {
        ulong bits = 0;
        for (int i = 0; i < flags.Length && i < 64; i++)
        {
            if (flags[i])
            {
                bits |= 1UL << i;
            }
        }

        return bits;
    }

    private static void FromBits(bool[] flags, ulong bits)
    {
        for (int i = 0; i < flags.Length && i < 64; i++)
        {
            flags[i] = (bits & (1UL << i)) != 0;
        }
    }
}
