using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace BossIsland.Battle;

/// <summary>
/// Keeps the HUD's top of the screen readable when a large interface size leaves it narrow: below
/// <see cref="NarrowWidth"/> canvas units the boss's name and bar move down under the hearts and the
/// purse instead of running into them, closed up so that the bar stays above the hero. The countdown
/// and the first-fight hint under it then move down too, below the bar, so "Action!" never covers the
/// boss's name: wherever the boss's block ends on screen, the countdown starts under it, and the hint
/// under the countdown (they are on canvases of their own scales, so this is worked out in pixels).
/// </summary>
public sealed class HudReflow : Component
{
    /// <summary>Canvas units under which the hearts, the boss's bar and the purse no longer fit in one row.</summary>
    public const float NarrowWidth = 1100f;

    /// <summary>How far the boss's bar moves down on a narrow HUD (its top just under the clock, the top row's lowest line).</summary>
    public const float Drop = 124f;

    /// <summary>How far the boss's name moves down: a little more than the bar, closing the gap between the two.</summary>
    public const float NameDrop = 128f;

    /// <summary>Width of the boss's name and bar on a narrow HUD: clear of the dash button on the right.</summary>
    public const float NarrowBlockWidth = 460f;

    /// <summary>Pixels kept between the boss's bar and the countdown's box, and between the countdown and the hint.</summary>
    public const float Gap = 2f;

    public Canvas? canvas;

    /// <summary>The boss's name, then its bar.</summary>
    public RectTransform[] bossBlock = Array.Empty<RectTransform>();

    /// <summary>The countdown label, and the first-fight hint shown over it; kept below the boss's block.</summary>
    public RectTransform? countDown;
    public RectTransform? hint;

    /// <summary>
    /// The floating damage number and message, and the two things its slot lies between on a narrow HUD:
    /// the end of the hearts' row and the purse's first icon. There is no room left above the hero under
    /// the boss's bar, so it moves up into the free middle of the top row, above the boss's name.
    /// </summary>
    public RectTransform? floatingText;
    public RectTransform? slotLeft;
    public RectTransform? slotRight;

    private Vector2[] home = Array.Empty<Vector2>();
    private Vector2[] homeSize = Array.Empty<Vector2>();
    private Vector2 countDownHome;
    private Vector2 hintHome;
    private Vector2 floatingHome;
    private bool floatingHomeKept;
    private bool narrow;
    private Vector2 placedFor = new(-1, -1);
    private float placedScale;

    /// <summary>True while the boss's block sits under the top row.</summary>
    public bool Narrow => narrow;

    protected override void OnFirstRun()
    {
        home = new Vector2[bossBlock.Length];
        homeSize = new Vector2[bossBlock.Length];
        for (int i = 0; i < bossBlock.Length; i++)
        {
            home[i] = bossBlock[i].AnchoredPosition;
            homeSize[i] = bossBlock[i].SizeDelta;
        }

        countDownHome = countDown?.AnchoredPosition ?? Vector2.Zero;
        hintHome = hint?.AnchoredPosition ?? Vector2.Zero;
        Place();
    }

    protected override void OnFrame() => Place();

    private void Place()
    {
        if (canvas == null)
        {
            return;
        }

        // Only when the window's size or the interface size changed.
        var screen = Loop.Input.ScreenSize;
        float k = canvas.ScaleFactor(screen);
        if (screen == placedFor && k == placedScale)
        {
            return;
        }

        placedFor = screen;
        placedScale = k;
        float units = screen.X / MathF.Max(1e-3f, k);
        narrow = units < NarrowWidth;
        for (int i = 0; i < bossBlock.Length && i < home.Length; i++)
        {
            float drop = !narrow ? 0 : i == 0 && bossBlock.Length > 1 ? NameDrop : Drop;
            bossBlock[i].AnchoredPosition = home[i] - new Vector2(0, drop);
            bossBlock[i].SizeDelta = narrow ? homeSize[i] with { X = MathF.Min(homeSize[i].X, NarrowBlockWidth) } : homeSize[i];
        }

        PlaceFloatingText(screen);
        if (countDown == null)
        {
            return;
        }

        // Everything below in window pixels, y down.
        float blockBottom = 0;
        foreach (var r in bossBlock)
        {
            var rect = r.GetScreenRect(screen);
            blockBottom = MathF.Max(blockBottom, rect.Y + rect.Height);
        }

        countDown.AnchoredPosition = countDownHome;
        float countDownBottom = KeepBelow(countDown, blockBottom + Gap, screen);
        if (hint != null)
        {
            // The hint sits over the countdown at home; once the countdown had to move, it goes under it.
            hint.AnchoredPosition = hintHome;
            if (countDown.AnchoredPosition != countDownHome)
            {
                KeepBelow(hint, countDownBottom + Gap, screen, exactly: true);
            }
        }
    }

    private void PlaceFloatingText(Vector2 screen)
    {
        if (floatingText == null)
        {
            return;
        }

        if (!floatingHomeKept)
        {
            floatingHome = floatingText.AnchoredPosition;
            floatingHomeKept = true;
        }

        floatingText.AnchoredPosition = floatingHome;
        if (!narrow || slotLeft == null || slotRight == null || bossBlock.Length == 0)
        {
            return;
        }

        // Window pixels, y down: the middle of the space between the hearts and the purse, above the name.
        var left = slotLeft.GetScreenRect(screen);
        var right = slotRight.GetScreenRect(screen);
        var name = bossBlock[0].GetScreenRect(screen);
        var goal = new Vector2((left.X + left.Width + right.X) / 2, name.Y / 2);
        var now = floatingText.GetScreenRect(screen).Center;
        float k = MathF.Max(1e-3f, floatingText.Canvas?.ScaleFactor(screen) ?? 1f);
        floatingText.AnchoredPosition += new Vector2(goal.X - now.X, now.Y - goal.Y) / k;
    }

    /// <summary>
    /// Moves <paramref name="rect"/> down until its top is at least <paramref name="top"/> (or exactly there),
    /// and returns its bottom, in window pixels.
    /// </summary>
    private static float KeepBelow(RectTransform rect, float top, Vector2 screen, bool exactly = false)
    {
        var now = rect.GetScreenRect(screen);
        if (exactly || now.Y < top)
        {
            float k = rect.Canvas?.ScaleFactor(screen) ?? 1f;
            float by = (top - now.Y) / MathF.Max(1e-3f, k * MathF.Abs(rect.Transform.LossyScale.Y));
            rect.AnchoredPosition -= new Vector2(0, by);
            now = rect.GetScreenRect(screen);
        }

        return now.Y + now.Height;
    }
}
