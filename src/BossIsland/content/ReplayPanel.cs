using System.Numerics;
using BossIsland.Frontend;
using BossIsland.Replays;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The title scene's replay list: a "Replays" button in the stage panel's heading row opens a panel of
/// its own (above the stage panel) with a row per kept replay and a watch button on each.
/// </summary>
public static class ReplayPanel
{
    public static readonly Color ButtonColor = Color.FromBytes(90, 150, 200);
    private const float RowHeight = 46f;

    /// <summary>Adds the list to a title scene whose menus are built.</summary>
    public static ReplayListManager? Join(Scene s)
    {
        var ui = s.FindComponent<TitleSceneUIManager>();
        var canvas = s.Find("PanelCanvas");
        if (ui?.playPanel == null || canvas == null)
        {
            s.Loop.Log.Write("Replays: the title scene has no stage panel; the replay list is left out.");
            return null;
        }

        var manager = s.CreateObject("ReplayList").AddComponent<ReplayListManager>();
        manager.openBtn = TitleMenus.MenuButton(ui.playPanel, "ReplaysButton", UiKit.TopRight, new Vector2(-190, -46), new Vector2(190, 60), "Replays", ButtonColor, 30);

        var builder = new PanelBuilder(canvas, new List<UIText?>(), new List<UIText?>());
        // Wider than the stage list it opens over, so none of that list's buttons shows (or takes a click) past its sides.
        var panel = builder.Shell("ReplayPanel", new Vector2(1200, 640), "Replays", out var exit, purse: false);
        manager.panel = panel;
        manager.exitBtn = exit;
        manager.rows = new ReplayRow[ReplayLimits.Kept];
        for (int i = 0; i < manager.rows.Length; i++)
        {
            float y = 200 - i * RowHeight;
            var back = UiKit.Image(panel, $"Row{i + 1}", UiKit.Middle, new Vector2(0, y), new Vector2(980, RowHeight - 6), TitleMenus.Panel2, ImageShape.RoundedRectangle, centered: true);
            back.RaycastTarget = false;
            var row = back.SceneObject;
            manager.rows[i] = new ReplayRow
            {
                root = row,
                stage = UiKit.Label(row, "Stage", UiKit.Middle, new Vector2(-380, 0), new Vector2(190, 36), string.Empty, 28, Palette.StarGold, TextAlign.Left, centered: true),
                date = UiKit.Label(row, "Date", UiKit.Middle, new Vector2(-140, 0), new Vector2(260, 36), string.Empty, 26, Color.White, TextAlign.Left, centered: true),
                outcome = UiKit.Label(row, "Outcome", UiKit.Middle, new Vector2(95, 0), new Vector2(190, 36), string.Empty, 28, Color.White, TextAlign.Left, centered: true),
                time = UiKit.Label(row, "Time", UiKit.Middle, new Vector2(245, 0), new Vector2(100, 36), string.Empty, 28, Color.White, TextAlign.Left, centered: true),
                watch = TitleMenus.MenuButton(row, "WatchButton", UiKit.Middle, new Vector2(408, 2), new Vector2(140, 38), "Watch", Palette.ButtonGreen, 24),
            };
            row.SetActive(false);
        }

        manager.emptyText = UiKit.Label(panel, "Empty", UiKit.Middle, new Vector2(0, 40), new Vector2(900, 100), "No replays yet:\nevery battle keeps one.", 32, Color.White, centered: true).SceneObject;
        manager.status = UiKit.Label(panel, "Status", UiKit.Bottom, new Vector2(0, 22), new Vector2(900, 34), string.Empty, 26, Palette.StarGold);
        panel.SetActive(false);
        return manager;
    }
}
