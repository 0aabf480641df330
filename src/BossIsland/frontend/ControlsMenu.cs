using System.Globalization;
using BossIsland.Audio;
using BossIsland.Input;
using BossIsland.Localization;
using Engine.Core;
using Engine.Input;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// The controls panel: every battle and menu action with its key and its pad button. Pressing one of those
/// buttons (click, Enter or the pad's A) waits for the new key or button: one already used in the same
/// group, or kept for another job, is refused with a message and nothing changes; Escape, a click or six
/// seconds without a press give up. "Reset to defaults" puts every binding back. Each change is stored at once.
/// </summary>
public sealed class ControlsMenu : Component
{
    /// <summary>Seconds of real time the panel waits for a press.</summary>
    public const float WaitSeconds = 6f;

    public UIText?[] keyLabels = new UIText?[GameBindings.Actions.Length];
    public UIText?[] padLabels = new UIText?[GameBindings.Actions.Length];
    public UIText? status;
    public AudioManager? audioManager;

    private GameAction? waitingFor;
    private bool waitingForPad;
    private long waitFrom;
    private double waitEnds;
    private bool releasing;

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public GameAction? WaitingFor => waitingFor;

    private GameBindings Bindings => GameBindings.Of(Loop);

    protected override void OnFirstRun()
    {
        ShowAll();
        SetStatus(LocalizationManager.Localize("Pick a key or button to change it."));
    }

    /// <summary>Starts waiting for the new key (or, with <paramref name="pad"/>, the new pad button) of <paramref name="action"/>.</summary>
    public void Listen(GameAction action, bool pad)
    {
        if (pad && Bindings.PadOf(action) == null)
        {
            return; // the moves follow the stick
        }

        waitingFor = action;
        waitingForPad = pad;
        waitFrom = Time.FrameCount;
        waitEnds = Time.UnscaledTimeExact + WaitSeconds;
        releasing = false;
        Bindings.Capturing = true;
        SetStatus(OptionFormat(Content.OptionTexts.PressFor, ActionText(action)));
        audioManager?.BasicBtnClickSoundTwo();
    }

    /// <summary>Puts every key and button back to the defaults.</summary>
    public void ResetToDefaults()
    {
        waitingFor = null;
        Bindings.ResetToDefaults();
        Store();
        ShowAll();
        SetStatus(LocalizationManager.Localize(Content.OptionTexts.ResetDone));
        audioManager?.BasicBtnClickSound();
    }

    /// <summary>A panel closed mid-wait gives up the wait and hands the keys back to the menus.</summary>
    protected override void OnDisabled()
    {
        if (waitingFor != null || releasing)
        {
            waitingFor = null;
            releasing = false;
            Bindings.Capturing = false;
        }
    }

    protected override void OnFrame()
    {
        var input = Loop.Input;
        if (releasing)
        {
            // The menus and the quit dialog get the keys back once the press that ended the wait is let go.
            if (!input.GetKey(Key.Escape) && Time.FrameCount > waitFrom)
            {
                releasing = false;
                Bindings.Capturing = false;
            }

            return;
        }

        if (waitingFor is not { } action || Time.FrameCount <= waitFrom)
        {
            return;
        }

        if (input.GetKeyDown(Key.Escape) || input.PointerDown || Time.UnscaledTimeExact >= waitEnds)
        {
            EndWait();
            SetStatus(LocalizationManager.Localize(Content.OptionTexts.NothingPressed));
            return;
        }

        if (waitingForPad)
        {
            foreach (var button in Enum.GetValues<PadButton>())
            {
                if (input.GetPadButtonDown(button))
                {
                    Answer(action, Bindings.TryBindPad(action, button, out var refusal), refusal, GameBindings.PadName(button));
                    return;
                }
            }

            return;
        }

        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None && input.GetKeyDown(key))
            {
                Answer(action, Bindings.TryBindKey(action, key, out var refusal), refusal, GameBindings.KeyName(key));
                return;
            }
        }
    }

    private void Answer(GameAction action, bool bound, BindRefusal refusal, string name)
    {
        EndWait();
        if (bound)
        {
            Store();
            ShowAll();
            SetStatus(OptionFormat(Content.OptionTexts.Bound, name, ActionText(action)));
            audioManager?.SuccessBtnClickSound();
            return;
        }

        SetStatus(refusal.User is { } user
            ? OptionFormat(Content.OptionTexts.InUse, refusal.Name, ActionText(user))
            : OptionFormat(Content.OptionTexts.Kept, refusal.Name));
        audioManager?.FailBtnClickSound();
    }

    private void EndWait()
    {
        waitingFor = null;
        waitFrom = Time.FrameCount;
        releasing = true;
    }

    private void Store()
    {
        Bindings.Save(Loop.GetService<PreferenceStore>());
        Bindings.ApplyAxes(Loop.Input);
    }

    private void ShowAll()
    {
        var b = Bindings;
        foreach (var a in GameBindings.Actions)
        {
            int i = (int)a;
            if (i < keyLabels.Length && keyLabels[i] is { } key)
            {
                var second = b.SecondKeyOf(a);
                key.Text = second == Key.None ? GameBindings.KeyName(b.KeyOf(a)) : GameBindings.KeyName(b.KeyOf(a)) + " / " + GameBindings.KeyName(second);
            }

            if (i < padLabels.Length && padLabels[i] is { } pad)
            {
                pad.Text = GameBindings.PadName(b.PadOf(a));
            }
        }
    }

    private void SetStatus(string shown)
    {
        if (status != null)
        {
            status.Text = shown;
        }
    }

    private static string ActionText(GameAction action) => LocalizationManager.Localize(GameBindings.ActionName(action));

    private static string OptionFormat(string english, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, LocalizationManager.Localize(english), args);
}
