/*
 * Tests the options panel from the button that opens it to the effects of its settings. The first
 * test presses each row's buttons, then reads the preference file back and looks at the live
 * audio, warning and canvas state. The second starts battles at three interface sizes and compares
 * where the boss bar lands. Both rely on options being stored and applied without a separate
 * confirm step.
 */
using System.Numerics;
using BossIsland.Audio;
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Data;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.Audio;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

public class OptionsPanelTests
{
    /// <summary>
    /// Matches a button by its own name or its parent's. Single throws when nothing or more than
    /// one button fits, so an ambiguous name fails the test.
    /// </summary>
    private static UIButton Button(GameFixture f, string name)
    {
        var list = new List<UIButton>();
        f.Loop.Scene.FindComponents(list);
        return list.Single(b => b.SceneObject.Parent?.Name == name || b.SceneObject.Name == name);
    }

    /// <summary>
    /// Parses the file anew, so the result cannot come from options still held in memory.
    /// </summary>
    private static GameOptions Stored(GameFixture f) => GameOptions.Load(new PreferenceStore(Path.Combine(f.DataDir, "prefs.json")));

    [Fact]
    public void Every_option_is_reached_from_the_settings_panel_and_each_press_is_stored_at_once()
    {
        using var f = TitleSceneTests.Title(firstVisit: false);
        TitleSceneTests.Ui(f).OnClickEtcBtn();
        // Gives the panel 90 frames to open before its buttons are tested for reach.
        f.Frames(90);
        var open = Button(f, "OptionsButton");
        Assert.True(UINavigation.IsReachable(f.Loop, open));
        open.Click();
        f.Frames(90);
        for (int i = 0; i < OptionsMenu.Rows.Length; i++)
        {
            Assert.True(UINavigation.IsReachable(f.Loop, Button(f, $"Less{i}")), $"row {i}'s − cannot be reached");
            Assert.True(UINavigation.IsReachable(f.Loop, Button(f, $"More{i}")), $"row {i}'s + cannot be reached");
        }

        var menu = f.Loop.Scene.FindComponent<OptionsMenu>()!;
        Button(f, "Less0").Click(); // 90 %
        Button(f, "Less0").Click(); // 75 %
        Button(f, "More1").Click(); // 4 hearts
        Button(f, "More2").Click(); // high-contrast warnings
        Button(f, "More3").Click(); // fewer flashes
        Button(f, "Less4").Click(); // music 90 %
        for (int i = 0; i < 11; i++)
        {
            Button(f, "Less5").Click(); // effects down to 0, and no further
        }

        Button(f, "More6").Click(); // interface 125 %
        Button(f, "More7").Click(); // roll where you point
        var stored = Stored(f);
        // The volumes, the speed and the scale are stored as whole percentages; the switches are
        // stored as booleans.
        Assert.Equal((75, 4, true, true, 90, 0, 125, true), (stored.GameSpeed, stored.StartHearts, stored.HighContrastWarnings, stored.FewerFlashes,
            stored.MusicVolume, stored.EffectsVolume, stored.UiScale, stored.RollWherePointing));
        Assert.Equal("75%", menu.ValueText(OptionsMenu.Row.GameSpeed));
        Assert.Equal("On", menu.ValueText(OptionsMenu.Row.WarningOutlines));

        // What shows at once does: the warnings' look, the volumes, the interface size.
        Assert.True(f.Loop.GetService<EffectOptions>()!.HighContrastWarnings);
        var audio = AudioManager.instance!;
        // The music option multiplies the source's own level: 0.6 at 90 percent is 0.54.
        Assert.Equal(0.6f * 0.9f, audio.backgroundMusic[0]!.Volume, 4);
        Assert.Equal(0f, audio.hitMusic!.Volume);
        var list = new List<Canvas>();
        f.Loop.Scene.FindComponents(list);
        // A stored 125 percent reaches the title's canvases as an extra factor of 1.25.
        Assert.All(list.Where(c => c.SceneObject.Name is "TitleCanvas" or "PanelCanvas"), c => Assert.Equal(1.25f, c.ExtraScale));
    }

    [Fact]
    public void A_large_interface_grows_the_battle_HUD_and_moves_the_boss_bar_under_the_hearts()
    {
        // Plays a separate battle for each size and returns the bar's vertical position. The
        // percentage is set before the battle starts, so the HUD is built with it.
        float BarTop(int percent, out bool narrow)
        {
            using var f = new GameFixture();
            GameOptions.Of(f.Loop).UiScale = percent;
            f.StartBattle(1).WithoutBoss();
            f.RunUntil(4.5f);
            var hud = f.Loop.Scene.FindComponent<HudReflow>()!;
            narrow = hud.Narrow;
            var canvas = hud.canvas!;
            // At 1280 by 720 the canvas scale equals the interface percentage, which makes the
            // widths below easy to work out.
            Assert.Equal(percent / 100f, canvas.ScaleFactor(new Vector2(1280, 720)), 3);
            return hud.bossBlock[1].AnchoredPosition.Y;
        }

        float normal = BarTop(100, out bool narrowAt100);
        float large = BarTop(150, out bool narrowAt150);
        Assert.False(narrowAt100);
        Assert.True(narrowAt150);
        // The narrow layout lowers the bar by exactly Drop. At 150 percent a 1280 pixel screen
        // holds only about 853 canvas units.
        Assert.Equal(normal - HudReflow.Drop, large);
        Assert.Equal(large, BarTop(125, out bool narrowAt125)); // 1024 units are already too few for one row
        Assert.True(narrowAt125);
    }
}
