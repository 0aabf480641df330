using System.Numerics;
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Tests.Support;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

public class UITweenTests
{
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
        Assert.True(play.IsAlive);
        Assert.InRange(play.GetComponent<UIImage>()!.Alpha, 0.05f, 0.95f);
        f.Frames(15);
        Assert.False(play.IsAlive);
    }
}
