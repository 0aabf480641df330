using System.Numerics;
using BossIsland.Content;
using BossIsland.Input;
using BossIsland.Tests.Frontend;
using BossIsland.Tests.Support;
using Engine.Input;
using Engine.UI;

namespace BossIsland.Tests.Input;

public class TitleMenuKeysTests
{
    private static Vector2 Centre(UIButton b, GameFixture f) => b.GetComponent<RectTransform>()!.GetScreenRect(f.Loop.Input.ScreenSize).Center;

    private static void Tap(GameFixture f, Key key)
    {
        f.Loop.Input.Tap(key);
        f.Frames(1);
    }

    /// <summary>Moves the focus onto <paramref name="target"/> with the arrows, as a player would: towards it, one press at a time.</summary>
    private static void FocusOn(GameFixture f, MenuKeys keys, UIButton target)
    {
        for (int i = 0; i < 20 && keys.Focused != target; i++)
        {
            if (keys.Focused == null)
            {
                Tap(f, Key.Down);
                continue;
            }

            var d = Centre(target, f) - Centre(keys.Focused, f);
            Tap(f, MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Down : Key.Up));
        }

        Assert.Same(target, keys.Focused);
    }

    [Fact]
    public void The_keys_alone_pass_the_start_screen_open_the_stage_list_and_start_stage_one()
    {
        using var f = TitleSceneTests.Title();
        var ui = TitleSceneTests.Ui(f);
        var keys = f.Loop.Scene.FindComponent<MenuKeys>()!;

        // The start screen has one button: Enter presses it at once.
        Tap(f, Key.Enter);
        f.Frames(150);
        Assert.True(ui.playBtn!.SceneObject.ActiveInHierarchy);

        // The first arrow shows the focus on the main menu's first button in reading order; the menu's
        // buttons are all reachable, the hidden panels' are not.
        Tap(f, Key.Right);
        Assert.NotNull(keys.Focused);
        var reachable = new List<UIButton>();
        UINavigation.CollectReachable(f.Loop, reachable);
        Assert.Same(UINavigation.First(reachable, f.Loop.Input.ScreenSize), keys.Focused);
        Assert.Contains(ui.playBtn, reachable);
        Assert.Contains(ui.storeBtn!, reachable);
        Assert.DoesNotContain(ui.playStageBtn[0]!, reachable);

        FocusOn(f, keys, ui.playBtn);
        Tap(f, Key.Enter);
        f.Frames(120);
        Assert.True(ui.playPanel!.ActiveSelf);

        // In the open stage list the focus stays inside the panel.
        FocusOn(f, keys, ui.playStageBtn[0]!);
        UINavigation.CollectReachable(f.Loop, reachable);
        Assert.DoesNotContain(ui.storeBtn, reachable);

        Tap(f, Key.Enter);
        for (int i = 0; i < 300 && f.Loop.Scene.Name != GameScenes.Battle; i++)
        {
            f.Frames(1);
        }

        Assert.Equal(GameScenes.Battle, f.Loop.Scene.Name);
    }

    [Fact]
    public void A_press_that_opens_a_panel_takes_the_focus_into_it_even_when_the_button_stays_in_reach()
    {
        using var f = TitleSceneTests.Title(firstVisit: false);
        f.Frames(150);
        var ui = TitleSceneTests.Ui(f);
        var keys = f.Loop.Scene.FindComponent<MenuKeys>()!;

        // The settings panel leaves the bottom row's Etc button uncovered: the next arrow must still go
        // into the panel, to its first button (not the close button alone in its top row).
        FocusOn(f, keys, ui.etcBtn!);
        Tap(f, Key.Enter);
        f.Frames(90);
        Assert.True(ui.etcPanel!.ActiveSelf);
        Tap(f, Key.Down);
        Assert.Same(ui.musicBtn, keys.Focused);

        // A press that opens nothing keeps the focus where it is.
        Tap(f, Key.Enter);
        Tap(f, Key.Down);
        Assert.Same(ui.controlBtn, keys.Focused);
    }
}
