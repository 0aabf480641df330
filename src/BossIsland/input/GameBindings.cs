using Engine.Input;

namespace BossIsland.Input;

/// <summary>
/// The default bindings of the desktop controls: each action with its keys and its pad button, and the
/// short names the HUD's badges show for them.
/// </summary>
public static class GameBindings
{
    private readonly record struct Binding(GameAction Action, Key Key, Key AltKey, PadButton Pad, PadButton AltPad, string KeyName, string PadName);

    private static readonly Binding[] Table =
    {
        new(GameAction.Attack, Key.J, Key.None, PadButton.South, PadButton.South, "J", "A"),
        new(GameAction.Roll, Key.Space, Key.None, PadButton.East, PadButton.East, "Spc", "B"),
        new(GameAction.Skill1, Key.K, Key.None, PadButton.West, PadButton.West, "K", "X"),
        new(GameAction.Skill2, Key.L, Key.None, PadButton.North, PadButton.North, "L", "Y"),
        new(GameAction.Pause, Key.P, Key.None, PadButton.Start, PadButton.Start, "P", "Start"),
        new(GameAction.MenuUp, Key.Up, Key.W, PadButton.DpadUp, PadButton.DpadUp, "Up", "Up"),
        new(GameAction.MenuDown, Key.Down, Key.S, PadButton.DpadDown, PadButton.DpadDown, "Down", "Down"),
        new(GameAction.MenuLeft, Key.Left, Key.A, PadButton.DpadLeft, PadButton.DpadLeft, "Left", "Left"),
        new(GameAction.MenuRight, Key.Right, Key.D, PadButton.DpadRight, PadButton.DpadRight, "Right", "Right"),
        new(GameAction.MenuPress, Key.Enter, Key.None, PadButton.South, PadButton.South, "Enter", "A"),
        new(GameAction.ViewPoint, Key.V, Key.None, PadButton.Select, PadButton.Select, "V", "Sel"),
    };

    /// <summary>True in the frame the action's key or pad button went down.</summary>
    public static bool Pressed(InputState input, GameAction action)
    {
        ref readonly var b = ref Table[(int)action];
        return input.GetKeyDown(b.Key) || (b.AltKey != Key.None && input.GetKeyDown(b.AltKey))
            || input.GetPadButtonDown(b.Pad) || input.GetPadButtonDown(b.AltPad);
    }

    /// <summary>The badge text for the action on the device the player uses now.</summary>
    public static string HintFor(GameAction action, InputDevice device)
    {
        ref readonly var b = ref Table[(int)action];
        return device == InputDevice.Gamepad ? b.PadName : b.KeyName;
    }
}
