/*
 * Wins battles at several window sizes and interface scales and compares where the end panels
 * stand on screen. Win prepares the record and window, plays to the victory and waits for the
 * panels; Box turns a panel into edge coordinates, which Inside and the tests then compare. Win
 * hands over a live fixture that the caller must dispose.
 */
using System.Numerics;
using BossIsland.Tests.Controls;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Battle;

/// <summary>The end panels of a won battle read whole: after the last stage the final one stands above the victory panel, both on screen.</summary>
public class EndPanelLayoutTests
{
    private static GameFixture Win(int stage, Vector2 screen, int uiScale = 100)
    {
        var f = new GameFixture();
        BossIsland.Data.GameOptions.Of(f.Loop).UiScale = uiScale;
        f.WithRecord(s =>
        {
            // Every stage before the one being played is marked as cleared: entries 0 to 3 for
            // stage 5, none for stage 1.
            for (int i = 0; i < stage - 1; i++)
            {
                s.EnemyList[i].ifStagedCleared = true;
            }
        });
        f.Loop.Input.ScreenSize = screen;
        f.StartBattle(stage);
        f.RunUntil(6.5f);
        f.Gm.Victory();
        // The time still counts from the battle's start, so this runs to second 15, which is 8.5 s
        // after the victory.
        f.RunUntil(6.5f + 8.5f);
        return f;
    }

    private static (float MinX, float MinY, float MaxX, float MaxY) Box(GameFixture f, Engine.Core.SceneObject panel)
    {
        var r = panel.GetComponent<RectTransform>()!.GetScreenRect(f.Loop.Input.ScreenSize);
        return (r.X, r.Y, r.X + r.Width, r.Y + r.Height);
    }

    /// <summary>
    /// A panel that just touches the window's edge still counts as inside.
    /// </summary>
    private static bool Inside((float MinX, float MinY, float MaxX, float MaxY) b, Vector2 screen) =>
        b.MinX >= 0 && b.MinY >= 0 && b.MaxX <= screen.X && b.MaxY <= screen.Y;

    public static TheoryData<float, float, int> Screens => new()
    {
        { 1280, 720, 100 }, { 1920, 1080, 100 }, { 1280, 800, 100 }, { 2560, 1080, 100 },
        { 1280, 720, 125 }, { 1280, 720, 150 }, { 1920, 1080, 125 }, { 1920, 1080, 150 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void After_the_last_stage_the_final_panel_stands_above_the_victory_panel_and_neither_covers_the_other(float w, float h, int uiScale)
    {
        var screen = new Vector2(w, h);
        using var f = Win(5, screen, uiScale);
        var final = f.Gm.finalVictoryPanel!;
        var victory = f.Gm.victoryPanel!;
        Assert.True(final.ActiveSelf && victory.ActiveSelf);
        var top = Box(f, final);
        var under = Box(f, victory);
        Assert.True(Inside(top, screen), $"final panel {top} off a {screen} screen");
        Assert.True(Inside(under, screen), $"victory panel {under} off a {screen} screen");

        // Screen y grows downwards: the final panel ends above the victory panel's top edge.
        Assert.True(top.MaxY <= under.MinY, $"final {top} overlaps victory {under}");

        // OK closes the final panel; the victory panel glides back to the middle of the screen.
        new PointerDriver(f.Loop).Click(f.Loop.Scene.FindComponent<BossIsland.Battle.GameSceneUIManager>()!.finalVictoryOkBtn!);
        // The glide needs frames to finish, and the box is measured again afterwards because the
        // earlier one holds only the old numbers.
        f.Frames(60);
        Assert.False(final.ActiveSelf);
        var centred = Box(f, victory);
        Assert.Equal(h / 2, (centred.MinY + centred.MaxY) / 2, 1);
    }

    [Fact]
    public void Other_victories_show_the_victory_panel_alone_in_the_middle()
    {
        // Stage 2 is not the last one, so its victory must leave the final panel closed and the
        // victory panel at the centre of 1280 × 720, which is (640, 360).
        using var f = Win(2, new Vector2(1280, 720));
        Assert.False(f.Gm.finalVictoryPanel!.ActiveSelf);
        var b = Box(f, f.Gm.victoryPanel!);
        Assert.Equal(360f, (b.MinY + b.MaxY) / 2, 1);
        Assert.Equal(640f, (b.MinX + b.MaxX) / 2, 1);
    }
}
