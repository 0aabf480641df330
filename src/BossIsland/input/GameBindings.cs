using System.Runtime.CompilerServices;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Storage;

namespace BossIsland.Input;

/// <summary>
/// The desktop controls: each action with its key (and a fixed second key for the moves and menu moves)
/// and its pad button, as the player has bound them, and the names the HUD's badges and the controls list
/// show for them. The player's keys are kept in the plain preferences; a stored set that is damaged, names
/// a key kept for something else or binds one key twice reads as the defaults.
/// </summary>
/// <remarks>
/// Actions come in two groups that are never live at once, the battle's (fight, pause, steer) and the
/// menus' (move the focus, press), and a key or pad button is used at most once in a group; the same key
/// may serve both (the pad's A attacks in a battle and presses in a menu, as W steers and moves the focus).
/// Escape (the quit dialog), Q (the screenshot), F1, F11, Alt and Tab keep their own jobs, and V goes to no
/// action but the view point.
/// </remarks>
public sealed class GameBindings
{
    public const string KeysPreference = "KeyBindings";
    public const string PadPreference = "PadBindings";

    /// <summary>Every action, in the order the controls panel lists them.</summary>
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();

    /// <summary>Each key's own name by its value, made once: an enum's ToString would box the key at every call.</summary>
    private static readonly string[] EnumKeyNames = Enum.GetNames<Key>();

    private static readonly string[] DigitNames = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>Keys no action may take (and V, which only the view point may have).</summary>
    public static readonly Key[] Reserved = { Key.Escape, Key.Q, Key.F1, Key.F11, Key.Alt, Key.Tab, Key.None };

    /// <summary>True when <paramref name="key"/> keeps a job of its own and cannot go to <paramref name="action"/>.</summary>
    public static bool IsKept(Key key, GameAction action) =>
        Array.IndexOf(Reserved, key) >= 0 || (key == Key.V && action != GameAction.ViewPoint);

    private static readonly Key[] DefaultKeys =
    {
        Key.J, Key.Space, Key.K, Key.L, Key.P, Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.V, Key.W, Key.S, Key.A, Key.D,
    };

    /// <summary>The second key of each action; it stays as it is and counts as in use.</summary>
    private static readonly Key[] SecondKeys =
    {
        Key.None, Key.None, Key.None, Key.None, Key.None, Key.W, Key.S, Key.A, Key.D, Key.None, Key.None, Key.Up, Key.Down, Key.Left, Key.Right,
    };

    /// <summary>The pad's button per action; the moves go by the left stick and have none.</summary>
    private static readonly PadButton?[] DefaultPads =
    {
        PadButton.South, PadButton.East, PadButton.West, PadButton.North, PadButton.Start,
        PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight, PadButton.South,
        PadButton.Select, null, null, null, null,
    };

    private static readonly GameBindings Defaults = new();
    private static readonly ConditionalWeakTable<InputState, GameBindings> ByInput = new();

    private readonly Key[] keys = (Key[])DefaultKeys.Clone();
    private readonly PadButton?[] pads = (PadButton?[])DefaultPads.Clone();

    /// <summary>True while the controls panel waits for the key or button to bind: the menus then leave the presses alone.</summary>
    public bool Capturing { get; set; }

    /// <summary>The bindings of <paramref name="loop"/>'s run, or the defaults.</summary>
    public static GameBindings Of(FrameLoop loop) => loop.GetService<GameBindings>() ?? Defaults;

    /// <summary>Makes these the bindings <paramref name="loop"/>'s input is read with.</summary>
    public void Attach(FrameLoop loop)
    {
        loop.SetService(this);
        ByInput.AddOrUpdate(loop.Input, this);
        ApplyAxes(loop.Input);
    }

    /// <summary>True in the frame the action's key or pad button went down, with the bindings of that input's run.</summary>
    public static bool Pressed(InputState input, GameAction action) =>
        (ByInput.TryGetValue(input, out var b) ? b : Defaults).IsPressed(input, action);

    public bool IsPressed(InputState input, GameAction action)
    {
        int i = (int)action;
        if ((uint)i >= (uint)keys.Length)
        {
            return false;
        }

        var second = SecondKeys[i];
        return input.GetKeyDown(keys[i]) || (second != Key.None && input.GetKeyDown(second))
            || (pads[i] is { } pad && input.GetPadButtonDown(pad));
    }

    public Key KeyOf(GameAction action) => keys[(int)action];

    public Key SecondKeyOf(GameAction action) => SecondKeys[(int)action];

    public PadButton? PadOf(GameAction action) => pads[(int)action];

    /// <summary>True when nothing differs from the defaults.</summary>
    public bool IsDefault => keys.AsSpan().SequenceEqual(DefaultKeys) && pads.AsSpan().SequenceEqual(DefaultPads);

    /// <summary>The badge text for the action on the device the player uses now.</summary>
    public string HintFor(GameAction action, InputDevice device) =>
        device == InputDevice.Gamepad ? PadName(pads[(int)action]) : ShortKeyName(keys[(int)action]);

    /// <summary>The action's key or button spelt out, for sentences ("Space", "B").</summary>
    public string SpeltFor(GameAction action, InputDevice device) =>
        device == InputDevice.Gamepad ? PadName(pads[(int)action]) : KeyName(keys[(int)action]);

    public static bool IsBattleAction(GameAction action) => action is not (>= GameAction.MenuUp and <= GameAction.MenuPress);

    /// <summary>The action of the same group that already uses <paramref name="key"/>, if any.</summary>
    public GameAction? KeyUser(Key key, GameAction except)
    {
        bool battle = IsBattleAction(except);
        foreach (var a in Actions)
        {
            if (a != except && IsBattleAction(a) == battle && (keys[(int)a] == key || SecondKeys[(int)a] == key))
            {
                return a;
            }
        }

        // The fixed second key of this very action cannot be taken as its first one either: it would be bound twice.
        return SecondKeys[(int)except] == key ? except : null;
    }

    public GameAction? PadUser(PadButton button, GameAction except)
    {
        bool battle = IsBattleAction(except);
        foreach (var a in Actions)
        {
            if (a != except && IsBattleAction(a) == battle && pads[(int)a] == button)
            {
                return a;
            }
        }

        return null;
    }

    /// <summary>Binds <paramref name="key"/> to <paramref name="action"/>, or says in <paramref name="refusal"/> why not (nothing changes then).</summary>
    public bool TryBindKey(GameAction action, Key key, out BindRefusal refusal)
    {
        refusal = default;
        if (IsKept(key, action))
        {
            refusal = new BindRefusal(KeyName(key), null);
            return false;
        }

        if (keys[(int)action] == key)
        {
            return true;
        }

        if (KeyUser(key, action) is { } user)
        {
            refusal = new BindRefusal(KeyName(key), user);
            return false;
        }

        keys[(int)action] = key;
        return true;
    }

    public bool TryBindPad(GameAction action, PadButton button, out BindRefusal refusal)
    {
        refusal = default;
        if (pads[(int)action] == null)
        {
            // The moves follow the stick.
            refusal = new BindRefusal(PadName(button), null);
            return false;
        }

        if (PadUser(button, action) is { } user)
        {
            refusal = new BindRefusal(PadName(button), user);
            return false;
        }

        pads[(int)action] = button;
        return true;
    }

    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(keys, 0);
        DefaultPads.CopyTo(pads, 0);
    }

    /// <summary>Sends the move keys to the raw axes that steer the hero.</summary>
    public void ApplyAxes(InputState input) => input.SetAxisKeys(
        keys[(int)GameAction.MoveRight], SecondKeys[(int)GameAction.MoveRight],
        keys[(int)GameAction.MoveLeft], SecondKeys[(int)GameAction.MoveLeft],
        keys[(int)GameAction.MoveUp], SecondKeys[(int)GameAction.MoveUp],
        keys[(int)GameAction.MoveDown], SecondKeys[(int)GameAction.MoveDown]);

    // ---- the preferences -----------------------------------------------------------------------

    /// <summary>
    /// The stored bindings. Each of the two lists ("Attack=J,Roll=Space,…") is taken whole or not at all: a
    /// list with an unknown name, a reserved key or one used twice in a group reads as the defaults (logged).
    /// </summary>
    public static GameBindings Load(PreferenceStore? store, Action<string>? log = null)
    {
        var b = new GameBindings();
        if (store == null)
        {
            return b;
        }

        if (store.HasKey(KeysPreference) && !b.ReadKeys(store.GetString(KeysPreference, "\0")))
        {
            b.ResetToDefaults();
            log?.Invoke("Stored key bindings are not usable; the default keys are used.");
        }

        if (store.HasKey(PadPreference) && !b.ReadPads(store.GetString(PadPreference, "\0")))
        {
            DefaultPads.CopyTo(b.pads, 0);
            log?.Invoke("Stored pad bindings are not usable; the default buttons are used.");
        }

        return b;
    }

    /// <summary>Writes both lists (removing them when they are the defaults, so a default player's file stays as it was).</summary>
    public void Save(PreferenceStore? store)
    {
        if (store == null)
        {
            return;
        }

        if (keys.AsSpan().SequenceEqual(DefaultKeys))
        {
            store.DeleteKey(KeysPreference);
        }
        else if (store.GetString(KeysPreference) != KeysText())
        {
            store.SetString(KeysPreference, KeysText());
        }

        if (pads.AsSpan().SequenceEqual(DefaultPads))
        {
            store.DeleteKey(PadPreference);
        }
        else if (store.GetString(PadPreference) != PadsText())
        {
            store.SetString(PadPreference, PadsText());
        }
    }

    public string KeysText()
    {
        var sb = new StringBuilder();
        foreach (var a in Actions)
        {
            sb.Append(sb.Length > 0 ? "," : string.Empty).Append(a).Append('=').Append(keys[(int)a]);
        }

        return sb.ToString();
    }

    public string PadsText()
    {
        var sb = new StringBuilder();
        foreach (var a in Actions)
        {
            if (pads[(int)a] is { } p)
            {
                sb.Append(sb.Length > 0 ? "," : string.Empty).Append(a).Append('=').Append(p);
            }
        }

        return sb.ToString();
    }

    private bool ReadKeys(string text)
    {
        foreach (var (action, value) in Pairs(text))
        {
            if (action == null || !Enum.TryParse<Key>(value, ignoreCase: false, out var key) || !Enum.IsDefined(key)
                || !TryBindKeyUnchecked(action.Value, key))
            {
                return false;
            }
        }

        return Consistent();
    }

    private bool ReadPads(string text)
    {
        foreach (var (action, value) in Pairs(text))
        {
            if (action == null || !Enum.TryParse<PadButton>(value, ignoreCase: false, out var pad) || !Enum.IsDefined(pad)
                || pads[(int)action.Value] == null)
            {
                return false;
            }

            pads[(int)action.Value] = pad;
        }

        return Consistent();
    }

    /// <summary>Sets a key without looking at the others (the whole list is checked once read).</summary>
    private bool TryBindKeyUnchecked(GameAction action, Key key)
    {
        if (IsKept(key, action))
        {
            return false;
        }

        keys[(int)action] = key;
        return true;
    }

    /// <summary>No key or pad button is used twice within a group.</summary>
    private bool Consistent()
    {
        foreach (var a in Actions)
        {
            if (KeyUser(keys[(int)a], a) != null || (pads[(int)a] is { } p && PadUser(p, a) != null))
            {
                return false;
            }
        }

        return true;
    }

    private static IEnumerable<(GameAction? Action, string Value)> Pairs(string text)
    {
        if (text.Length > 2000)
        {
            yield return (null, string.Empty);
            yield break;
        }

        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !Enum.TryParse<GameAction>(part[..eq], ignoreCase: false, out var action) || !Enum.IsDefined(action))
            {
                yield return (null, string.Empty);
                yield break;
            }

            yield return (action, part[(eq + 1)..]);
        }
    }

    // ---- names ---------------------------------------------------------------------------------

    /// <summary>A key spelt out ("Space", "Enter", "W", "1").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        Key.Escape => "Esc",
        Key.Control => "Ctrl",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        >= Key.Digit0 and <= Key.Digit9 => DigitNames[key - Key.Digit0],
        _ => (uint)key < (uint)EnumKeyNames.Length ? EnumKeyNames[(int)key] : key.ToString(),
    };

    /// <summary>A key as short as a badge needs ("Spc").</summary>
    public static string ShortKeyName(Key key) => key switch
    {
        Key.Space => "Spc",
        Key.Backspace => "Bksp",
        _ => KeyName(key),
    };

    public static string PadName(PadButton? button) => button switch
    {
        null => "Stick",
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.Start => "Start",
        PadButton.Select => "Sel",
        PadButton.DpadUp => "Up",
        PadButton.DpadDown => "Down",
        PadButton.DpadLeft => "Left",
        PadButton.DpadRight => "Right",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.Value.ToString(),
    };

    /// <summary>The action as the controls panel names it (English; the panel localises it).</summary>
    public static string ActionName(GameAction action) => action switch
    {
        GameAction.Attack => "Attack",
        GameAction.Roll => "Roll",
        GameAction.Skill1 => "Bullet",
        GameAction.Skill2 => "Dash Attack",
        GameAction.Pause => "Pause",
        GameAction.MenuUp => "Menu up",
        GameAction.MenuDown => "Menu down",
        GameAction.MenuLeft => "Menu left",
        GameAction.MenuRight => "Menu right",
        GameAction.MenuPress => "Menu select",
        GameAction.ViewPoint => "View point",
        GameAction.MoveUp => "Move up",
        GameAction.MoveDown => "Move down",
        GameAction.MoveLeft => "Move left",
        GameAction.MoveRight => "Move right",
        _ => action.ToString(),
    };

    /// <summary>Every name a key or button can show, for the translation table (they read the same in both languages).</summary>
    public static IEnumerable<string> AllNames()
    {
        foreach (var k in Enum.GetValues<Key>())
        {
            yield return KeyName(k);
            yield return ShortKeyName(k);
        }

        foreach (var p in Enum.GetValues<PadButton>())
        {
            yield return PadName(p);
        }

        yield return PadName(null);
    }
}

/// <summary>Why a key or button was not bound: it is kept for something else (<see cref="User"/> null) or used by another action.</summary>
public readonly record struct BindRefusal(string Name, GameAction? User);
