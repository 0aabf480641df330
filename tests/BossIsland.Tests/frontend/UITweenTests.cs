/*
 * Runs the title and battle scenes frame by frame and checks the tween manager's punch, fade-out
 * and drop-down effects on real widgets. Each test starts an effect through the shared
 * UITweenManager instance, advances a number of frames, then reads the widget's state. That
 * instance exists only once a scene has been loaded, so the fixture always comes first.
 */
using System.Numerics;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

public class UITweenTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it, which the tests do with a
    /// discard-named using variable.
    /// </summary>
    private static (GameFixture F, UITweenManager Tweens) Title()
    {
        var f = new GameFixture();
        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        return (f, UITweenManager.instance!);
    }

    [Fact]
    public void A_punch_during_a_running_punch_is_ignored_even_on_another_widget()
    {
        var (f, tweens) = Title();
        using var _ = f;
        var ui = f.Loop.Scene.FindComponent<TitleSceneUIManager>()!;
        var play = ui.playBtn!.SceneObject;
        var exit = ui.playExitBtn!.SceneObject;
        var exitStart = exit.GetComponent<RectTransform>()!.AnchoredPosition;
        tweens.UIPunchScale(play);
        Assert.True(tweens.btnClicked);
        f.Frames(6);
        tweens.UIPunchScale(exit);
        // Twelve frames in, the first punch still blocks the second; by frame 32 the flag has
        // cleared and the same call is accepted.
        f.Frames(6);
        Assert.Equal(exitStart, exit.GetComponent<RectTransform>()!.AnchoredPosition);
        f.Frames(20);
        Assert.False(tweens.btnClicked);
        tweens.UIPunchScale(exit);
        Assert.True(tweens.btnClicked);
    }

    [Fact]
    public void Missing_panels_are_ignored_and_a_fade_out_destroys_its_object()
    {
        var (f, tweens) = Title();
        using var _ = f;
        tweens.DropDown(null);
        tweens.PushUp(null);
        var play = f.Loop.Scene.FindComponent<TitleSceneUIManager>()!.playBtn!.SceneObject;
        tweens.UIImageFadeOutOverTime(play, 0.5f);
        f.Frames(20);
        // A 0.5 second fade must be partly done after 20 frames, and finished with the object
        // destroyed after 35.
        Assert.True(play.IsAlive);
        Assert.InRange(play.GetComponent<UIImage>()!.Alpha, 0.05f, 0.95f);
        f.Frames(15);
        Assert.False(play.IsAlive);
    }

    [Fact]
    public void A_battle_end_panel_drops_to_the_middle_of_the_screen()
    {
        using var f = new GameFixture().StartBattle(1);
        f.Frames(1);
        var ui = f.Loop.Scene.FindComponent<BossIsland.Battle.GameSceneUIManager>()!;
        UITweenManager.instance!.DropDown(ui.gameOverPanel);
        f.Frames(40);
        var screen = f.Loop.Input.ScreenSize;
        var rect = ui.gameOverPanel!.GetComponent<RectTransform>()!.GetScreenRect(screen);
        Assert.True(Vector2.Distance(screen / 2, rect.Center) < 1f, $"panel centre at {rect.Center}");
    }
}
