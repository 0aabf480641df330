using Engine.Core;
using Engine.Input;

namespace BossIsland.Frontend;

/// <summary>
/// On the desktop a key, a pad button or a click passes the logo once the sign-in has answered, so a
/// returning player need not sit through it at every start. Phones keep the logo's own timing. Keys
/// the window and the quit dialog use (Escape, Alt, F11, Tab) do not count, and nothing counts while
/// the game is frozen (the quit dialog is open).
/// </summary>
public sealed class LogoSkip : Component
{
    public LogoSceneGM? logo;

    /// <summary>"Press any key" under the status line, shown while a press would pass the logo.</summary>
    public SceneObject? hint;

    public const string HINT = "Press any key to continue";

    private static readonly Key[] Ignored = { Key.None, Key.Escape, Key.Alt, Key.F11, Key.Tab };

    protected override void OnFirstRun()
    {
        logo ??= GetComponent<LogoSceneGM>();
        hint?.SetActive(false);
        if (Loop.Platform != RuntimePlatform.Other)
        {
            Enabled = false;
        }
    }

    protected override void OnFrame()
    {
        bool open = logo != null && logo.IsAlive && logo.SignInAnswered && !logo.Leaving;
        if (hint != null && hint.IsAlive && hint.ActiveSelf != open)
        {
            hint.SetActive(open);
        }

        if (!open || Time.TimeScale <= 0f)
        {
            return;
        }

        if (Pressed(Loop.Input))
        {
            logo!.SkipToTitle();
        }
    }

    /// <summary>Whether a key (other than the window's and the dialog's), a pad button or the pointer went down this frame.</summary>
    public static bool Pressed(InputState input)
    {
        if (input.PointerDown)
        {
            return true;
        }

        foreach (var key in Keys)
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }

        foreach (var button in Buttons)
        {
            if (input.GetPadButtonDown(button))
            {
                return true;
            }
        }

        return false;
    }

    private static readonly Key[] Keys = Array.FindAll(Enum.GetValues<Key>(), k => Array.IndexOf(Ignored, k) < 0);

    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
}
