using System.Numerics;
using BossIsland.Data;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Content;

/// <summary>
/// The player's interface size (100, 125 or 150 %) on top of the window's own scaling. The battle's HUD
/// and floating texts grow fully (the HUD moves the boss's bar under the hearts when it gets narrow); a
/// canvas that holds a full-screen layout (the menus, the touch controls, the dialogs) grows only as far
/// as that layout still fits the window.
/// </summary>
public static class UiScaling
{
    /// <summary>Canvas units each layout needs, by canvas name; a canvas not listed grows freely.</summary>
    private static readonly Dictionary<string, Vector2> Needs = new(StringComparer.Ordinal)
    {
        { "TitleCanvas", new Vector2(1080, 610) },
        { "TitlePanelCanvas", new Vector2(1200, 660) },
        { "BattlePanelCanvas", new Vector2(720, 470) },
        { "ControllerCanvas", new Vector2(1000, 560) },
        { "HintCanvas", new Vector2(1180, 660) },
        { "DamageTextCanvas", new Vector2(1180, 660) },
        { "QuitCanvas", new Vector2(720, 420) },
        { "LogoCanvas", new Vector2(1100, 620) },
    };

    /// <summary>Canvases that always keep the window's scaling (full-screen tints, developer overlays).</summary>
    private static readonly HashSet<string> Fixed = new(StringComparer.Ordinal) { "FadeCanvas", "RedFlash", "OperatingToolCanvas", "DevOverlay" };

    /// <summary>Sets every canvas of <paramref name="scene"/> to the stored interface size.</summary>
    public static void Apply(Scene scene)
    {
        float extra = GameOptions.Of(scene.Loop).UiScale / 100f;
        var canvases = new List<Canvas>();
        scene.FindComponents(canvases);
        foreach (var canvas in canvases)
        {
            string name = canvas.SceneObject.Name;
            if (name == "PanelCanvas")
            {
                name = scene.Name == GameScenes.Battle ? "BattlePanelCanvas" : "TitlePanelCanvas";
            }

            if (Fixed.Contains(name))
            {
                continue;
            }

            canvas.ExtraScale = extra;
            canvas.MinimumUnits = Needs.TryGetValue(name, out var need) ? need : Vector2.Zero;
        }
    }
}
