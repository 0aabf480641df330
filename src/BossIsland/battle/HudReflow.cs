using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Keeps the HUD's top row readable when a large interface size leaves it narrow: below
/// <see cref="NarrowWidth"/> canvas units the boss's name and bar move down under the hearts and the
/// purse instead of running into them.
/// </summary>
public sealed class HudReflow : Component
{
    /// <summary>Canvas units under which the hearts, the boss's bar and the purse no longer fit in one row.</summary>
    public const float NarrowWidth = 1100f;

    /// <summary>How far the boss's block moves down on a narrow HUD (past the hearts' second row and the clock).</summary>
    public const float Drop = 150f;

    public Canvas? canvas;
    public RectTransform[] bossBlock = Array.Empty<RectTransform>();

    private Vector2[] home = Array.Empty<Vector2>();
    private bool narrow;
    private bool placed;

    /// <summary>True while the boss's block sits under the top row.</summary>
    public bool Narrow => narrow;

    protected override void OnFirstRun()
    {
        home = new Vector2[bossBlock.Length];
        for (int i = 0; i < bossBlock.Length; i++)
        {
            home[i] = bossBlock[i].AnchoredPosition;
        }

        Place();
    }

    protected override void OnFrame() => Place();

    private void Place()
    {
        if (canvas == null)
        {
            return;
        }

        var screen = Loop.Input.ScreenSize;
        float units = screen.X / MathF.Max(1e-3f, canvas.ScaleFactor(screen));
        bool now = units < NarrowWidth;
        if (placed && now == narrow)
        {
            return;
        }

        placed = true;
        narrow = now;
        for (int i = 0; i < bossBlock.Length && i < home.Length; i++)
        {
            bossBlock[i].AnchoredPosition = home[i] - new Vector2(0, narrow ? Drop : 0);
        }
    }
}
