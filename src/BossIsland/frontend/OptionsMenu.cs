using System.Globalization;
using BossIsland.Audio;
using BossIsland.Data;
using BossIsland.Localization;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Frontend;

/// <summary>
/// The options panel of the title: the assists (game speed, extra hearts), the warnings' high-contrast
/// look, fewer flashes, the music and effects volumes, the interface size and roll where you point. Each
/// row's − and + buttons step its value, which is stored at once; the volumes and the interface size
/// change on screen at once, the rest from the next battle.
/// </summary>
public sealed class OptionsMenu : Component
{
    /// <summary>The rows, top to bottom.</summary>
    public enum Row
    {
        GameSpeed,
        Hearts,
        WarningOutlines,
        FewerFlashes,
        MusicVolume,
        EffectsVolume,
        UiScale,
        RollWherePointing,
    }

    public static readonly Row[] Rows = Enum.GetValues<Row>();

    public UITweenManager? tweens;
    public AudioManager? audioManager;
    public SceneObject? panel;
    public UIText?[] values = new UIText?[Rows.Length];

    private GameOptions Options => Loop.GetService<GameOptions>() ?? fallback;

    private readonly GameOptions fallback = new();

    protected override void OnFirstRun() => ShowAll();

    public void Open()
    {
        ShowAll();
        tweens?.DropDown(panel);
        audioManager?.BasicBtnClickSound();
    }

    public void Close()
    {
        tweens?.PushUp(panel);
        audioManager?.BasicBtnClickSound();
    }

    /// <summary>Steps <paramref name="row"/> one way (−1 or +1), stores it and shows it.</summary>
    public void Change(Row row, int direction)
    {
        var o = Options;
        switch (row)
        {
            case Row.GameSpeed:
                // The list runs from full speed down; + makes the battle faster.
                o.GameSpeed = GameOptions.Step(GameOptions.GameSpeedSteps, Nearest(GameOptions.GameSpeedSteps, o.GameSpeed), -direction);
                break;
            case Row.Hearts:
                o.StartHearts = GameOptions.StepHearts(o.StartHearts, direction);
                break;
            case Row.WarningOutlines:
                o.HighContrastWarnings = !o.HighContrastWarnings;
                if (Loop.GetService<EffectOptions>() is { } effects)
                {
                    effects.HighContrastWarnings = o.HighContrastWarnings;
                }

                break;
            case Row.FewerFlashes:
                o.FewerFlashes = !o.FewerFlashes;
                break;
            case Row.MusicVolume:
                o.MusicVolume = GameOptions.StepVolume(o.MusicVolume, direction);
                audioManager?.ApplyVolumes(o.MusicVolume, o.EffectsVolume);
                break;
            case Row.EffectsVolume:
                o.EffectsVolume = GameOptions.StepVolume(o.EffectsVolume, direction);
                audioManager?.ApplyVolumes(o.MusicVolume, o.EffectsVolume);
                break;
            case Row.UiScale:
                o.UiScale = GameOptions.Step(GameOptions.UiScaleSteps, o.UiScale, direction);
                Content.UiScaling.Apply(Scene);
                break;
            case Row.RollWherePointing:
                o.RollWherePointing = !o.RollWherePointing;
                break;
        }

        GameOptions.Store(Loop);
        Show(row);
        audioManager?.BasicBtnClickSoundTwo();
    }

    /// <summary>The value a row shows now ("75%", "4", "On").</summary>
    public string ValueText(Row row)
    {
        var o = Options;
        return row switch
        {
            Row.GameSpeed => Percent(o.GameSpeed),
            Row.Hearts => o.StartHearts.ToString(CultureInfo.InvariantCulture),
            Row.WarningOutlines => OnOff(o.HighContrastWarnings),
            Row.FewerFlashes => OnOff(o.FewerFlashes),
            Row.MusicVolume => Percent(o.MusicVolume),
            Row.EffectsVolume => Percent(o.EffectsVolume),
            Row.UiScale => Percent(o.UiScale),
            Row.RollWherePointing => OnOff(o.RollWherePointing),
            _ => string.Empty,
        };
    }

    private void ShowAll()
    {
        foreach (var row in Rows)
        {
            Show(row);
        }
    }

    private void Show(Row row)
    {
        if ((int)row < values.Length && values[(int)row] is { } label)
        {
            label.Text = ValueText(row);
        }
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    private static string OnOff(bool on) => LocalizationManager.Localize(on ? "On" : "Off");

    /// <summary>A speed set by the launch option between the panel's steps counts as the step at or above it.</summary>
    private static int Nearest(int[] steps, int value)
    {
        int best = steps[0];
        foreach (var s in steps)
        {
            if (s >= value && s < best)
            {
                best = s;
            }
        }

        return best;
    }
}
