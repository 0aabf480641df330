/*
 * Builds the title's options panel and wires it to an OptionsMenu component, which does the actual
 * work. Build makes the shell, hands the component its tween manager, audio manager and panel,
 * then lays out one row per entry of OptionsMenu.Rows. Clicks go from a row's buttons to
 * OptionsMenu.Change, and the component reaches the row's value text through its values array. A
 * last button, placed on the settings panel, calls OptionsMenu.Open.
 */
using System.Numerics;
using BossIsland.Audio;
using BossIsland.Frontend;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The title's options panel (one row per choice, − and + on each) and the settings panel's button that opens it.</summary>
public static class OptionsPanel
{
    /// <summary>
    /// Matched to OptionsMenu.Rows by index alone, so a reorder or insertion there needs the same
    /// one here. The strings are also the keys of the Korean entries in OptionTexts; reword both
    /// together.
    /// </summary>
    private static readonly string[] RowNames =
    {
        "Game speed", "Hearts", "Warning outlines", "Fewer flashes", "Music volume", "Effects volume", "UI scale", "Roll where you point",
    };

    public static SceneObject Build(PanelBuilder b, UITweenManager? tweens, AudioManager audio, SceneObject settingsPanel)
    {
        var panel = b.Shell("OptionsPanel", new Vector2(940, 620), "Options", out var exit, purse: false);
        var menu = panel.AddComponent<OptionsMenu>();
        menu.tweens = tweens;
        menu.audioManager = audio;
        menu.panel = panel;
        exit.AddListener(menu.Close);
        for (int i = 0; i < OptionsMenu.Rows.Length; i++)
        {
            var row = OptionsMenu.Rows[i];
            // Rows step down 56 with plates 50 high, leaving a gap of 6: row 0 sits at 206, row 7
            // at 206 - 392 = -186.
            float y = 206 - i * 56;
            // The plate opts out of raycasts so it can't take clicks meant for the buttons on it.
            UiKit.Image(panel, $"Row{i}", UiKit.Middle, new Vector2(0, y), new Vector2(860, 50), TitleMenus.Panel2, ImageShape.RoundedRectangle, centered: true).RaycastTarget = false;
            UiKit.Label(panel, $"Name{i}", UiKit.Middle, new Vector2(-170, y), new Vector2(460, 44), RowNames[i], 30, Color.White, TextAlign.Left, centered: true);
            var less = TitleMenus.MenuButton(panel, $"Less{i}", UiKit.Middle, new Vector2(130, y), new Vector2(56, 44), "-", Palette.ButtonBlue, 32);
            // Kept by row index so the menu can rewrite the text later; the label is 160 wide
            // around x 250 and ends 12 short of either button.
            menu.values[i] = UiKit.Label(panel, $"Value{i}", UiKit.Middle, new Vector2(250, y), new Vector2(160, 44), string.Empty, 30, Palette.StarGold, centered: true);
            var more = TitleMenus.MenuButton(panel, $"More{i}", UiKit.Middle, new Vector2(370, y), new Vector2(56, 44), "+", Palette.ButtonGreen, 32);
            // The lambdas capture row, declared inside the loop body, so these buttons keep their
            // own row; capturing i would give them its final value.
            less.AddListener(() => menu.Change(row, -1));
            more.AddListener(() => menu.Change(row, 1));
        }

        UiKit.Label(panel, "Note", UiKit.Bottom, new Vector2(0, 30), new Vector2(860, 30), "Assists count for the record, not for fastest times.", 22, Color.FromBytes(170, 210, 255));

        var open = TitleMenus.MenuButton(settingsPanel, "OptionsButton", UiKit.Middle, new Vector2(0, -228), new Vector2(690, 64), "Options", Color.FromBytes(60, 150, 120), 34);
        open.AddListener(menu.Open);
        return panel;
    }
}
