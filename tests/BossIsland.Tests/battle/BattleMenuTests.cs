/*
 * Plays battles in a GameFixture, clicks the menu buttons from code and checks what each click
 * does to the clock, the panels, the saved text and the active scene. A test starts a battle with
 * StartBattle, runs it to a chosen second with RunUntil and steps frames with Frames, since scene
 * changes come only some frames after a click. Ui finds the GameSceneUIManager of the scene loaded
 * at that moment, so a manager fetched before a scene change must not be used after it.
 */
using BossIsland.Battle;
using BossIsland.Content;
using BossIsland.Player;
using BossIsland.Tests.Support;

namespace BossIsland.Tests.Battle;

public class BattleMenuTests
{
    private static GameSceneUIManager Ui(GameFixture f) => f.Loop.Scene.FindComponent<GameSceneUIManager>()!;

    [Fact]
    public void The_menu_button_does_nothing_before_action_and_pauses_after_it()
    {
        using var f = new GameFixture().StartBattle(1);
        // At 5 s the click must change nothing; the same button at 6.5 s pauses, so the two times
        // stand on either side of the moment the menu opens up.
        f.RunUntil(5f);
        var ui = Ui(f);
        ui.menuBtn!.Click();
        Assert.False(ui.menuPanel!.ActiveSelf);
        Assert.Equal(1f, f.Loop.Clock.TimeScale);

        f.RunUntil(6.5f);
        ui.menuBtn.Click();
        Assert.True(ui.menuPanel.ActiveSelf);
        Assert.Equal(0f, f.Loop.Clock.TimeScale);
        Assert.False(ui.controllerCanvas!.ActiveSelf);
        Assert.False(ui.playerMovement!.Enabled);

        int timer = f.Gm.timer;
        // With the time scale at 0, even 600 frames may neither move the timer nor take the
        // countdown text away.
        f.Frames(600);
        Assert.Equal(timer, f.Gm.timer);
        Assert.True(f.Gm.countDownText!.Enabled);

        ui.menuResumeBtn!.Click();
        Assert.Equal(1f, f.Loop.Clock.TimeScale);
        Assert.False(ui.menuPanel.ActiveSelf);
        Assert.True(ui.controllerCanvas.ActiveSelf);
        Assert.True(ui.playerMovement.Enabled);
        // Seventy frames let the text vanish and the timer gain exactly one; a much longer run
        // would reach the next tick and break the last check.
        f.Frames(70);
        Assert.False(f.Gm.countDownText.Enabled);
        Assert.Equal(timer + 1, f.Gm.timer);
    }

    [Theory]
    [InlineData(1280, 720, 100)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1000, 800, 125)]
    public void The_pause_menu_dims_the_whole_battle_behind_it_as_the_quit_dialog_does(int width, int height, int scale)
    {
        using var f = new GameFixture();
        BossIsland.Data.GameOptions.Of(f.Loop).UiScale = scale;
        var screen = new System.Numerics.Vector2(width, height);
        f.Loop.Input.ScreenSize = screen;
        f.StartBattle(1).RunUntil(6.5f);
        var ui = Ui(f);
        var dim = ui.menuPanel!.GetComponent<Engine.UI.UIImage>()!;
        ui.menuBtn!.Click();
        f.Frames(1);
        Assert.True(dim.IsActiveAndEnabled);
        Assert.Equal(Hud.PauseDim, dim.Color);
        var quitDim = f.Loop.Scene.Find("QuitDialog")!.GetComponent<Engine.UI.UIImage>()!;
        Assert.Equal(quitDim.Color, dim.Color);
        var r = dim.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(screen);
        // The shade may reach past the window's edges but not stop short of them; 1000 × 800 tests
        // a squarer window than the two 16:9 ones.
        Assert.True(r.X <= 0 && r.Y <= 0 && r.X + r.Width >= width && r.Y + r.Height >= height, $"the shade covers only {r}");

        // The box and its buttons are drawn over the shade, and the shade takes no clicks of its own.
        Assert.True(ui.menuResumeBtn!.SceneObject.IsDescendantOf(ui.menuPanel));
        Assert.False(dim.RaycastTarget);
        ui.menuResumeBtn.Click();
        f.Frames(1);
        Assert.False(dim.IsActiveAndEnabled);
    }

    [Fact]
    public void Home_from_the_pause_menu_saves_then_loads_the_title_after_the_delay()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(6.5f);
        var ui = Ui(f);
        ui.menuBtn!.Click();
        // The purse changes during the pause, so finding 123 in the saved text shows that the Home
        // click itself wrote the save.
        f.Store.Coin = 123;
        ui.menuHomeBtn!.Click();
        Assert.Contains("\"coin\":123,", f.SavedText, StringComparison.Ordinal);
        Assert.False(PlayerHealth.hitable);
        Assert.False(PlayerMovement.controllerActive);
        // The title must come after more than 25 frames and within 35, though the click was made
        // while the game was paused.
        f.Frames(25);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        f.Frames(10);
        Assert.Equal(GameScenes.Title, f.Loop.ActiveSceneName);
        f.Frames(1);
        Assert.Equal(123, f.Store.Coin);
    }

    [Fact]
    public void Retry_after_a_game_over_saves_and_starts_the_same_stage_again()
    {
        using var f = new GameFixture().StartBattle(3);
        f.RunUntil(7f);
        f.Gm.GameOver();
        // RunUntil counts from StartTime. Moving it to now makes 5.2 mean seconds after the game
        // over; counted from the battle's start, that time would already have passed.
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(5.2f);
        var ui = Ui(f);
        // The scene name and the stage number are the same before and after a retry, so only a
        // different manager object proves that the battle was loaded anew.
        var oldGm = f.Gm;
        ui.gameoverRetryBtn!.Click();
        Assert.Contains("\"totalDeath\":1,", f.SavedText, StringComparison.Ordinal);
        f.Frames(40);
        Assert.Equal(GameScenes.Battle, f.Loop.ActiveSceneName);
        f.Frames(1);
        Assert.NotSame(oldGm, f.Gm);
        Assert.Equal(3, f.Gm.currentStage);
        Assert.False(GameSceneGM.gameover);
        Assert.Equal(1, f.Store.TotalDeath);
    }

    [Fact]
    public void After_a_win_the_victory_home_button_leads_to_the_title_with_the_next_stage_open()
    {
        using var f = new GameFixture().StartBattle(1);
        f.RunUntil(7f);
        f.Gm.playerHealth!.health = 3;
        f.Gm.Victory();
        f.StartTime = f.Loop.Clock.Time;
        f.RunUntil(8f);
        Ui(f).victoryHomeBtn!.Click();
        f.Frames(40);
        Assert.Equal(GameScenes.Title, f.Loop.ActiveSceneName);
        f.Frames(1);
        var list = f.Loop.Scene.FindComponent<BossIsland.Frontend.StageSelectingManager>()!;
        // The lists count from 0: after winning stage 1, index 1 (stage 2) is open and index 2
        // (stage 3) still closed.
        Assert.True(list.stageBtn[1]!.Interactable);
        Assert.False(list.stageBtn[2]!.Interactable);
        Assert.True(list.threeStars[0]!.ActiveSelf);
    }
}
