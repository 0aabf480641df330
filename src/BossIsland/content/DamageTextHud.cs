using System.Numerics;
using BossIsland.Battle;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>The floating battle text: a canvas of its own with one big label above the middle of the screen.</summary>
public static class DamageTextHud
{
    /// <summary>Type size of the label at scale 1; numbers show at 0.7 of it, messages at 0.5.</summary>
    public const float FontSize = 150f;

    public static DamageTextManager Build(Scene s)
    {
        var canvas = UiKit.Canvas(s, "DamageTextCanvas", 3);
        var label = UiKit.Label(canvas, "DamageText", UiKit.Middle, new Vector2(0, 150), new Vector2(900, FontSize * 1.2f),
            string.Empty, FontSize, Palette.StarGold, centered: true);
        canvas.SetActive(false);

        // The manager lives beside the canvas, not on it: hiding the canvas must not end its hide routine.
        var manager = s.CreateObject("DamageTextManager").AddComponent<DamageTextManager>();
        manager.DMGText = label;
        manager.DMGTextCanvas = canvas;
        return manager;
    }
}
