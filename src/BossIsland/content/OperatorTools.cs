using System.Numerics;
using BossIsland.Frontend;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The title scene's tool canvas for development runs: three small buttons down the left edge, under the menu panels.</summary>
public static class OperatorTools
{
    /// <summary>Adds the tools to a built title scene: call it after the stage list exists, so the tools first run after it.</summary>
    public static OperatingToolManager Build(Scene s)
    {
        var canvas = UiKit.Canvas(s, "OperatingToolCanvas", 4);
        var tools = s.CreateObject("OperatingToolManager").AddComponent<OperatingToolManager>();
        tools.toolCanvas = canvas;
        tools.storeManager = s.FindComponent<StoreManager>();
        var stages = s.FindComponent<StageSelectingManager>();
        var buttons = stages?.stageBtn ?? Array.Empty<UIButton?>();
        tools.stageBtns = new SceneObject?[buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
        {
            tools.stageBtns[i] = buttons[i]?.SceneObject;
        }

        var tint = new Color(0.32f, 0.3f, 0.36f, 0.92f);
        Tool(canvas, "OpenAllStageButton", 0, "Open all stages", tint).AddListener(tools.OpenAllStage);
        Tool(canvas, "ResetAllButton", 1, "Reset save", tint).AddListener(tools.ResetAll);
        Tool(canvas, "AddGemAndGoldButton", 2, "+100 gems +1000 coins", tint).AddListener(tools.AddGemAndGold);
        return tools;
    }

    private static UIButton Tool(SceneObject canvas, string name, int row, string text, Color color)
    {
        var face = UiKit.ButtonFace(canvas, name, UiKit.TopLeft, new Vector2(146, -362 - row * 54), new Vector2(260, 46), text, color);
        var label = face.GetComponentInChildren<UIText>()!;
        label.FontSize = 20;
        return face.AddComponent<UIButton>();
    }
}
