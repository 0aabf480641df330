using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// The X server's key codes as the window library names them: by the keyboard map's key names (the
/// key's place on the keyboard, "AC01" for the key right of Caps Lock), which is how the library
/// itself names keys under X, so "A" is the same key on any layout. Key codes the map names otherwise
/// stay unknown (0): their presses are never recovered, only polled.
/// </summary>
internal static unsafe partial class WindowSystemKeys
{
    private const uint XkbUseCoreKbd = 0x0100;
    private const uint XkbKeyNamesMask = 1 << 9;
    private const uint XkbAllComponentsMask = 0x7f;

    // XkbDescRec: display, flags, device, min and max key code, then seven pointers; names is the fifth.
    private const int MinKeyCodeOffset = 12;
    private const int MaxKeyCodeOffset = 13;
    private const int NamesOffset = 48;

    // XkbNamesRec: five atoms, 16 virtual modifiers, 32 indicators and 4 groups before the key names.
    private const int KeyNamesOffset = (5 + 16 + 32 + 4) * 8;

    private static readonly (string Name, KeyboardKey Key)[] Names =
    {
        ("TLDE", KeyboardKey.Grave), ("AE01", KeyboardKey.One), ("AE02", KeyboardKey.Two), ("AE03", KeyboardKey.Three),
        ("AE04", KeyboardKey.Four), ("AE05", KeyboardKey.Five), ("AE06", KeyboardKey.Six), ("AE07", KeyboardKey.Seven),
        ("AE08", KeyboardKey.Eight), ("AE09", KeyboardKey.Nine), ("AE10", KeyboardKey.Zero), ("AE11", KeyboardKey.Minus),
        ("AE12", KeyboardKey.Equal), ("AD01", KeyboardKey.Q), ("AD02", KeyboardKey.W), ("AD03", KeyboardKey.E),
        ("AD04", KeyboardKey.R), ("AD05", KeyboardKey.T), ("AD06", KeyboardKey.Y), ("AD07", KeyboardKey.U),
        ("AD08", KeyboardKey.I), ("AD09", KeyboardKey.O), ("AD10", KeyboardKey.P), ("AD11", KeyboardKey.LeftBracket),
        ("AD12", KeyboardKey.RightBracket), ("AC01", KeyboardKey.A), ("AC02", KeyboardKey.S), ("AC03", KeyboardKey.D),
        ("AC04", KeyboardKey.F), ("AC05", KeyboardKey.G), ("AC06", KeyboardKey.H), ("AC07", KeyboardKey.J),
        ("AC08", KeyboardKey.K), ("AC09", KeyboardKey.L), ("AC10", KeyboardKey.Semicolon), ("AC11", KeyboardKey.Apostrophe),
        ("AB01", KeyboardKey.Z), ("AB02", KeyboardKey.X), ("AB03", KeyboardKey.C), ("AB04", KeyboardKey.V),
        ("AB05", KeyboardKey.B), ("AB06", KeyboardKey.N), ("AB07", KeyboardKey.M), ("AB08", KeyboardKey.Comma),
        ("AB09", KeyboardKey.Period), ("AB10", KeyboardKey.Slash), ("BKSL", KeyboardKey.Backslash),
        ("SPCE", KeyboardKey.Space), ("ESC", KeyboardKey.Escape), ("RTRN", KeyboardKey.Enter), ("TAB", KeyboardKey.Tab),
        ("BKSP", KeyboardKey.Backspace), ("INS", KeyboardKey.Insert), ("DELE", KeyboardKey.Delete),
        ("RGHT", KeyboardKey.Right), ("LEFT", KeyboardKey.Left), ("DOWN", KeyboardKey.Down), ("UP", KeyboardKey.Up),
        ("PGUP", KeyboardKey.PageUp), ("PGDN", KeyboardKey.PageDown), ("HOME", KeyboardKey.Home), ("END", KeyboardKey.End),
        ("CAPS", KeyboardKey.CapsLock), ("SCLK", KeyboardKey.ScrollLock), ("NMLK", KeyboardKey.NumLock),
        ("PRSC", KeyboardKey.PrintScreen), ("PAUS", KeyboardKey.Pause),
        ("FK01", KeyboardKey.F1), ("FK02", KeyboardKey.F2), ("FK03", KeyboardKey.F3), ("FK04", KeyboardKey.F4),
        ("FK05", KeyboardKey.F5), ("FK06", KeyboardKey.F6), ("FK07", KeyboardKey.F7), ("FK08", KeyboardKey.F8),
        ("FK09", KeyboardKey.F9), ("FK10", KeyboardKey.F10), ("FK11", KeyboardKey.F11), ("FK12", KeyboardKey.F12),
        ("KP0", KeyboardKey.Kp0), ("KP1", KeyboardKey.Kp1), ("KP2", KeyboardKey.Kp2), ("KP3", KeyboardKey.Kp3),
        ("KP4", KeyboardKey.Kp4), ("KP5", KeyboardKey.Kp5), ("KP6", KeyboardKey.Kp6), ("KP7", KeyboardKey.Kp7),
        ("KP8", KeyboardKey.Kp8), ("KP9", KeyboardKey.Kp9), ("KPDL", KeyboardKey.KpDecimal), ("KPDV", KeyboardKey.KpDivide),
        ("KPMU", KeyboardKey.KpMultiply), ("KPSU", KeyboardKey.KpSubtract), ("KPAD", KeyboardKey.KpAdd),
        ("KPEN", KeyboardKey.KpEnter), ("KPEQ", KeyboardKey.KpEqual),
        ("LFSH", KeyboardKey.LeftShift), ("LCTL", KeyboardKey.LeftControl), ("LALT", KeyboardKey.LeftAlt),
        ("LWIN", KeyboardKey.LeftSuper), ("RTSH", KeyboardKey.RightShift), ("RCTL", KeyboardKey.RightControl),
        ("RALT", KeyboardKey.RightAlt), ("LVL3", KeyboardKey.RightAlt), ("MDSW", KeyboardKey.RightAlt),
        ("RWIN", KeyboardKey.RightSuper), ("MENU", KeyboardKey.KeyboardMenu),
    };

    /// <summary>The library's key for each X key code (0 where unknown); all unknown when the map cannot be read.</summary>
    public static int[] Read(IntPtr display)
    {
        var keys = new int[256];
        IntPtr desc = IntPtr.Zero;
        try
        {
            desc = XkbGetMap(display, 0, XkbUseCoreKbd);
            if (desc == IntPtr.Zero || XkbGetNames(display, XkbKeyNamesMask, desc) != 0)
            {
                return keys;
            }

            byte* d = (byte*)desc;
            int min = d[MinKeyCodeOffset], max = d[MaxKeyCodeOffset];
            byte* names = *(byte**)(d + NamesOffset);
            byte* keyNames = names != null ? *(byte**)(names + KeyNamesOffset) : null;
            if (keyNames == null)
            {
                return keys;
            }

            for (int code = min; code <= max && code < keys.Length; code++)
            {
                keys[code] = KeyOf(new ReadOnlySpan<byte>(keyNames + code * 4, 4));
            }

            return keys;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return keys;
        }
        finally
        {
            if (desc != IntPtr.Zero)
            {
                XkbFreeKeyboard(desc, XkbAllComponentsMask, 1);
            }
        }
    }

    /// <summary>The library's key for a four-byte key name (shorter names end in zeros); 0 when not one of ours.</summary>
    internal static int KeyOf(ReadOnlySpan<byte> name)
    {
        int length = name.IndexOf((byte)0);
        if (length < 0)
        {
            length = name.Length;
        }

        foreach (var (n, key) in Names)
        {
            if (n.Length == length && Matches(n, name[..length]))
            {
                return (int)key;
            }
        }

        return 0;
    }

    private static bool Matches(string expected, ReadOnlySpan<byte> name)
    {
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] != name[i])
            {
                return false;
            }
        }

        return true;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XkbGetMap(IntPtr display, uint which, uint deviceSpec);

    [LibraryImport("libX11.so.6")]
    private static partial int XkbGetNames(IntPtr display, uint which, IntPtr xkb);

    [LibraryImport("libX11.so.6")]
    private static partial void XkbFreeKeyboard(IntPtr xkb, uint which, int freeDesc);
}
