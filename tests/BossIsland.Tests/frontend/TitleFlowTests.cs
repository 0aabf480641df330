/*
 * Follows the ways through and out of the title scene: which stages the record opens, how a stage
 * button leads to the battle, how a load behaves while time stands still, the quit dialog and the
 * moving play panel. Most tests go through the local Title helper, which edits the record, loads
 * the scene and runs one frame. Time matters throughout: tests move the clock by frames, or by
 * RunUntil counted from f.StartTime, and check the state just before and just after a change. The
 * helper does not set LogoSceneGM.firstLogin, so nothing here should rely on which opening the
 * title shows.
 */
using BossIsland.Content;
using BossIsland.Frontend;
using BossIsland.Player;
using BossIsland.Tests.Support;
using Engine.Input;
using Engine.UI;

namespace BossIsland.Tests.Frontend;

public class TitleFlowTests
{
    /// <summary>
    /// The edit has to come before the load, since the scene builds its lists from the record; the
    /// single frame lets its components start. The caller disposes the fixture.
    /// </summary>
    private static GameFixture Title(Action<BossIsland.Data.SaveManger>? edit = null)
    {
        var f = new GameFixture();
        if (edit != null)
        {
            f.WithRecord(edit);
        }

        f.Loop.LoadSceneNow(GameScenes.Title);
        f.Frames(1);
        return f;
    }

    private static StageSelectingManager Stages(GameFixture f) => f.Loop.Scene.FindComponent<StageSelectingManager>()!;

    [Fact]
    public void A_fresh_record_opens_stage_one_only_and_raises_the_highest_stage_to_one()
    {
        using var f = Title();
        var list = Stages(f);
        Assert.Equal("Enter", list.stageText[0]!.Text);
        Assert.True(list.stageBtn[0]!.Interactable);
        // colorArray[1] is the colour of an open stage, colorArray[0] that of a locked one.
        Assert.Equal(list.colorArray[1], list.stageBtnImg[0]!.Color);
        for (int i = 1; i < 5; i++)
        {
            Assert.Equal("Locked", list.stageText[i]!.Text);
            Assert.False(list.stageBtn[i]!.Interactable);
            Assert.Equal(list.colorArray[0], list.stageBtnImg[i]!.Color);
        }

        // No stage has been won yet; opening the title is enough to raise the value.
        Assert.Equal(1, f.Store.HighestStage);
    }

    /// <summary>
    /// Here open is the number of stages that can be entered. Clearing stages 1 and 2 opens three.
    /// Clearing only stage 2 opens just the first, because stage 1 is still missing. With all five
    /// cleared the count stays at 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 3)]
    [InlineData(new[] { 1 }, 1)]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 5)]
    public void Stages_open_strictly_in_order(int[] cleared, int open)
    {
        using var f = Title(s =>
        {
            foreach (var i in cleared)
            {
                s.EnemyList[i].ifStagedCleared = true;
            }
        });
        var list = Stages(f);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i < open, list.stageBtn[i]!.Interactable);
        }
    }

    [Fact]
    public void A_perfect_clear_shows_stars_and_text_and_a_plain_clear_only_the_marker()
    {
        // Stage 1 is cleared perfectly and stage 2 plainly, so one scene shows both cases side by
        // side.
        using var f = Title(s =>
        {
            s.EnemyList[0].ifStagedCleared = true;
            s.EnemyList[0].ifPerfectCleared = true;
            s.EnemyList[1].ifStagedCleared = true;
        });
        var list = Stages(f);
        Assert.True(list.clearTxtObj[0]!.ActiveSelf);
        Assert.True(list.threeStars[0]!.ActiveSelf);
        Assert.True(list.perfectClearTxt[0]!.ActiveSelf);
        Assert.True(list.clearTxtObj[1]!.ActiveSelf);
        Assert.False(list.threeStars[1]!.ActiveSelf);
        Assert.False(list.perfectClearTxt[1]!.ActiveSelf);
    }

    [Fact]
    public void Two_stage_buttons_in_quick_succession_start_only_the_first_stage()
    {
        using var f = Title(s => s.EnemyList[0].ifStagedCleared = true);
        var list = Stages(f);
        list.stageBtn[1]!.Click();
        // Stage 1 is open as well, so nothing but the click before it can keep this one from
        // counting.
        list.stageBtn[0]!.Click();
        Assert.False(list.stageBtn[1]!.Interactable);
        Assert.Equal(2, f.Store.CurrentStage);
        // The choice is saved at the click, while the title is still showing.
        Assert.Contains("\"currentStage\":2,", f.SavedText, StringComparison.Ordinal);
        f.StartTime = f.Loop.Clock.Time;
        // Both times count from the click, so the battle has to load between 0.45 and 0.6 seconds
        // after it.
        f.RunUntil(0.45f);
        Assert.Equal(GameScenes.Title, f.Loop.ActiveSceneName);
        f.RunUntil(0.6f);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        f.Frames(1);
        Assert.Equal(2, f.Gm.currentStage);
    }

    [Fact]
    public void A_load_asked_for_at_time_scale_zero_waits_for_time_to_run_and_leaves_it_at_one()
    {
        using var f = Title();
        var transition = f.Loop.Scene.FindComponent<SceneTransition>()!;
        f.Loop.Clock.TimeScale = 0;
        transition.TitleScene();
        f.Frames(120);
        // The same component is still there after 120 frames, so no load has happened.
        Assert.True(f.Loop.Scene.FindComponent<SceneTransition>() == transition);
        // Control and hits are switched off when the load is asked for, not when it happens, so
        // they are off even during this wait.
        Assert.False(PlayerHealth.hitable);
        Assert.False(PlayerMovement.controllerActive);
        // At half speed the 70 frames bring only 35 frames' worth of game time. The odd scale also
        // lets the last line show that the load sets it back to 1.
        f.Loop.Clock.TimeScale = 0.5f;
        f.Frames(70);
        // The title loads itself again, so the scene name could not show the change; a new
        // component instance does.
        Assert.NotSame(transition, f.Loop.Scene.FindComponent<SceneTransition>());
        Assert.Equal(1f, f.Loop.Clock.TimeScale);
    }

    [Fact]
    public void Transition_helper_with_zero_time_reports_one_then_calls_back_in_the_same_frame()
    {
        using var f = Title();
        var helper = f.Loop.Scene.FindComponent<TransitionHelper>()!;
        var seen = new List<float>();
        bool done = false;
        // The callback notes whether exactly one report had come before it, so done proves the
        // order as well as the call.
        helper.Transition(0f, seen.Add, () => done = seen.Count == 1);
        Assert.Equal(new[] { 1f }, seen);
        Assert.True(done);

        seen.Clear();
        // The end callback may be null. Whatever the frame steps add up to, the last report has to
        // be exactly 1.
        helper.Transition(0.5f, seen.Add, null);
        f.Frames(40);
        Assert.All(seen, p => Assert.InRange(p, 0f, 1f));
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Escape_opens_the_quit_dialog_and_freezes_time_no_resumes_and_yes_saves_and_quits()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(3f);
        // Held for one frame and then released, which makes a single press.
        f.Loop.Input.SetKey(Key.Escape, true);
        f.Frames(1);
        f.Loop.Input.SetKey(Key.Escape, false);
        var global = f.Loop.Scene.FindComponent<GlobalUIManager>()!;
        Assert.True(global.endAppPanel!.ActiveSelf);
        Assert.Equal(0f, f.Loop.Clock.TimeScale);
        // The countdown serves as the witness that time stands still: 300 frames must not change
        // its label.
        var label = f.Gm.countDownText!.Text;
        f.Frames(300);
        Assert.Equal(label, f.Gm.countDownText.Text);

        global.endAppNoBtn!.Click();
        Assert.False(global.endAppPanel.ActiveSelf);
        Assert.Equal(1f, f.Loop.Clock.TimeScale);

        // Changed only in the live record, so finding 77 in the saved text proves that the yes
        // button saves before quitting.
        f.Store.Coin = 77;
        global.endAppYesBtn!.Click();
        Assert.Contains("\"coin\":77,", f.SavedText, StringComparison.Ordinal);
        Assert.True(f.Loop.QuitRequested);
    }

    [Fact]
    public void Play_drops_the_panel_visible_at_once_and_exit_hides_it_only_on_arrival()
    {
        using var f = Title();
        var ui = f.Loop.Scene.FindComponent<TitleSceneUIManager>()!;
        ui.playBtn!.Click();
        Assert.True(ui.playPanel!.ActiveSelf);
        f.Frames(40);
        // After 40 frames the panel has come to rest at its anchor.
        Assert.Equal(System.Numerics.Vector2.Zero, ui.playPanel.GetComponent<RectTransform>()!.AnchoredPosition);
        ui.playExitBtn!.Click();
        // The exit movement is still under way after 10 frames and over by 25; hiding the panel
        // earlier would cut the movement off.
        f.Frames(10);
        Assert.True(ui.playPanel.ActiveSelf);
        f.Frames(15);
        Assert.False(ui.playPanel.ActiveSelf);
    }
}
