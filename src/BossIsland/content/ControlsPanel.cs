using System.Numerics;
using BossIsland.Audio;
using BossIsland.Frontend;
using BossIsland.Input;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The title's controls panel: the battle's actions on the left and the menus' on the right, each with a
/// key button and a pad button that rebind it, the keys that keep their own jobs, a reset and a status line.
/// </summary>
public static class ControlsPanel
{
    private static readonly GameAction[] BattleColumn =
    {
        GameAction.Attack, GameAction.Skill1, GameAction.Skill2, GameAction.Roll, GameAction.Pause, GameAction.ViewPoint,
        GameAction.MoveUp, GameAction.MoveDown, GameAction.MoveLeft, GameAction.MoveRight,
    };

    private static readonly GameAction[] MenuColumn =
    {
        GameAction.MenuUp, GameAction.MenuDown, GameAction.MenuLeft, GameAction.MenuRight, GameAction.MenuPress,
    };

    private const float RowHeight = 48f;
    // The table starts under the exit button's corner; its two columns sit evenly between the panel's sides.
    private const float TopRow = 186f;
    private const float LeftColumn = -340f;
    private const float RightColumn = 260f;

    public static SceneObject Build(PanelBuilder b, TitleSceneUIManager ui, AudioManager audio)
    {
        var panel = b.Shell("ControlPanel", new Vector2(1180, 660), "Controls", out var exit, purse: false);
        ui.controlExitBtn = exit;
        var menu = panel.AddComponent<ControlsMenu>();
        menu.audioManager = audio;
        Header(panel, LeftColumn);
        Header(panel, RightColumn);
        for (int i = 0; i < BattleColumn.Length; i++)
        {
            Row(panel, menu, BattleColumn[i], LeftColumn, TopRow - i * RowHeight);
        }

        for (int i = 0; i < MenuColumn.Length; i++)
        {
            Row(panel, menu, MenuColumn[i], RightColumn, TopRow - i * RowHeight);
        }

        // Keys that keep their own jobs, listed so nobody looks for them in vain.
        float y = TopRow - MenuColumn.Length * RowHeight;
        UiKit.Label(panel, "QuitKey", UiKit.Middle, new Vector2(RightColumn + 40, y), new Vector2(520, 40), "Quit / Esc", 26, Color.FromBytes(170, 210, 255), centered: true);
        var reset = TitleMenus.MenuButton(panel, "ResetButton", UiKit.Middle, new Vector2(RightColumn + 40, y - 70), new Vector2(360, 60), "Reset to defaults", TitleMenus.ButtonOrange, 28);
        reset.AddListener(menu.ResetToDefaults);
        menu.status = UiKit.Label(panel, "Status", UiKit.Bottom, new Vector2(0, 26), new Vector2(1100, 36), string.Empty, 26, Palette.StarGold);
        return panel;
    }

    private static void Header(SceneObject panel, float x)
    {
        var y = TopRow + 46;
        UiKit.Label(panel, $"ActionHeader{x}", UiKit.Middle, new Vector2(x - 110, y), new Vector2(240, 34), "Action", 24, Palette.StarGold, TextAlign.Left, centered: true);
        UiKit.Label(panel, $"KeyHeader{x}", UiKit.Middle, new Vector2(x + 110, y), new Vector2(140, 34), "Key", 24, Palette.StarGold, centered: true);
        UiKit.Label(panel, $"PadHeader{x}", UiKit.Middle, new Vector2(x + 235, y), new Vector2(90, 34), "Pad", 24, Palette.StarGold, centered: true);
    }

    private static void Row(SceneObject panel, ControlsMenu menu, GameAction action, float x, float y)
    {
        int i = (int)action;
        UiKit.Image(panel, $"Row{action}", UiKit.Middle, new Vector2(x + 40, y), new Vector2(540, RowHeight - 6), TitleMenus.Panel2, ImageShape.RoundedRectangle, centered: true).RaycastTarget = false;
        UiKit.Label(panel, $"Name{action}", UiKit.Middle, new Vector2(x - 110, y), new Vector2(240, 40), GameBindings.ActionName(action), 26, Color.White, TextAlign.Left, centered: true);
        var key = TitleMenus.MenuButton(panel, $"Key{action}", UiKit.Middle, new Vector2(x + 110, y), new Vector2(150, 40), string.Empty, Palette.ButtonBlue, 22);
        menu.keyLabels[i] = key.GetComponentInChildren<UIText>();
        key.AddListener(() => menu.Listen(action, pad: false));
        var pad = TitleMenus.MenuButton(panel, $"Pad{action}", UiKit.Middle, new Vector2(x + 235, y), new Vector2(90, 40), string.Empty, TitleMenus.ButtonPurple, 22);
        menu.padLabels[i] = pad.GetComponentInChildren<UIText>();
        if (GameBindings.Of(panel.Scene.Loop).PadOf(action) == null)
        {
            // The moves follow the left stick: nothing to rebind.
            pad.Interactable = false;
        }
        else
        {
            pad.AddListener(() => menu.Listen(action, pad: true));
        }
    }
}
